using System.Collections;
using System.Reflection;

namespace BarrelDeck.Platform;

public sealed partial class Scene
{
    /// <summary>Copies a template object and its whole subtree. The copy's root is named after the
    /// template followed by "(Clone)"; component values are copied and references that point inside the
    /// template tree are remapped to the copies. The copy is placed at the top level (or under
    /// <paramref name="parent"/>) with the template's local transform and active flags.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var components = new List<(Component Copy, Component Original)>();
        _copying = true;
        SceneObject root;
        try
        {
            root = CopyTree(template, parent, map, components);
            root.Name = template.Name + "(Clone)";
            foreach (var (copy, _) in components) RemapFields(copy, map);
        }
        finally { _copying = false; }
        foreach (var (copy, original) in components)
            Guard(copy, nameof(Component.OnCopied), x => x.OnCopied(original));
        if (IsLoaded)
            foreach (var (copy, _) in components) Create(copy);
        return root;
    }

    private SceneObject CopyTree(SceneObject source, SceneObject? parent, Dictionary<object, object> map,
        List<(Component, Component)> components)
    {
        var o = CreateObject(source.Name, parent);
        o.Tag = source.Tag;
        o.Layer = source.Layer;
        o.Transform.LocalPosition = source.Transform.LocalPosition;
        o.Transform.LocalRotation = source.Transform.LocalRotation;
        o.Transform.LocalScale = source.Transform.LocalScale;
        if (!source.ActiveSelf) o.SetActive(false);
        map[source] = o;
        map[source.Transform] = o.Transform;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var copy = c.ShallowCopy();
            copy.Created = copy.Started = copy.StartQueued = copy.LiveNotified = false;
            copy.IsDestroyed = false;
            map[c] = copy;
            o.AttachComponent(copy);
            components.Add((copy, c));
        }
        foreach (var child in source.Children) CopyTree(child, o, map, components);
        return o;
    }

    private static readonly Dictionary<Type, FieldInfo[]> s_copyFields = [];

    private static FieldInfo[] CopyFields(Type t)
    {
        lock (s_copyFields)
        {
            if (s_copyFields.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
                foreach (var fi in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!fi.FieldType.IsValueType && fi.FieldType != typeof(string) && !fi.IsInitOnly) list.Add(fi);
            return s_copyFields[t] = [.. list];
        }
    }

    /// <summary>Remaps object and component references to their copies; arrays and lists are copied
    /// (so a copy never shares a collection with its template) with their entries remapped.</summary>
    private static void RemapFields(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in CopyFields(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value == null) continue;
            if (map.TryGetValue(value, out var mapped)) { f.SetValue(copy, mapped); continue; }
            if (value is Array array)
            {
                var clone = (Array)array.Clone();
                for (int i = 0; i < clone.Length; i++)
                    if (clone.GetValue(i) is { } e && map.TryGetValue(e, out var m)) clone.SetValue(m, i);
                f.SetValue(copy, clone);
            }
            else if (value is IList list && value.GetType().IsGenericType
                     && value.GetType().GetGenericTypeDefinition() == typeof(List<>))
            {
                var clone = CopyList(list);
                for (int i = 0; i < clone.Count; i++)
                    if (clone[i] is { } e && map.TryGetValue(e, out var m)) clone[i] = m;
                f.SetValue(copy, clone);
            }
        }
    }

    private static readonly Dictionary<Type, Func<object, IList>> s_listCopiers = [];

    /// <summary>A copy of a <c>List&lt;T&gt;</c>, by a compiled method of its T: a constructor called
    /// through reflection has the runtime generate code for the call, whose clean-up when it is
    /// collected has brought the Windows build down under Wine.</summary>
    private static IList CopyList(IList list)
    {
        var type = list.GetType();
        Func<object, IList>? copier;
        lock (s_listCopiers)
        {
            if (!s_listCopiers.TryGetValue(type, out copier))
                s_listCopiers[type] = copier = typeof(Scene).GetMethod(nameof(CopyListOf), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(type.GetGenericArguments()[0]).CreateDelegate<Func<object, IList>>();
        }
        return copier(list);
    }

    private static IList CopyListOf<T>(object list) => new List<T>((List<T>)list);
}
