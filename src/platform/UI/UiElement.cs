using System.Numerics;

namespace BarrelDeck.Platform;

/// <summary>A rectangle in UI space: reference pixels, origin at the top-left of its parent's rect,
/// y down. The element's rect is placed by an anchor point of the parent (0..1), an offset from it
/// and a pivot of its own (0..1). With <see cref="Stretch"/> it fills the parent, inset by the offset.</summary>
public class UiElement : Component
{
    public Vector2 Anchor = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 Offset;
    public Vector2 Size = new(100, 100);
    public bool Stretch;

    /// <summary>The rect computed at the last layout, in reference pixels (x, y, width, height).</summary>
    public UiRect Rect { get; internal set; }

    internal UiRect Layout(UiRect parent)
    {
        if (Stretch)
            return Rect = new UiRect(parent.X + Offset.X, parent.Y + Offset.Y, parent.Width - 2 * Offset.X, parent.Height - 2 * Offset.Y);
        float ax = parent.X + parent.Width * Anchor.X + Offset.X;
        float ay = parent.Y + parent.Height * Anchor.Y + Offset.Y;
        return Rect = new UiRect(ax - Size.X * Pivot.X, ay - Size.Y * Pivot.Y, Size.X, Size.Y);
    }
}

public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}

/// <summary>The root of a UI tree, laid out against a reference resolution: the canvas keeps its
/// proportions at any window size, growing sideways or downward to fill the window.</summary>
public sealed class UiCanvas : Component
{
    public Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>Drawing order among canvases.</summary>
    public int SortingOrder;

    /// <summary>Reference-to-screen scale at the last layout.</summary>
    public float Scale { get; private set; } = 1;

    public UiRect Rect { get; private set; }

    protected internal override void OnCreated() => Scene.Ui.Add(this);

    protected internal override void OnDestroyed() => Scene.Ui.Remove(this);

    /// <summary>Lays the tree out for a screen of the given pixel size.</summary>
    public void Layout(Vector2 screen)
    {
        float w = Math.Max(1, screen.X), h = Math.Max(1, screen.Y);
        Scale = Math.Max(1e-3f, Math.Min(w / ReferenceResolution.X, h / ReferenceResolution.Y));
        Rect = new UiRect(0, 0, w / Scale, h / Scale);
        LayoutChildren(Owner, Rect);
    }

    private static void LayoutChildren(SceneObject o, UiRect rect)
    {
        foreach (var child in o.Children)
        {
            if (!child.ActiveSelf) continue;
            var r = child.GetComponent<UiElement>() is { } e ? e.Layout(rect) : rect;
            LayoutChildren(child, r);
        }
    }
}

/// <summary>The scene's canvases.</summary>
public sealed class UiTree
{
    private readonly List<UiCanvas> _canvases = [];

    public IReadOnlyList<UiCanvas> Canvases => _canvases;

    internal void Add(UiCanvas c)
    {
        _canvases.Add(c);
        _canvases.Sort(static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
    }

    internal void Remove(UiCanvas c) => _canvases.Remove(c);
}
