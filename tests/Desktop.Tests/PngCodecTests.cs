/*
 * Uses SkiaSharp as the independent judge of PngReader and PngWriter: both decoders read the
 * shipped atlas, and a generated image goes out through the writer and back through Skia. The
 * remaining test feeds the reader input it must refuse with null, one case being the writer's own
 * output.
 */
using BarrelDeck.Platform.Desktop;
using SkiaSharp;

namespace BarrelDeck.Desktop.Tests;

/// <summary>The game's own PNG reading (the atlas, decoded before the window exists) and writing (F12),
/// checked against SkiaSharp's codec.</summary>
public sealed class PngCodecTests
{
    private static readonly string s_atlas = Path.Combine(AssetPaths.Sprites, "atlas.png");

    [Fact]
    public void TheAtlasDecodesToSkiasPremultipliedPixels()
    {
        using var ours = PngReader.TryRead(File.ReadAllBytes(s_atlas));
        Assert.NotNull(ours);
        var pixels = ours.Rgba;
        // Skia decodes to premultiplied pixels, as the renderer wants them.
        using var skia = SKBitmap.Decode(s_atlas).Copy(SKColorType.Rgba8888);
        Assert.Equal(SKAlphaType.Premul, skia.AlphaType);
        Assert.Equal((skia.Width, skia.Height), (ours.Width, ours.Height));
        var expected = skia.Bytes;
        int worst = 0;
        // The sizes were compared first, so one index means the same channel in both buffers.
        for (int i = 0; i < expected.Length; i++) worst = Math.Max(worst, Math.Abs(expected[i] - pixels[i]));
        // Premultiplying rounds colour times alpha to 8 bits, so two decoders may differ by one
        // level.
        Assert.True(worst <= 1, $"a channel differs by {worst}");
    }

    [Fact]
    public void AFileItCannotReadAnswersNullForTheFallbackLoader()
    {
        var bytes = File.ReadAllBytes(s_atlas);
        // Half the file still begins as a PNG, so the refusal has to come from the missing data.
        Assert.Null(PngReader.TryRead(bytes[..(bytes.Length / 2)]));
        Assert.Null(PngReader.Read("not a png at all"u8.ToArray()));
        // RGB without alpha is not the generator's format: left to MonoGame.
        using var rgb = new MemoryStream();
        PngWriter.Write(rgb, new byte[4 * 4 * 4], 4, 4);
        Assert.Null(PngReader.Read(rgb.ToArray()));
    }

    [Fact]
    public void AScreenshotFileDecodesToThePixelsWritten()
    {
        const int w = 37, h = 5;
        var rgba = new byte[w * h * 4];
        // The cast keeps the low byte: i = 40 gives 283, stored as 27.
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 7 + i / 13);
        using var file = new MemoryStream();
        PngWriter.Write(file, rgba, w, h);
        using var decoded = SKBitmap.Decode(file.ToArray());
        Assert.NotNull(decoded);
        Assert.Equal((w, h), (decoded.Width, decoded.Height));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                var c = decoded.GetPixel(x, y);
                // Alpha is expected to be 255 whatever the source held, because the writer drops
                // it.
                Assert.Equal((rgba[i], rgba[i + 1], rgba[i + 2], (byte)255), (c.Red, c.Green, c.Blue, c.Alpha));
            }
    }
}
