using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BarrelDeck.Platform.Desktop;

/// <summary>The rasterised glyphs of outside text, by font, glyph and size, packed into texture pages
/// of 512² made as they fill (none before the first such glyph). Past <see cref="MaxPages"/> the pages
/// are replaced by new ones, filled with what is drawn next.</summary>
internal sealed class GlyphPages(GraphicsDevice device) : IDisposable
{
    private const int PageSize = 512;
    private const int MaxPages = 6;
    private const int Pad = 1;

    /// <summary>A glyph's bitmap: where it is in which page, and its top-left from the pen on the
    /// baseline, in raster pixels (y down).</summary>
    public readonly record struct Placed(Texture2D Texture, Rectangle Source, int Left, int Top);

    private readonly Dictionary<(int Font, uint Glyph, float Size), Placed?> _placed = [];
    private readonly List<(Texture2D Texture, FontAtlas Packer)> _pages = [];
    private readonly List<Texture2D> _retired = [];
    private int _current = -1;
    private byte[] _coverage = [];
    private Color[] _pixels = [];

    public int PageCount => _pages.Count;

    /// <summary>The glyph drawn at <paramref name="emPixels"/> pixels an em, rasterised on first use;
    /// null for a glyph with no ink (a space).</summary>
    public Placed? Get(ShapingFont font, int fontIndex, uint glyph, float emPixels)
    {
        var key = (fontIndex, glyph, emPixels);
        if (_placed.TryGetValue(key, out var placed)) return placed;
        placed = Rasterise(font, (int)glyph, emPixels);
        _placed[key] = placed;
        return placed;
    }

    private Placed? Rasterise(ShapingFont font, int glyph, float emPixels)
    {
        float size = emPixels / font.UnitsPerEm * (font.Ascent - font.Descent);
        font.Raster.GetGlyphMetrics(glyph, size, out _, out int x0, out int y0, out int x1, out int y1);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return null;
        if (w + Pad > PageSize || h + Pad > PageSize) return null;
        if (!Reserve(w + Pad, h + Pad, out int page, out int x, out int y)) return null;
        int n = w * h;
        if (_coverage.Length < n) { _coverage = new byte[n]; _pixels = new Color[n]; }
        Array.Clear(_coverage, 0, n);
        font.Raster.RasterizeGlyphBitmap(glyph, size, _coverage, 0, w, h, w);
        for (int i = 0; i < n; i++)
        {
            byte a = _coverage[i];
            _pixels[i] = new Color(a, a, a, a);
        }
        var texture = _pages[page].Texture;
        var rect = new Rectangle(x, y, w, h);
        texture.SetData(0, rect, _pixels, 0, n);
        return new Placed(texture, rect, x0, y0);
    }

    private bool Reserve(int w, int h, out int page, out int x, out int y)
    {
        page = _current;
        x = y = 0;
        if (page >= 0 && _pages[page].Packer.AddRect(w, h, ref x, ref y)) return true;
        if (_pages.Count >= MaxPages)
        {
            // Every page is full: start over in new textures (what is drawn next is rasterised again),
            // so a picture of the screen kept from an earlier frame never sees a glyph change under it.
            // The old pages may still be in this frame's quads: they go at the next start-over.
            _placed.Clear();
            foreach (var texture in _retired) texture.Dispose();
            _retired.Clear();
            foreach (var (texture, _) in _pages) _retired.Add(texture);
            _pages.Clear();
        }
        var fresh = new Texture2D(device, PageSize, PageSize, false, SurfaceFormat.Color);
        fresh.SetData(new Color[PageSize * PageSize]);
        _pages.Add((fresh, new FontAtlas(PageSize, PageSize, 256, fresh)));
        _current = _pages.Count - 1;
        page = _current;
        return _pages[page].Packer.AddRect(w, h, ref x, ref y);
    }

    public void Dispose()
    {
        foreach (var (texture, _) in _pages) texture.Dispose();
        foreach (var texture in _retired) texture.Dispose();
        _pages.Clear();
        _retired.Clear();
        _placed.Clear();
    }
}
