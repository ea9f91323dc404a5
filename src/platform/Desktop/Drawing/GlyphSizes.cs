namespace BarrelDeck.Platform.Desktop;

/// <summary>The pixel sizes glyphs are rasterised at. Text drawn at any size uses the next size up on
/// a ladder of eight steps an octave, scaled down to fit (by 9 % at most), so a window being resized
/// or a label whose size is animated reuses a few dozen rasterised sizes instead of adding glyphs to
/// the font atlas for every size it passes through.</summary>
internal static class GlyphSizes
{
    private const float StepsPerOctave = 8;

    /// <summary>Glyphs are rasterised at most this many pixels high and scaled beyond, so a huge window
    /// does not ask the font atlas for giant glyphs.</summary>
    public const float Max = 160;

    /// <summary>The size to rasterise text shown <paramref name="pixels"/> high at (at least 1).</summary>
    public static float Raster(float pixels)
    {
        if (!(pixels > 1)) return 1;
        float step = MathF.Ceiling(MathF.Log2(pixels) * StepsPerOctave);
        float raster = MathF.Pow(2, step / StepsPerOctave);
        // Rounding may land a hair below the size asked for: then the next step.
        if (raster < pixels) raster = MathF.Pow(2, (step + 1) / StepsPerOctave);
        return MathF.Min(Max, raster);
    }
}
