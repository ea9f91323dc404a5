using BarrelDeck.Platform;
using BarrelDeck.Platform.Desktop;

namespace BarrelDeck.Desktop.Tests;

/// <summary>Outside text shaped as the shaping library's own command-line shaper (hb-shape) shapes
/// it: for every sample, the glyphs in drawing order (by glyph name, with the character each starts
/// from), the font each comes from and the direction of its run. The expected sequences were printed by
/// <c>hb-shape --no-positions FONT TEXT</c> with the font the game picks for that script.</summary>
public sealed class TextShapingTests : IDisposable
{
    private static readonly string s_fonts = Path.Combine(AssetPaths.Assets, "Fonts");
    private readonly MemoryLogSink _lines = new();
    private readonly TextShaper _shaper;

    public TextShapingTests() => _shaper = new TextShaper(new FontFallback(s_fonts, new Log().AddSink(_lines, LogLevel.Debug)));

    public void Dispose() => _shaper.Dispose();

    /// <summary>Sample, the font file, the direction (L or R) and hb-shape's glyphs.</summary>
    public static TheoryData<string, string, string, string> Samples() => new()
    {
        { "مريم", FontFallback.ArabicFile, "R", "uniFEE2=3|uniFEF3=2|uniFEAE=1|uniFEE3=0" },
        { "علیے", FontFallback.ArabicFile, "R", "uniFBAF=3|uniFBFF=2|uniFEE0=1|uniFECB=0" },
        { "שלום", FontFallback.PrimaryFile, "R", "uni05DD=3|uni05D5=2|uni05DC=1|uni05E9=0" },
        { "Привет", FontFallback.PrimaryFile, "L", "uni041F=0|uni0440=1|uni0438=2|uni0432=3|uni0435=4|uni0442=5" },
        { "Γειά", FontFallback.PrimaryFile, "L", "Gamma=0|epsilon=1|iota=2|alphatonos=3" },
        { "小明", FontFallback.CjkFile, "L", "gid10663=0|gid13222=1" },
        { "さくら", FontFallback.CjkFile, "L", "gid136=0|gid130=1|gid188=2" },
        { "민준", FontFallback.HangulFile, "L", "gid1977=0|gid2739=1" },
        { "नमस्ते", FontFallback.DevanagariFile, "L", "nadeva=0|madeva=1|saprehalfdeva=2|tadeva=4|evowelsigndeva=4" },
        { "สวัสดี", FontFallback.ThaiFile, "L", "uni0E2A=0|uni0E27=1|uni0E31=1|uni0E2A=3|uni0E14=4|uni0E35=4" },
        { "🌹😀", FontFallback.EmojiFile, "L", "gid8063=0|gid8774=2" },
        { "Zoe\u0308", FontFallback.PrimaryFile, "L", "Z=0|o=1|edieresis=2" },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void EachScriptIsShapedAsTheReferenceShaperShapesIt(string text, string file, string direction, string expected)
    {
        var line = ShapeSettled(text);
        Assert.Equal(expected, Names(line));
        Assert.All(line.Glyphs, g => Assert.Equal(file, FontFallback.Files[g.Font]));
        Assert.All(line.Glyphs, g => Assert.Equal(direction == "R", g.RightToLeft));
        Assert.DoesNotContain(_lines.Lines, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>A right-to-left name in a left-to-right line: the name's run stands where the line
    /// starts, read from its right end, and the rest follows left to right; a number after Arabic letters
    /// keeps its digits' order inside the right-to-left run.</summary>
    [Theory]
    [InlineData("مريم sent 3 × Weights", "uniFEE2=3|uniFEF3=2|uniFEAE=1|uniFEE3=0|space=4|s=5|e=6|n=7|t=8|space=9|three=10|space=11|multiply=12|space=13|W=14|e=15|i=16|g=17|h=18|t=19|s=20", 4)]
    [InlineData("Mia sent 2 × شكرا", "M=0|i=1|a=2|space=3|s=4|e=5|n=6|t=7|space=8|two=9|space=10|multiply=11|space=12|uni0627=16|uniFEAE=15|uniFEDC=14|uniFEB7=13", 4)]
    [InlineData("أحمد ٣٤", "uni0663=5|uni0664=6|space=4|uniFEAA=3|uniFEE4=2|uniFEA3=1|uni0623=0", 5)]
    public void RightToLeftRunsAreOrderedWithinALeftToRightLine(string text, string expected, int rightToLeftGlyphs)
    {
        var line = ShapeSettled(text);
        Assert.Equal(expected, Names(line));
        Assert.Equal(rightToLeftGlyphs, line.Glyphs.Count(g => g.RightToLeft));
        // Drawn left to right without gaps or overlaps between pens.
        for (int i = 1; i < line.Glyphs.Length; i++) Assert.Equal(line.Glyphs[i - 1].X + line.Glyphs[i - 1].Advance, line.Glyphs[i].X, 4);
    }

    /// <summary>A caret stands at a cluster's leading edge: left in a left-to-right run, right in a
    /// right-to-left one; at the end of an Arabic name that is the name's left end.</summary>
    [Fact]
    public void TheCaretStandsAtTheLeadingEdgeOfItsCluster()
    {
        var latin = ShapeSettled("Ab");
        Assert.Equal(0, latin.CaretX(0), 4);
        Assert.Equal(latin.Glyphs[0].Advance, latin.CaretX(1), 4);
        Assert.Equal(latin.Width, latin.CaretX(2), 4);
        var arabic = ShapeSettled("مريم");
        Assert.Equal(arabic.Width, arabic.CaretX(0), 4);
        Assert.Equal(0, arabic.CaretX(4), 4);
        Assert.InRange(arabic.CaretX(2), 0.01f, arabic.Width - 0.01f);
    }

    /// <summary>A script no shipped font has draws one box per cluster, and the log names the script
    /// once however often it comes.</summary>
    [Fact]
    public void AClusterNoFontHasIsOneBoxAndItsScriptIsLoggedOnce()
    {
        var line = ShapeSettled("Ana \u0995\u09BF \u0996");
        var boxes = line.Glyphs.Where(g => g.Font < 0).ToList();
        Assert.Equal(2, boxes.Count); // কি is one cluster, খ another
        Assert.All(boxes, b => Assert.Equal(TextShaper.BoxAdvance, b.Advance));
        ShapeSettled("\u0997");
        var warning = Assert.Single(_lines.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Contains("'Beng'", warning.Line);
    }

    /// <summary>A line break starts a new line; it is not a character to draw (nor a box).</summary>
    [Fact]
    public void ALineBreakSplitsTheTextIntoLines()
    {
        ShapedLine[]? lines = null;
        for (int tries = 0; tries < 20 && (lines = _shaper.ShapeLines("Rose ×3\r\n→ lightning")) == null; tries++) _shaper.Fonts.WaitForLoads();
        Assert.NotNull(lines);
        Assert.Equal(["Rose ×3", "→ lightning"], lines.Select(l => l.Text));
        Assert.All(lines, l => Assert.DoesNotContain(l.Glyphs, g => g.Font < 0));
        Assert.Same(lines, _shaper.ShapeLines("Rose ×3\r\n→ lightning"));
    }

    /// <summary>Fonts are read only when a text needs them: Latin reads the text font alone.</summary>
    [Fact]
    public void FallbackFontsAreReadOnlyWhenATextNeedsThem()
    {
        ShapeSettled("Mia sent 3 × Rose");
        Assert.NotNull(_shaper.Fonts[0]);
        for (int i = 1; i < FontFallback.Files.Length; i++) Assert.Null(_shaper.Fonts[i]);
        ShapeSettled("小明");
        Assert.NotNull(_shaper.Fonts[Array.IndexOf(FontFallback.Files, FontFallback.CjkFile)]);
        Assert.Null(_shaper.Fonts[Array.IndexOf(FontFallback.Files, FontFallback.ArabicFile)]);
    }

    [Fact]
    public void ShippedFallbackFontsPassTheFontCheck()
    {
        foreach (var file in FontFallback.Files.Skip(1))
            Assert.Null(FontFileCheck.Problem(File.ReadAllBytes(Path.Combine(s_fonts, "Fallback", file))));
    }

    private ShapedLine ShapeSettled(string text)
    {
        for (int tries = 0; ; tries++)
        {
            var line = _shaper.Shape(text);
            if (!line.Pending) return line;
            Assert.True(tries < 20, "the fonts did not load");
            _shaper.Fonts.WaitForLoads();
        }
    }

    private string Names(ShapedLine line) => string.Join("|", line.Glyphs.Select(g =>
        (g.Font < 0 ? "box" : _shaper.Fonts[g.Font]!.Shaper.GlyphToString(g.Id)) + "=" + g.Cluster));
}
