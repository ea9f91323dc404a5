using System.Buffers.Binary;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Checks a TrueType file before the glyph rasteriser sees it. The rasteriser reads the file
/// through raw pointers and trusts every offset in it, so a damaged file would end the process
/// rather than throw. Everything it follows is checked to lie within the file: the table directory,
/// each table, the glyph index (loca), every glyph's outline or components, the character maps and
/// the metrics and both kinds of kerning table.</summary>
internal static class FontFileCheck
{
    private const uint TrueType = 0x00010000;
    private const uint AppleTrueType = 0x74727565; // "true"

    /// <summary>What is wrong with the file, or null when the rasteriser can read it safely.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return "it is too short to be a font";
        uint version = U32(font, 0);
        if (version != TrueType && version != AppleTrueType) return "it is not a TrueType font";
        int count = U16(font, 4);
        if (count == 0 || 12L + 16L * count > font.Length) return "its table directory runs past the end of the file";
        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            int at = 12 + 16 * i;
            string tag = System.Text.Encoding.ASCII.GetString(font.Slice(at, 4));
            long offset = U32(font, at + 8), length = U32(font, at + 12);
            if (offset + length > font.Length) return $"its table '{Printable(tag)}' runs past the end of the file";
            tables.TryAdd(tag, ((int)offset, (int)length));
        }
        foreach (var needed in new[] { "cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf" })
            if (!tables.ContainsKey(needed)) return $"it has no '{needed}' table";

        var head = font.Slice(tables["head"].Offset, tables["head"].Length);
        var maxp = font.Slice(tables["maxp"].Offset, tables["maxp"].Length);
        var hhea = font.Slice(tables["hhea"].Offset, tables["hhea"].Length);
        if (head.Length < 54 || maxp.Length < 6 || hhea.Length < 36) return "its 'head', 'maxp' or 'hhea' table is cut short";
        int em = U16(head, 18);
        if (em is < 16 or > 16384) return "its 'head' table gives an impossible size of em";
        // The rasteriser scales by the line height: one far off the em would ask for giant glyph bitmaps.
        int lineHeight = I16(hhea, 4) - I16(hhea, 6);
        if (lineHeight < em / 4 || lineHeight > em * 4) return "its 'hhea' table gives an impossible line height";
        int locaFormat = I16(head, 50);
        if (locaFormat is not (0 or 1)) return "its 'head' table names an unknown glyph index format";
        int glyphs = U16(maxp, 4);
        if (glyphs == 0) return "it has no glyphs";
        int metrics = U16(hhea, 34);
        if (metrics == 0 || metrics > glyphs || tables["hmtx"].Length < 4L * metrics + 2L * (glyphs - metrics))
            return "its 'hmtx' table does not cover its glyphs";

        var glyf = font.Slice(tables["glyf"].Offset, tables["glyf"].Length);
        var loca = font.Slice(tables["loca"].Offset, tables["loca"].Length);
        int entry = locaFormat == 0 ? 2 : 4;
        if (loca.Length < (long)(glyphs + 1) * entry) return "its 'loca' table does not cover its glyphs";
        long previous = 0;
        for (int g = 0; g <= glyphs; g++)
        {
            long at = entry == 2 ? U16(loca, g * 2) * 2L : U32(loca, g * 4);
            if (at < previous || at > glyf.Length) return $"its glyph index points outside the 'glyf' table (glyph {g})";
            if (g > 0 && at > previous && GlyphProblem(glyf[(int)previous..(int)at], glyphs, em) is { } why) return $"glyph {g - 1} {why}";
            previous = at;
        }
        if (tables.TryGetValue("kern", out var kern) && KernProblem(font.Slice(kern.Offset, kern.Length)) is { } kernWhy) return kernWhy;
        if (tables.TryGetValue("GPOS", out var gpos) && GposProblem(font.Slice(gpos.Offset, gpos.Length)) is { } gposWhy) return gposWhy;
        return CmapProblem(font.Slice(tables["cmap"].Offset, tables["cmap"].Length));
    }

    /// <summary>An outline's header, contour ends, instructions, flags and coordinates, or a
    /// composite's component records, must all lie within the glyph's own bytes.</summary>
    private static string? GlyphProblem(ReadOnlySpan<byte> glyph, int glyphCount, int em)
    {
        if (glyph.Length < 10) return "is cut short";
        // Its box, which sizes its bitmap: the right way round and within a few ems of the origin.
        int xMin = I16(glyph, 2), yMin = I16(glyph, 4), xMax = I16(glyph, 6), yMax = I16(glyph, 8);
        if (xMin > xMax || yMin > yMax || Math.Max(Math.Max(-xMin, xMax), Math.Max(-yMin, yMax)) > 4 * em) return "has an impossible box";
        int contours = I16(glyph, 0);
        if (contours < 0) return CompositeProblem(glyph, glyphCount);
        int at = 10 + 2 * contours;
        if (at + 2 > glyph.Length) return "is cut short";
        int points = contours == 0 ? 0 : U16(glyph, at - 2) + 1;
        at += 2 + U16(glyph, at);
        // Flags, with repeats, then the x and y coordinates whose sizes the flags give.
        int xBytes = 0, yBytes = 0;
        for (int p = 0; p < points;)
        {
            if (at >= glyph.Length) return "is cut short";
            byte flag = glyph[at++];
            int repeat = 1;
            if ((flag & 8) != 0)
            {
                if (at >= glyph.Length) return "is cut short";
                repeat += glyph[at++];
            }
            int x = (flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2;
            int y = (flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2;
            xBytes += x * repeat;
            yBytes += y * repeat;
            p += repeat;
        }
        return at + (long)xBytes + yBytes > glyph.Length ? "is cut short" : null;
    }

    private static string? CompositeProblem(ReadOnlySpan<byte> glyph, int glyphCount)
    {
        const int ArgsAreWords = 1, HasScale = 8, MoreComponents = 32, HasXyScale = 64, HasTwoByTwo = 128;
        int at = 10;
        while (true)
        {
            if (at + 4 > glyph.Length) return "is cut short";
            int flags = U16(glyph, at);
            if (U16(glyph, at + 2) >= glyphCount) return "uses a glyph the font does not have";
            at += 4 + ((flags & ArgsAreWords) != 0 ? 4 : 2);
            at += (flags & HasScale) != 0 ? 2 : (flags & HasXyScale) != 0 ? 4 : (flags & HasTwoByTwo) != 0 ? 8 : 0;
            if (at > glyph.Length) return "is cut short";
            if ((flags & MoreComponents) == 0) return null;
        }
    }

    /// <summary>Each character map the rasteriser may pick (formats 0, 4, 6, 12 and 13) must lie within
    /// the 'cmap' table.</summary>
    private static string? CmapProblem(ReadOnlySpan<byte> cmap)
    {
        const string Bad = "its character map runs past the end of its table";
        if (cmap.Length < 4) return Bad;
        int count = U16(cmap, 2);
        if (4L + 8L * count > cmap.Length) return Bad;
        bool unicode = false;
        for (int i = 0; i < count; i++)
        {
            int platform = U16(cmap, 4 + 8 * i), encoding = U16(cmap, 4 + 8 * i + 2);
            unicode |= platform == 0 || (platform == 3 && encoding is 1 or 10);
            long offset = U32(cmap, 4 + 8 * i + 4);
            if (offset + 2 > cmap.Length) return Bad;
            var table = cmap[(int)offset..];
            long needed = U16(table, 0) switch
            {
                0 => 262,
                4 when table.Length >= 14 => 16L + 8L * (U16(table, 6) / 2),
                6 when table.Length >= 10 => 10L + 2L * U16(table, 8),
                12 or 13 when table.Length >= 16 => 16L + 12L * U32(table, 12),
                0 or 4 or 6 or 12 or 13 => long.MaxValue,
                _ => 0, // not read
            };
            if (needed > table.Length) return Bad;
        }
        return unicode ? null : "it has no Unicode character map";
    }

    /// <summary>The old kerning table: the pair list the rasteriser searches must lie within it.</summary>
    private static string? KernProblem(ReadOnlySpan<byte> kern)
    {
        if (kern.Length < 4) return "its 'kern' table is cut short";
        if (U16(kern, 2) == 0) return null;
        if (kern.Length < 18 || 18L + 6L * U16(kern, 10) > kern.Length) return "its 'kern' table is cut short";
        return null;
    }

    /// <summary>The glyph positioning table, as far as the rasteriser reads it for kerning: the lookup
    /// list, and of each pair-adjustment lookup its coverage, pair sets or class definitions and records.
    /// The rasteriser reads a pair set's header for every covered glyph before it checks the count.</summary>
    private static string? GposProblem(ReadOnlySpan<byte> gpos)
    {
        const string Bad = "its 'GPOS' table points past its end";
        if (gpos.Length < 10) return Bad;
        if (U16(gpos, 0) != 1 || U16(gpos, 2) != 0) return null; // another version: not read
        int list = U16(gpos, 8);
        if (list + 2 > gpos.Length || list + 2 + 2 * U16(gpos, list) > gpos.Length) return Bad;
        for (int i = 0, lookups = U16(gpos, list); i < lookups; i++)
        {
            int lookup = list + U16(gpos, list + 2 + 2 * i);
            if (lookup + 6 > gpos.Length) return Bad;
            int subtables = U16(gpos, lookup + 4);
            if (lookup + 6 + 2 * subtables > gpos.Length) return Bad;
            if (U16(gpos, lookup) != 2) continue; // only pair adjustment is read
            for (int k = 0; k < subtables; k++)
            {
                int t = lookup + U16(gpos, lookup + 6 + 2 * k);
                if (t + 8 > gpos.Length) return Bad;
                if (Coverage(gpos, t + U16(gpos, t + 2)) is not { } covered) return Bad;
                if (U16(gpos, t + 4) != 4 || U16(gpos, t + 6) != 0) continue; // other value formats are not read
                switch (U16(gpos, t))
                {
                    case 1:
                        if (t + 10 > gpos.Length) return Bad;
                        int sets = U16(gpos, t + 8);
                        if (t + 10 + 2L * covered > gpos.Length) return Bad;
                        for (int c = 0; c < covered; c++)
                        {
                            int set = t + U16(gpos, t + 10 + 2 * c);
                            if (set + 2 > gpos.Length || (c < sets && set + 2 + 4L * U16(gpos, set) > gpos.Length)) return Bad;
                        }
                        break;
                    case 2:
                        if (t + 16 > gpos.Length || !ClassDefFits(gpos, t + U16(gpos, t + 8)) || !ClassDefFits(gpos, t + U16(gpos, t + 10))
                            || t + 16 + 2L * U16(gpos, t + 12) * U16(gpos, t + 14) > gpos.Length) return Bad;
                        break;
                }
            }
        }
        return null;
    }

    /// <summary>How many glyphs a coverage table covers (one more than its highest index), or null when
    /// it runs past the table.</summary>
    private static int? Coverage(ReadOnlySpan<byte> t, int at)
    {
        if (at + 4 > t.Length) return null;
        int count = U16(t, at + 2);
        switch (U16(t, at))
        {
            case 1:
                return at + 4 + 2L * count <= t.Length ? count : null;
            case 2:
                if (at + 4 + 6L * count > t.Length) return null;
                int covered = 0;
                for (int r = 0; r < count; r++)
                {
                    int range = at + 4 + 6 * r, start = U16(t, range), end = U16(t, range + 2);
                    if (end >= start) covered = Math.Max(covered, U16(t, range + 4) + end - start + 1);
                }
                return covered;
            default:
                return 0;
        }
    }

    private static bool ClassDefFits(ReadOnlySpan<byte> t, int at)
    {
        if (at + 4 > t.Length) return false;
        return U16(t, at) switch
        {
            1 => at + 6 <= t.Length && at + 6 + 2L * U16(t, at + 4) <= t.Length,
            2 => at + 4 + 6L * U16(t, at + 2) <= t.Length,
            _ => true,
        };
    }

    private static string Printable(string tag) => string.Concat(tag.Select(c => c is >= ' ' and <= '~' ? c : '?'));

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b[at..]);

    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);

    private static int I16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadInt16BigEndian(b[at..]);
}
