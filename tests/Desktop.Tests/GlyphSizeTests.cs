using BarrelDeck.Platform.Desktop;

namespace BarrelDeck.Desktop.Tests;

/// <summary>Text drawn at any size (a window being resized, a label whose size is animated) is
/// rasterised at one of a few sizes, never smaller than it is shown up to the largest, and shown at
/// least 91 % of the size it was rasterised at, so it stays sharp.</summary>
public sealed class GlyphSizeTests
{
    [Fact]
    public void EverySizeFromTinyToHugeUsesAFewRasterSizesNeverScaledUpBelowTheLargest()
    {
        var used = new HashSet<float>();
        for (float px = 0.5f; px < 2000; px += 0.037f)
        {
            float raster = GlyphSizes.Raster(px);
            used.Add(raster);
            if (px <= 1) Assert.Equal(1, raster);
            else if (raster < GlyphSizes.Max) Assert.InRange(px / raster, 0.91f, 1.0001f);
            else Assert.Equal(GlyphSizes.Max, raster);
        }
        Assert.InRange(used.Count, 50, 62);
        Assert.Equal(GlyphSizes.Raster(24.3f), GlyphSizes.Raster(24.5f));
    }
}
