using System.Numerics;

namespace BarrelDeck.Platform;

/// <summary>A rectangle in UI space: canvas pixels, origin at the top-left of its parent's rect,
/// y down. The element's rect is placed by an anchor point of the parent (0..1), an offset from it
/// and a pivot of its own (0..1). With <see cref="Stretch"/> it fills the parent, inset by the offset.
/// Controls (<see cref="UiSelectable"/>) use the first element on their object as their rect.</summary>
public class UiElement : Component
{
    public Vector2 Anchor = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 Offset;
    public Vector2 Size = new(100, 100);
    public bool Stretch;

    /// <summary>Whether a press on this element's rect stops there (it is hit-tested). Images are by
    /// default; plain layout rects and labels are not. A control's own rect always is.</summary>
    public bool RaycastTarget;

    /// <summary>The rect computed at the last layout, in canvas pixels (x, y, width, height).</summary>
    public UiRect Rect { get; internal set; }

    /// <summary>The pivot point of <see cref="Rect"/> in canvas pixels.</summary>
    public Vector2 PivotPoint => new(Rect.X + Rect.Width * Pivot.X, Rect.Y + Rect.Height * Pivot.Y);

    /// <summary>The canvas this element is drawn on: the nearest one among its object and ancestors.</summary>
    public UiCanvas? Canvas => CanvasOf(Owner);

    internal static UiCanvas? CanvasOf(SceneObject o)
    {
        for (var x = o; x != null; x = x.Parent)
            if (x.GetComponent<UiCanvas>() is { } c) return c;
        return null;
    }

    /// <summary>Whether a press at this canvas point stops on this element.</summary>
    internal virtual bool Blocks(Vector2 point) => RaycastTarget && Rect.Contains(point);

    internal UiRect Layout(UiRect parent)
    {
        if (Stretch)
            return Rect = new UiRect(parent.X + Offset.X, parent.Y + Offset.Y,
                Math.Max(0, parent.Width - 2 * Offset.X), Math.Max(0, parent.Height - 2 * Offset.Y));
        float ax = parent.X + parent.Width * Anchor.X + Offset.X;
        float ay = parent.Y + parent.Height * Anchor.Y + Offset.Y;
        return Rect = new UiRect(ax - Size.X * Pivot.X, ay - Size.Y * Pivot.Y, Size.X, Size.Y);
    }
}

public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>The rect of the same centre grown by <paramref name="dx"/> and <paramref name="dy"/> on each side.</summary>
    public UiRect Inflate(float dx, float dy) => new(X - dx, Y - dy, Width + 2 * dx, Height + 2 * dy);

    public static UiRect Union(UiRect a, UiRect b)
    {
        float x = Math.Min(a.X, b.X), y = Math.Min(a.Y, b.Y);
        return new UiRect(x, y, Math.Max(a.Right, b.Right) - x, Math.Max(a.Bottom, b.Bottom) - y);
    }
}
