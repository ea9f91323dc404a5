using System.Numerics;

namespace BarrelDeck.Platform;

public enum CanvasSpace
{
    /// <summary>Laid over the window against a reference resolution.</summary>
    Screen,

    /// <summary>Placed in the world: its rect is <see cref="UiCanvas.WorldSize"/> world units centred on
    /// its object's position, drawn through the main camera.</summary>
    World,
}

/// <summary>The root of a UI tree. A screen canvas is laid out against a reference resolution and
/// keeps its proportions at any window size: it is scaled by the smaller of the two window/reference
/// ratios and grows sideways or downward to fill the window. A world canvas lays its children out in
/// <see cref="PixelsPerUnit"/> canvas pixels per world unit and follows the camera.</summary>
public sealed class UiCanvas : Component
{
    public Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>Drawing order among canvases (higher draws on top and is hit first).</summary>
    public int SortingOrder;

    /// <summary>Drawn before the world, as its backdrop, instead of over it.</summary>
    public bool BehindWorld;

    public CanvasSpace Space = CanvasSpace.Screen;

    /// <summary>World canvas: the size of its rect in world units.</summary>
    public Vector2 WorldSize = new(10, 10);

    /// <summary>World canvas: canvas pixels per world unit, the unit its children are laid out in.</summary>
    public float PixelsPerUnit = 100;

    /// <summary>Canvas-to-screen scale at the last layout (screen pixels per canvas pixel).</summary>
    public float Scale { get; private set; } = 1;

    /// <summary>Screen position of the canvas's top-left corner at the last layout.</summary>
    public Vector2 Origin { get; private set; }

    /// <summary>The canvas's own rect in canvas pixels (origin 0, 0).</summary>
    public UiRect Rect { get; private set; }

    /// <summary>False when the last layout could not place the canvas (a world canvas with no camera);
    /// such a canvas is neither drawn nor hit.</summary>
    public bool IsLaidOut { get; private set; }

    protected internal override void OnCreated() => Scene.Ui.Add(this);

    protected internal override void OnDestroyed() => Scene.Ui.Remove(this);

    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - Origin) / Scale;

    public Vector2 CanvasToScreen(Vector2 canvas) => Origin + canvas * Scale;

    /// <summary>Lays the tree out for a screen of the given pixel size.</summary>
    public void Layout(Vector2 screen)
    {
        float w = Sane(screen.X), h = Sane(screen.Y);
        IsLaidOut = Space == CanvasSpace.World ? PlaceInWorld(w, h) : PlaceOnScreen(w, h);
        if (IsLaidOut) LayoutChildren(Owner, Rect);
    }

    private bool PlaceOnScreen(float w, float h)
    {
        float rw = Sane(ReferenceResolution.X), rh = Sane(ReferenceResolution.Y);
        Scale = Math.Max(1e-6f, Math.Min(w / rw, h / rh));
        Origin = Vector2.Zero;
        Rect = new UiRect(0, 0, w / Scale, h / Scale);
        return true;
    }

    private bool PlaceInWorld(float w, float h)
    {
        if (Scene.MainCamera is not { } cam || !(cam.OrthographicSize > 0) || !(PixelsPerUnit > 0)) return false;
        float screenPerUnit = h / (2 * cam.OrthographicSize);
        var size = new Vector2(Math.Abs(WorldSize.X), Math.Abs(WorldSize.Y));
        var centre = new Vector2(Transform.Position.X, Transform.Position.Y);
        var topLeft = centre + new Vector2(-size.X / 2, size.Y / 2) - cam.Center;
        var origin = new Vector2(w / 2 + topLeft.X * screenPerUnit, h / 2 - topLeft.Y * screenPerUnit);
        float scale = screenPerUnit / PixelsPerUnit;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(scale) || scale <= 0) return false;
        Origin = origin;
        Scale = scale;
        Rect = new UiRect(0, 0, size.X * PixelsPerUnit, size.Y * PixelsPerUnit);
        return true;
    }

    private static float Sane(float v) => float.IsFinite(v) ? Math.Max(1, v) : 1;

    // Every element of an object is placed in the parent's rect; the first one is the rect its children
    // are placed in. Hidden subtrees are laid out too, so a panel shown during a frame has its rects.
    private static void LayoutChildren(SceneObject o, UiRect rect)
    {
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var r = rect;
            bool first = true;
            var components = child.Components;
            for (int k = 0; k < components.Count; k++)
            {
                if (components[k] is not UiElement e) continue;
                var laid = e.Layout(rect);
                if (first) r = laid;
                first = false;
            }
            LayoutChildren(child, r);
        }
    }
}
