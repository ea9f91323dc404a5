using System.Buffers.Binary;
using System.Runtime.InteropServices;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using HarfBuzzSharp;

namespace BarrelDeck.Platform.Desktop;

/// <summary>One font file, checked, ready to shape (HarfBuzz) and to rasterise (the same glyph
/// rasteriser as the game's own text). Both read the one pinned copy of the file's bytes.</summary>
internal sealed class ShapingFont : IDisposable
{
    private readonly GCHandle _pin;
    private readonly Blob _blob;
    private readonly Face _face;

    private ShapingFont(string name, byte[] bytes)
    {
        Name = name;
        _pin = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        _blob = new Blob(_pin.AddrOfPinnedObject(), bytes.Length, MemoryMode.ReadOnly);
        _face = new Face(_blob, 0);
        Shaper = new HarfBuzzSharp.Font(_face);
        Shaper.SetFunctionsOpenType();
        UnitsPerEm = _face.UnitsPerEm;
        Shaper.SetScale(UnitsPerEm, UnitsPerEm);
        Raster = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings { KernelWidth = 1, KernelHeight = 1 }).Load(bytes);
        (Ascent, Descent) = LineMetrics(bytes);
    }

    public string Name { get; }

    public HarfBuzzSharp.Font Shaper { get; }

    public IFontSource Raster { get; }

    public int UnitsPerEm { get; }

    /// <summary>The line's top and bottom from the baseline in font units ('hhea'; descent negative).</summary>
    public int Ascent { get; }

    public int Descent { get; }

    /// <summary>Pixels per font unit when the font's line (ascent to descent) is <paramref name="pixels"/>
    /// high: the rasteriser's own scale for that size.</summary>
    public float Scale(float pixels) => pixels / Math.Max(1, Ascent - Descent);

    public bool Has(int codepoint) => Shaper.TryGetNominalGlyph(codepoint, out _);

    /// <summary>Reads and checks the file; null (with the reason) when it is missing or damaged, so the
    /// rasteriser never sees a damaged file.</summary>
    public static ShapingFont? Load(string path, out string? problem)
    {
        problem = null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = File.Exists(path) ? $"cannot be read ({e.Message})" : "is missing";
            return null;
        }
        if (FontFileCheck.Problem(bytes) is { } why)
        {
            problem = $"is damaged ({why})";
            return null;
        }
        try { return new ShapingFont(Path.GetFileName(path), bytes); }
        catch (Exception e)
        {
            problem = $"is damaged ({e.Message})";
            return null;
        }
    }

    /// <summary>The 'hhea' ascent and descent (the check has made sure the table is there and whole).</summary>
    private static (int Ascent, int Descent) LineMetrics(byte[] font)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            var entry = font.AsSpan(12 + 16 * i);
            if (!entry[..4].SequenceEqual("hhea"u8)) continue;
            int at = (int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            return (BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(at + 4)), BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(at + 6)));
        }
        return (1, 0);
    }

    public void Dispose()
    {
        Shaper.Dispose();
        _face.Dispose();
        _blob.Dispose();
        if (_pin.IsAllocated) _pin.Free();
    }
}
