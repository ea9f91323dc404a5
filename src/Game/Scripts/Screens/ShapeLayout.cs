using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Where a UI element goes in one arrangement. <see cref="Region"/> says what the anchor is
/// taken in: the parent's rect as usual, or one of the bands the field leaves free in a tall window.
/// A null <see cref="Size"/> keeps the element's own size.</summary>
public readonly record struct ShapePlace(LayoutRegion Region, Vector2 Anchor, Vector2 Pivot, Vector2 Offset, Vector2? Size = null)
{
    public static ShapePlace In(Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2? size = null) => new(LayoutRegion.Parent, anchor, pivot, offset, size);
}

public enum LayoutRegion
{
    /// <summary>The element's parent rect.</summary>
    Parent,

    /// <summary>The band above the field: from the window's top, or from under the stream's covered top
    /// strip in portrait, down to the top of the highest falling barrel.</summary>
    Sky,

    /// <summary>The band below the ship: from the bottom of the hull down to the window's bottom, or to
    /// the stream's covered bottom band in portrait.</summary>
    Sea,
}

/// <summary>One element of the arrangement table: its place in each arrangement; a null place keeps
/// the place the scene built it at.</summary>
public sealed class ShapeSlot
{
    public required UiElement element;
    public ShapePlace? landscape, square, portrait;

    internal ShapePlace Built;

    public ShapePlace? For(ScreenShape shape) => shape switch
    {
        ScreenShape.Landscape => landscape,
        ScreenShape.Square => square,
        _ => portrait,
    };
}

/// <summary>Arranges the screens for the window's shape: picks the arrangement (<see cref="ScreenShapes"/>),
/// gives every screen canvas the arrangement's reference size, so text and controls scale with the
/// window's short side, and puts every element of the table where the arrangement wants it. It
/// arranges again whenever the window's size or the camera's view changes, then has the HUD lay its
/// controls out. Elements placed in a band (<see cref="LayoutRegion"/>) must sit in a parent that
/// covers its whole canvas.</summary>
public sealed class ShapeLayout : Component, IFrameStep
{
    [SceneRef] public Camera camera = null!;
    /// <summary>The canvases to scale; empty: every screen canvas of the scene, taken at the first frame.</summary>
    public UiCanvas[] canvases = [];
    public List<ShapeSlot> slots = [];
    public HudLayout? hud;

    /// <summary>World heights of the highest point a barrel is seen at and of the bottom of the ship.</summary>
    public float spawnTop = 2f, shipBottom = -5.9f;

    public ScreenShape Shape { get; private set; }

    /// <summary>The bands of the last arrangement, in canvas pixels.</summary>
    public UiRect Sky { get; private set; }
    public UiRect Sea { get; private set; }

    /// <summary>Window pixels per canvas pixel at the last arrangement.</summary>
    public float Scale { get; private set; } = 1;

    private Vector2 _laidOutScreen;
    private float _laidOutSize;

    protected override void OnFirstFrame()
    {
        if (canvases.Length == 0) canvases = [.. Scene.Ui.Canvases.Where(c => c.Space == CanvasSpace.Screen)];
        hud?.RestoreBuilt();
        foreach (var slot in slots)
            slot.Built = ShapePlace.In(slot.element.Anchor, slot.element.Pivot, slot.element.Offset, slot.element.Size);
        Refit();
    }

    public void OnFrame()
    {
        if (camera.ScreenSize != _laidOutScreen || camera.OrthographicSize != _laidOutSize) Refit();
    }

    public void Refit()
    {
        _laidOutScreen = camera.ScreenSize;
        _laidOutSize = camera.OrthographicSize;
        var screen = Vector2.Max(camera.ScreenSize, Vector2.One);
        Shape = ScreenShapes.Of(screen);
        Scale = ScreenShapes.Scale(screen);
        foreach (var c in canvases) c.ReferenceResolution = ScreenShapes.Reference(Shape);
        var size = screen / Scale;
        float top = 0, bottom = size.Y, right = size.X;
        if (Shape == ScreenShape.Portrait)
        {
            top = size.Y * StreamZones.TopShare;
            bottom = size.Y * (1 - StreamZones.BottomShare);
            right = size.X * (1 - StreamZones.RightShare);
        }
        float sky = camera.WorldToScreen(new Vector2(0, spawnTop)).Y / Scale;
        float sea = camera.WorldToScreen(new Vector2(0, shipBottom)).Y / Scale;
        Sky = new UiRect(0, top, right, Math.Max(0, sky - top));
        Sea = new UiRect(0, sea, right, Math.Max(0, bottom - sea));

        hud?.RestoreBuilt();
        foreach (var slot in slots) Apply(slot.element, slot.For(Shape) ?? slot.Built, slot.Built.Size ?? slot.element.Size);
        if (hud != null)
        {
            hud.rowTop = Shape == ScreenShape.Portrait ? bottom : float.NaN;
            hud.topBarToField = Shape == ScreenShape.Landscape;
            // In a square window the joystick and the jump button take the corners under the ship and
            // the skills keep their column; in portrait all of them make a row there.
            hud.rowUnderField = Shape == ScreenShape.Landscape ? null : true;
            hud.skillsInRow = Shape != ScreenShape.Square;
            hud.Rebase();
        }
    }

    private void Apply(UiElement e, ShapePlace place, Vector2 built)
    {
        e.Pivot = place.Pivot;
        e.Size = place.Size ?? e.Size;
        if (place.Region == LayoutRegion.Parent)
        {
            e.Anchor = place.Anchor;
            e.Offset = place.Offset;
            return;
        }
        var band = place.Region == LayoutRegion.Sky ? Sky : Sea;
        // A plate hung from the bottom of the band under the ship stays in that band: where the band is
        // low (a window wider than 2 : 1 shows little under the ship) it comes nearer the window's edge
        // and is made no taller than the band, rather than come up over the deck and the hatch.
        if (place.Region == LayoutRegion.Sea && place.Pivot.Y == 1 && band.Height > 0)
        {
            var full = place.Size ?? built;
            float height = Math.Min(full.Y, band.Height - 2);
            e.Size = full with { Y = height };
            place = place with { Offset = place.Offset with { Y = -Math.Min(-place.Offset.Y, band.Height - height) } };
        }
        e.Anchor = Vector2.Zero;
        e.Offset = new Vector2(band.X + band.Width * place.Anchor.X, band.Y + band.Height * place.Anchor.Y) + place.Offset;
        // A panel hung from a point in the band is no taller than the band leaves it below that point
        // (the sea under the ship is low in a square window near 3 : 2); it fits itself to that room.
        if (place.Size is { } given && e.Pivot.Y == 0)
            e.Size = given with { Y = Math.Max(0, Math.Min(given.Y, band.Y + band.Height - e.Offset.Y)) };
    }
}
