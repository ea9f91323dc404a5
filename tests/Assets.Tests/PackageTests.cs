/*
 * Checks the asset folder as it ships: its total size, that each font opens, has the basic
 * characters and comes with a licence text, and that the bold text font can show the infinity
 * sign.
 */
using SkiaSharp;

namespace BarrelDeck.Assets.Tests;

public sealed class PackageTests
{
    [Fact]
    public void AssetsStayUnderFifteenMegabytes()
    {
        long bytes = new DirectoryInfo(AssetPaths.Assets).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length);
        // The lower bound of 1 catches an empty folder, which would otherwise pass; the upper one
        // is 15,728,640 bytes, inclusive.
        Assert.InRange(bytes, 1, 15L * 1024 * 1024);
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
        // Leaving off the first letter matches both "Permission" and "permission" in a
        // case-sensitive search.
        Assert.Contains("ermission", File.ReadAllText(Path.Combine(dir, licence)));
    }

    [Fact]
    public void TheTextFontHasTheInfinitySign()
    {
        using var face = SKTypeface.FromFile(Path.Combine(AssetPaths.Assets, "Fonts", "DejaVuSans-Bold.ttf"));
        Assert.True(face.ContainsGlyph('∞'));
    }
}
