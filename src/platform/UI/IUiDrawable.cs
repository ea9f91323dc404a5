using System.Numerics;

namespace BarrelDeck.Platform;

/// <summary>A UI component that draws its own shapes, called in hierarchy order.</summary>
public interface IUiDrawable
{
    void Draw(IUiPainter painter);
}

/// <summary>What a self-drawing UI component can draw, in canvas pixels.</summary>
public interface IUiPainter
{
    /// <summary>Draws an atlas sprite (nine-sliced if it has a border) over the rect, tinted; a sprite the
    /// atlas lacks (or "") draws a plain rectangle.</summary>
    void DrawSprite(string sprite, UiRect rect, Rgba tint);

    /// <summary>Draws quads, four vertices each (left-bottom, left-top, right-top, right-bottom), textured
    /// by <paramref name="sprite"/> with uv 0..1 spanning its atlas region (v up). Positions are canvas
    /// pixels relative to <paramref name="origin"/>, y up.</summary>
    void DrawQuads(string sprite, ReadOnlySpan<UiVertex> vertices, Vector2 origin);

    /// <summary>Where the first <paramref name="length"/> characters of the label's text are drawn: x and
    /// width along the line, y and height of the line.</summary>
    UiRect TextBounds(TextLabel label, int length);
}
