using SkiaSharp;

namespace BarrelDeck.AssetGen.Art;

/// <summary>Draws a flat picture bent column by column, for cloth that waves.</summary>
internal static class Warp
{
    /// <summary>Renders <paramref name="draw"/> into a w×h picture, then draws each pixel column
    /// moved down by <paramref name="dy"/>(x), shaded by the slope so folds catch the top-left light.</summary>
    public static void Columns(SKCanvas target, int w, int h, float x0, float y0, Func<float, float> dy, Action<SKCanvas> draw)
    {
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            draw(c);
        }
        using var img = SKImage.FromBitmap(bmp);
        using var paint = new SKPaint { IsAntialias = true };
        for (int x = 0; x < w; x++)
        {
            float off = dy(x + 0.5f);
            float slope = dy(x + 1.5f) - dy(x - 0.5f);
            byte shade = (byte)Math.Clamp(255 - (slope * 90f), 150, 255);
            paint.ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(shade, shade, shade), SKBlendMode.Modulate);
            target.DrawImage(img, new SKRect(x, 0, x + 1, h), new SKRect(x0 + x, y0 + off, x0 + x + 1.02f, y0 + off + h), new SKSamplingOptions(SKFilterMode.Linear), paint);
            paint.ColorFilter.Dispose();
        }
    }
}
