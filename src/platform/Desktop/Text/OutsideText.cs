using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Draws and measures labels of <see cref="TextKind.Outside"/> text: shaped lines
/// (<see cref="TextShaper"/>) in screen pixels, each glyph from <see cref="GlyphPages"/>, with the
/// label's outline and four-corner gradient as the game's own text has them, and a box for a cluster
/// no font has. Sizes follow the text font: a label of size S has its line S pixels high, and every
/// fallback font is drawn at the text font's size of em.</summary>
internal sealed class OutsideText(QuadBatch batch, Texture2D white, TextShaper shaper) : IDisposable
{
    private readonly GlyphPages _pages = new(batch.GraphicsDevice);

    public TextShaper Shaper { get; } = shaper;

    /// <summary>The text font, which sets the line's height and baseline; null until it is read.</summary>
    private ShapingFont? Primary => Shaper.Fonts[0];

    /// <summary>The size of an em and the baseline's depth below the line's top, in pixels, for a line
    /// <paramref name="size"/> pixels high.</summary>
    private (float Em, float Baseline) Metrics(float size)
    {
        var p = Primary;
        return (OutsideTextMeasure.Em(p, size), p == null ? size * 0.8f : p.Scale(size) * p.Ascent);
    }

    /// <summary>The text's lines shaped, or null while a font one of them needs is being read.</summary>
    public ShapedLine[]? Lines(string text) => Shaper.ShapeLines(text);

    /// <summary>The line's width in pixels at a line height of <paramref name="size"/>.</summary>
    public float Width(ShapedLine line, float size) => line.Width * Metrics(size).Em;

    /// <summary>The caret's x from the line's left end, in pixels.</summary>
    public float CaretX(ShapedLine line, int index, float size) => line.CaretX(index) * Metrics(size).Em;

    /// <summary>Draws the line with its top-left at (<paramref name="x"/>, <paramref name="y"/>),
    /// <paramref name="size"/> pixels high, rasterised at <paramref name="raster"/> (a step of
    /// <see cref="GlyphSizes"/>) and scaled to the size.</summary>
    public void Draw(ShapedLine line, float x, float y, float size, float raster, Color color)
    {
        var (em, baseline) = Metrics(size);
        float rasterEm = Metrics(raster).Em, k = em / rasterEm;
        float penY = y + baseline;
        foreach (var g in line.Glyphs)
        {
            float gx = x + (g.X + g.OffsetX) * em, gy = penY - g.OffsetY * em;
            if (g.Font < 0)
            {
                DrawBox(gx, y, g.Advance * em, size, color);
                continue;
            }
            if (Shaper.Fonts[g.Font] is not { } font || _pages.Get(font, g.Font, g.Id, rasterEm) is not { } p) continue;
            float left = gx + p.Left * k, top = gy + p.Top * k;
            float tw = p.Texture.Width, th = p.Texture.Height;
            var s = p.Source;
            var tl = new VertexPositionColorTexture(new Vector3(left, top, 0), color, new Vector2(s.X / tw, s.Y / th));
            var tr = new VertexPositionColorTexture(new Vector3(left + s.Width * k, top, 0), color, new Vector2(s.Right / tw, s.Y / th));
            var bl = new VertexPositionColorTexture(new Vector3(left, top + s.Height * k, 0), color, new Vector2(s.X / tw, s.Bottom / th));
            var br = new VertexPositionColorTexture(new Vector3(left + s.Width * k, top + s.Height * k, 0), color, new Vector2(s.Right / tw, s.Bottom / th));
            batch.DrawQuad(p.Texture, ref tl, ref tr, ref bl, ref br);
        }
    }

    /// <summary>A hollow box the height of a capital letter, inside the cluster's advance.</summary>
    private void DrawBox(float x, float top, float advance, float size, Color color)
    {
        float line = Math.Max(1, size * 0.07f);
        float w = advance * 0.8f, h = size * 0.62f;
        float left = x + advance * 0.1f, y = top + size * 0.16f;
        var src = new Rectangle(0, 0, 1, 1);
        if (batch.Gradient is { } g) color = g.TopLeft;
        batch.Add(white, left, y, w, line, src, color);
        batch.Add(white, left, y + h - line, w, line, src, color);
        batch.Add(white, left, y + line, line, h - 2 * line, src, color);
        batch.Add(white, left + w - line, y + line, line, h - 2 * line, src, color);
    }

    public void Dispose()
    {
        _pages.Dispose();
        Shaper.Dispose();
    }
}
