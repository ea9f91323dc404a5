namespace BarrelDeck.Platform;

/// <summary>An object of the scene: a name, a tag, a layer, an active flag, a place in the hierarchy,
/// a transform and a list of components. Created through <see cref="Scene.CreateObject"/>.</summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and query layer, 0..31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public bool IsDestroyed { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o._activeSelf || o.IsDestroyed) return false;
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        bool wasLive = ActiveInHierarchy;
        _activeSelf = active;
        if (wasLive != ActiveInHierarchy) Scene.OnHierarchyActivityChanged(this);
    }

    /// <summary>Moves this object under <paramref name="parent"/> (null: to the top level).
    /// With <paramref name="keepWorldPosition"/> the world position stays where it was.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = false)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be its own ancestor");
        var world = Transform.Position;
        bool wasLive = ActiveInHierarchy;
        Parent?._children.Remove(this);
        if (Parent == null) Scene.RemoveRoot(this);
        Parent = parent;
        if (parent != null) parent._children.Add(this); else Scene.AddRoot(this);
        if (keepWorldPosition) Transform.Position = world;
        if (wasLive != ActiveInHierarchy) Scene.OnHierarchyActivityChanged(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.Attach(this);
        _components.Add(c);
        Scene.OnComponentAdded(c);
    }

    internal void DetachComponent(Component c) => _components.Remove(c);

    internal void SetParentForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>The component on this object or the first found depth-first among its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in _children)
            if (child.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in _children) child.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>The first descendant (depth-first) with this name, or null.</summary>
    /// <summary>Whether this object is <paramref name="ancestor"/> or lies somewhere under it.</summary>
    public bool IsDescendantOf(SceneObject ancestor)
    {
        for (var o = this; o != null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }

    public SceneObject? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name) return child;
            if (child.FindChild(name) is { } found) return found;
        }
        return null;
    }

    public override string ToString() => Name;
}
