/*
 * Damages copies of the body font in named and in random ways, and checks both
 * FontFileCheck.Problem and the font loading built around it. The named damages go through
 * DesktopAssets.LoadFonts in a temporary folder, where the second font is intact, missing or
 * damaged too, and the warnings are collected from a memory log sink. The random ones go straight
 * to StbTrueType once the check has accepted them. The helpers at the end find tables and glyphs
 * inside a font's bytes and return spans over the same array, so writing to a span damages that
 * font.
 */
using System.Buffers.Binary;
using BarrelDeck.Platform;
using BarrelDeck.Platform.Desktop;
using StbTrueTypeSharp;

namespace BarrelDeck.Desktop.Tests;

/// <summary>A damaged font must be turned away before the rasteriser reads it (a bad offset there ends
/// the process), and the text then drawn with the other font, said in one log line.</summary>
public sealed class FontCheckTests : IDisposable
{
    private static readonly string s_fonts = Path.Combine(AssetPaths.Assets, "Fonts");
    /// <summary>
    /// Shared by all the tests, so it must stay unchanged: each damage works on a copy. It is read
    /// after s_fonts is set, because static fields are initialised in textual order.
    /// </summary>
    private static readonly byte[] s_body = File.ReadAllBytes(Path.Combine(s_fonts, DesktopAssets.FontFiles[0]));
    private readonly string _dir = Directory.CreateTempSubdirectory("barrel-deck-fonts-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Each damage by name, done to a copy of the body font.</summary>
    private static readonly Dictionary<string, Action<byte[]>> s_damage = new()
    {
        { "zeroed header", f => f.AsSpan(0, 12).Clear() },
        { "table count past the end", f => BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(4), 0xFFFF) },
        { "glyph table moved past the end", f => BinaryPrimitives.WriteUInt32BigEndian(Record(f, "glyf")[8..], (uint)f.Length) },
        { "glyph index longer than the file", f => BinaryPrimitives.WriteUInt32BigEndian(Record(f, "loca")[12..], 0x7FFFFFFF) },
        { "glyph index pointing outside the glyphs", f => BinaryPrimitives.WriteUInt16BigEndian(Table(f, "loca")[20..], 0xFFFF) },
        { "glyph index running backwards", f => Table(f, "loca")[(300 * LocaEntry(f))..][..LocaEntry(f)].Clear() },
        { "outline claiming more contours than it holds", f => BinaryPrimitives.WriteInt16BigEndian(Glyph(f, 36), 0x7FFF) },
        { "character map past its table", f => BinaryPrimitives.WriteUInt32BigEndian(Table(f, "cmap")[8..], 0x00FFFFFF) },
        { "no units per em", f => BinaryPrimitives.WriteUInt16BigEndian(Table(f, "head")[18..], 0) },
        { "more metrics than glyphs", f => BinaryPrimitives.WriteUInt16BigEndian(Table(f, "hhea")[34..], 0xFFFF) },
        { "kerning pairs past their table", f => BinaryPrimitives.WriteUInt16BigEndian(Table(f, "kern")[10..], 0xFFFF) },
        { "line height of one unit", f => { BinaryPrimitives.WriteInt16BigEndian(Table(f, "hhea")[4..], 1); BinaryPrimitives.WriteInt16BigEndian(Table(f, "hhea")[6..], 0); } },
        { "no Unicode character map", f => { var cmap = Table(f, "cmap"); for (int i = 0; i < BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]); i++) BinaryPrimitives.WriteUInt32BigEndian(cmap[(4 + 8 * i)..], 0x00010000); } },
        { "positioning lookups past their table", f => BinaryPrimitives.WriteUInt16BigEndian(Table(f, "GPOS")[8..], 0xFFF0) },
    };

    /// <summary>
    /// The two appended names change the file's length, which an action writing into an existing
    /// array cannot do; Damaged handles them itself.
    /// </summary>
    public static TheoryData<string> Damages() => new(s_damage.Keys.Append("cut in half").Append("empty"));

    private static byte[] Damaged(string what)
    {
        // The table directory at the front survives the cut, so it still describes tables that now
        // lie beyond the end.
        if (what == "cut in half") return s_body[..(s_body.Length / 2)];
        if (what == "empty") return [];
        var copy = s_body.ToArray();
        s_damage[what](copy);
        return copy;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedFontIsTurnedAwayAndTheOtherFontDrawsTheText(string what)
    {
        // The check is asked directly first, so a failure here points at the check and a later one
        // at the loading.
        Assert.NotNull(FontFileCheck.Problem(Damaged(what)));
        File.WriteAllBytes(Path.Combine(_dir, DesktopAssets.FontFiles[0]), Damaged(what));
        File.Copy(Path.Combine(s_fonts, DesktopAssets.FontFiles[1]), Path.Combine(_dir, DesktopAssets.FontFiles[1]));
        var (fonts, warnings) = Load();

        Assert.NotNull(fonts);
        // A width above zero shows that the fallback font really supplies glyphs, not just that an
        // object came back.
        Assert.True(fonts.GetFont(32).MeasureString("Barrel Deck 42").X > 0);
        var line = Assert.Single(warnings);
        Assert.Contains($"{DesktopAssets.FontFiles[0]} is damaged", line);
        Assert.EndsWith($"text is drawn with {DesktopAssets.FontFiles[1]}", line);
    }

    [Fact]
    public void MissingFontIsSaidAndTheOtherUsedNoneLeftMeansNoText()
    {
        File.Copy(Path.Combine(s_fonts, DesktopAssets.FontFiles[1]), Path.Combine(_dir, DesktopAssets.FontFiles[1]));
        var (fonts, warnings) = Load();
        Assert.NotNull(fonts);
        Assert.Contains($"{DesktopAssets.FontFiles[0]} is missing; text is drawn with {DesktopAssets.FontFiles[1]}", Assert.Single(warnings));

        // The first font is still missing, so damaging the second leaves none to fall back on.
        // Load starts a fresh sink each time, so the warning from the first call is not counted
        // again.
        File.WriteAllBytes(Path.Combine(_dir, DesktopAssets.FontFiles[1]), Damaged("cut in half"));
        (fonts, warnings) = Load();
        Assert.Null(fonts);
        Assert.Contains("no usable font", Assert.Single(warnings));
    }

    [Fact]
    public void ShippedFontsPassTheCheck()
    {
        foreach (var name in DesktopAssets.FontFiles) Assert.Null(FontFileCheck.Problem(File.ReadAllBytes(Path.Combine(s_fonts, name))));
        var (fonts, warnings) = LoadFrom(s_fonts);
        Assert.NotNull(fonts);
        Assert.Empty(warnings);
    }

    /// <summary>Random damage to the parts of the file the rasteriser follows: what the check lets
    /// through is rasterised here, glyph by glyph and pair by pair, and must not bring the process down.</summary>
    [Fact]
    public unsafe void WhateverTheCheckLetsThroughTheRasteriserSurvives()
    {
        // The fixed seed makes every run try the same damages, so a failing trial can be repeated.
        var random = new Random(20261224);
        string[] followed = ["head", "maxp", "hhea", "hmtx", "loca", "cmap", "kern", "GPOS"];
        int passed = 0;
        for (int trial = 0; trial < 600; trial++)
        {
            // The target span is located while the copy is still intact. Every fourth trial aims
            // at the 12-byte header and its 16-byte table records, the others at one table picked
            // at random.
            var copy = s_body.ToArray();
            // The table directory, or one of the tables the rasteriser reads.
            var target = trial % 4 == 0 ? copy.AsSpan(0, 12 + 16 * BinaryPrimitives.ReadUInt16BigEndian(copy.AsSpan(4))) : Table(copy, followed[random.Next(followed.Length)]);
            // One to five bytes are overwritten, as the upper bound of Next is exclusive. A byte
            // may be hit twice or receive the value it already had.
            for (int n = random.Next(1, 6); n > 0; n--) target[random.Next(target.Length)] = (byte)random.Next(256);
            if (FontFileCheck.Problem(copy) != null) continue;
            passed++;
            var info = StbTrueType.CreateFont(copy, 0);
            // A font the rasteriser itself refuses is a good outcome too, and has already been
            // counted as passed.
            if (info == null) continue;
            float scale = StbTrueType.stbtt_ScaleForPixelHeight(info, 24);
            const string Text = "Barrel Deck 0123456789 AVATAR To Ty \u221e";
            foreach (int c in Text)
            {
                int w, h, x, y;
                byte* bitmap = StbTrueType.stbtt_GetCodepointBitmap(info, scale, scale, c, &w, &h, &x, &y);
                // The bitmap is null for a glyph without an outline, such as the space. Otherwise
                // it is unmanaged memory, which 600 trials would pile up if it were not freed.
                if (bitmap != null) StbTrueType.stbtt_FreeBitmap(bitmap, null);
                // Every character is paired with every other and with itself: 37 characters give
                // 1369 lookups a trial through the kerning and positioning tables.
                foreach (int next in Text) _ = StbTrueType.stbtt_GetCodepointKernAdvance(info, c, next);
            }
        }
        Assert.InRange(passed, 1, 599); // both kinds of outcome were met
    }

    private (FontStashSharp.FontSystem? Fonts, List<string> Warnings) Load() => LoadFrom(_dir);

    private static (FontStashSharp.FontSystem?, List<string>) LoadFrom(string dir)
    {
        var lines = new MemoryLogSink();
        var fonts = DesktopAssets.LoadFonts(dir, new Log().AddSink(lines, LogLevel.Debug));
        return (fonts, lines.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Line).ToList());
    }

    /// <summary>
    /// Finds a table's 16-byte directory record by its tag: bytes 0 to 3 hold the tag, 8 to 11 the
    /// table's offset and 12 to 15 its length, all big-endian. The record at index 1, for example,
    /// starts at byte 28.
    /// </summary>
    private static Span<byte> Record(byte[] font, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < count; i++)
            if (System.Text.Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == tag) return font.AsSpan(12 + 16 * i, 16);
        throw new InvalidOperationException($"no {tag} table");
    }

    /// <summary>
    /// Trusts the offset and length in the record, so it must be called before those are damaged; a
    /// range outside the array throws.
    /// </summary>
    private static Span<byte> Table(byte[] font, string tag)
    {
        var r = Record(font, tag);
        return font.AsSpan((int)BinaryPrimitives.ReadUInt32BigEndian(r[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(r[12..]));
    }

    /// <summary>
    /// The size in bytes of one glyph index entry: a format field of 0 at byte 50 of the head table
    /// means 2, anything else 4.
    /// </summary>
    private static int LocaEntry(byte[] font) => BinaryPrimitives.ReadInt16BigEndian(Table(font, "head")[50..]) == 0 ? 2 : 4;

    private static Span<byte> Glyph(byte[] font, int index)
    {
        var loca = Table(font, "loca");
        bool shortFormat = LocaEntry(font) == 2;
        // Short entries store half the real offset, so a stored 100 means byte 200; long entries
        // hold the offset itself.
        int start = shortFormat ? BinaryPrimitives.ReadUInt16BigEndian(loca[(index * 2)..]) * 2 : (int)BinaryPrimitives.ReadUInt32BigEndian(loca[(index * 4)..]);
        // The span runs on to the end of the glyph table, not to the end of this glyph.
        return Table(font, "glyf")[start..];
    }
}
