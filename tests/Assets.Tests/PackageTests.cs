/*
 * Checks the asset folder as it would ship: its total size, and that the fonts load, cover the
 * text they are needed for and lie beside their licences. The tests read the committed files
 * directly and share no state. Fallback fonts have a size limit and a folder of their own, apart
 * from the game's main fonts.
 */
using SkiaSharp;

namespace BarrelDeck.Assets.Tests;

public sealed class PackageTests
{
    /// <summary>The game's own assets stay under 15 MiB; the fallback fonts for viewers' names in other
    /// scripts, read only when such a name is shown, under 9 MiB of their own.</summary>
    [Fact]
    public void AssetsStayUnderFifteenMegabytesAndTheFallbackFontsUnderNine()
    {
        // The closing separator keeps the prefix test below to this folder, so a sibling whose
        // name merely begins with Fallback would count as the game's own.
        string fallback = Path.Combine(AssetPaths.Assets, "Fonts", "Fallback") + Path.DirectorySeparatorChar;
        // What ships: the atlas as drawn stays behind (the game loads its compressed form).
        string drawnAtlas = Path.Combine(AssetPaths.Assets, "Sprites", "atlas.png");
        var files = new DirectoryInfo(AssetPaths.Assets).EnumerateFiles("*", SearchOption.AllDirectories).Where(f => f.FullName != drawnAtlas).ToList();
        long own = files.Where(f => !f.FullName.StartsWith(fallback, StringComparison.Ordinal)).Sum(f => f.Length);
        long fonts = files.Where(f => f.FullName.StartsWith(fallback, StringComparison.Ordinal)).Sum(f => f.Length);
        // The lower bound of 1 byte makes an empty selection fail too. Licence texts count towards
        // the group whose folder they lie in.
        Assert.InRange(own, 1, 15L * 1024 * 1024);
        Assert.InRange(fonts, 1, 9L * 1024 * 1024);
    }

    /// <summary>
    /// Each row pairs a font with its licence file, a sample in the script it must cover and a
    /// phrase the licence must contain.
    /// </summary>
    [Theory]
    [InlineData("NotoKufiArabic-Bold.ttf", "NotoSans-LICENSE.txt", "مريم", "Open Font License")]
    [InlineData("NotoSansDevanagari-Bold.ttf", "NotoSans-LICENSE.txt", "प्रिया", "Open Font License")]
    [InlineData("NotoSansThai-Bold.ttf", "NotoSans-LICENSE.txt", "สมชาย", "Open Font License")]
    [InlineData("DroidSansFallbackFull.ttf", "DroidSansFallback-LICENSE.txt", "小明さくら", "Apache License")]
    [InlineData("NanumSquareB.ttf", "NanumSquare-LICENSE.txt", "민준", "Open Font License")]
    [InlineData("Symbola.ttf", "Symbola-LICENSE.txt", "🌹😀", "free for any use")]
    public void FallbackFontsHaveTheirScriptAndCarryTheirLicence(string font, string licence, string sample, string terms)
    {
        string dir = Path.Combine(AssetPaths.Assets, "Fonts", "Fallback");
        using var face = SKTypeface.FromFile(Path.Combine(dir, font));
        Assert.NotNull(face);
        // True only if the font has a glyph for every character of the sample, so one gap fails
        // the row.
        Assert.True(face.ContainsGlyphs(sample), $"{font} lacks {sample}");
        Assert.Contains(terms, File.ReadAllText(Path.Combine(dir, licence)));
    }

    [Theory]
    [InlineData("DejaVuSans-Bold.ttf", "DejaVuSans-LICENSE.txt")]
    [InlineData("LeckerliOne-Regular.ttf", "LeckerliOne-LICENSE.txt")]
    public void FontsLoadAndCarryTheirLicence(string font, string licence)
    {
        string dir = Path.Combine(AssetPaths.Assets, "Fonts");
        using var face = SKTypeface.FromFile(Path.Combine(dir, font));
        Assert.NotNull(face);
        Assert.True(face.ContainsGlyphs("Barrel Deck 0123456789 x"), $"{font} lacks basic glyphs");
        // The first letter is left off because the search minds case: both Permission and
        // permission match.
        Assert.Contains("ermission", File.ReadAllText(Path.Combine(dir, licence)));
    }

    /// <summary>
    /// The basic sample above has no infinity sign, so the text font is tested for it separately.
    /// </summary>
    [Fact]
    public void TheTextFontHasTheInfinitySign()
    {
        using var face = SKTypeface.FromFile(Path.Combine(AssetPaths.Assets, "Fonts", "DejaVuSans-Bold.ttf"));
        Assert.True(face.ContainsGlyph('∞'));
    }
}
