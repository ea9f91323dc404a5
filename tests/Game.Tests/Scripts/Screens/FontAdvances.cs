/*
 * Reads a TrueType file once, when `GameText` is initialized, and keeps each mapped character's
 * advance as a fraction of the em. The constructor goes from table directory to metrics to
 * character map; `Width` then only sums the stored advances and scales them by the font size.
 */
using System.Buffers.Binary;
using BarrelDeck.Platform;

namespace BarrelDeck.Game.Tests;

/// <summary>How wide the game's text font draws a line: the advance widths of its glyphs, read from
/// the font file's character map (format 4) and horizontal metrics, with no kerning.</summary>
internal sealed class FontAdvances
{
    private readonly Dictionary<char, float> _advance = [];
    private readonly float _fallback;

    public static FontAdvances GameText { get; } = new(Path.Combine(AppPaths.AssetsDirectory, "Fonts", "DejaVuSans-Bold.ttf"));

    private FontAdvances(string path)
    {
        var f = File.ReadAllBytes(path);
        ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at));
        var tables = new Dictionary<string, int>();
        for (int i = 0, n = U16(4); i < n; i++)
        {
            // Records of 16 bytes follow a 12-byte header, with the table's offset 8 bytes in:
            // record 2 starts at 44.
            int rec = 12 + 16 * i;
            tables[System.Text.Encoding.ASCII.GetString(f, rec, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 8));
        }
        float em = U16(tables["head"] + 18);
        int metrics = U16(tables["hhea"] + 34), hmtx = tables["hmtx"];
        // Glyphs past the last full metric share its advance: with 100 metrics, glyph 250 uses
        // entry 99.
        float Advance(int glyph) => U16(hmtx + 4 * Math.Min(glyph, metrics - 1)) / em;

        int cmap = tables["cmap"], map = -1;
        for (int i = 0, n = U16(cmap + 2); i < n; i++)
        {
            int rec = cmap + 4 + 8 * i, at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 4));
            if (U16(rec) == 3 && U16(rec + 2) == 1 && U16(at) == 4) map = at;
        }
        // The header holds twice the segment count. The extra 2 skips the padding between the end
        // and start codes.
        int segments = U16(map + 6) / 2, ends = map + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
            for (int c = U16(starts + 2 * s), end = U16(ends + 2 * s); c <= end && c < 0xFFFF; c++)
            {
                int range = U16(ranges + 2 * s), glyph;
                // The delta wraps at 16 bits, so it can act as a negative: 65 + 65500 gives glyph
                // 29.
                if (range == 0) glyph = (c + U16(deltas + 2 * s)) & 0xFFFF;
                else
                {
                    // The offset counts from the position of its own range entry. Glyph 0 means
                    // missing, so no delta is added to it.
                    glyph = U16(ranges + 2 * s + range + 2 * (c - U16(starts + 2 * s)));
                    if (glyph != 0) glyph = (glyph + U16(deltas + 2 * s)) & 0xFFFF;
                }
                _advance[(char)c] = Advance(glyph);
            }
        _fallback = Advance(0);
    }

    /// <summary>The width of a text's widest line at a font size, in the same unit as the size.</summary>
    public float Width(string text, float size)
    {
        float widest = 0, w = 0;
        foreach (char c in text)
        {
            // A newline banks the finished line and restarts the sum; the last line has none,
            // hence the final `Max`.
            if (c == '\n') (widest, w) = (Math.Max(widest, w), 0);
            else w += _advance.GetValueOrDefault(c, _fallback);
        }
        return Math.Max(widest, w) * size;
    }
}
