using System.Reflection;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Gives the atlas to the renderer a strip at a time, so no managed copy of the whole image is
/// made: BC3 blocks as they are where they are wanted and the renderer samples them (a quarter of the
/// memory of the pixels), else decoded to pixels outside the managed heap, freed once uploaded.</summary>
internal static class AtlasUpload
{
    private const int StripBytes = 256 * 1024;

    public static Texture2D Pixels(GraphicsDevice device, PngReader.Image image)
    {
        var texture = new Texture2D(device, image.Width, image.Height);
        int stride = image.Width * 4, rows = Math.Max(1, StripBytes / stride);
        var strip = new byte[rows * stride];
        for (int y = 0; y < image.Height; y += rows)
        {
            int n = Math.Min(rows, image.Height - y);
            image.Rgba.Slice(y * stride, n * stride).CopyTo(strip);
            texture.SetData(0, new Rectangle(0, y, image.Width, n), strip, 0, n * stride);
        }
        return texture;
    }

    /// <summary>The blocks as a texture: as they are when <paramref name="wanted"/> (see
    /// <see cref="AtlasForm"/>, whose <paramref name="reason"/> the log gives) and the renderer samples
    /// them, else decoded to pixels.</summary>
    public static Texture2D Blocks(GraphicsDevice device, DdsReader.Image image, bool wanted, string reason, Log log)
    {
        string size = $"sprite atlas {image.Width}×{image.Height}";
        if (wanted && SamplesBc3(device))
        {
            try
            {
                var texture = new Texture2D(device, image.Width, image.Height, false, SurfaceFormat.Dxt5);
                // Whole rows of blocks: a block row is four pixel rows, 4 bytes a pixel column.
                int stride = image.Width * 4, rows = Math.Max(1, StripBytes / stride);
                var strip = new byte[rows * stride];
                for (int by = 0; by < image.Height / 4; by += rows)
                {
                    int n = Math.Min(rows, (image.Height / 4) - by);
                    image.Blocks.Slice(by * stride, n * stride).CopyTo(strip);
                    texture.SetData(0, new Rectangle(0, by * 4, image.Width, n * 4), strip, 0, n * stride);
                }
                log.Info($"{size} held as BC3 blocks ({image.Length / 1048576.0:0.0} MiB): {reason}");
                return texture;
            }
            catch (NotSupportedException e)
            {
                reason = $"the renderer refused BC3 blocks ({e.Message})";
            }
        }
        else if (wanted) reason = "this renderer samples no BC3 blocks";
        using var pixels = Decoded(image);
        log.Info($"{size} decoded to pixels ({image.Length * 4 / 1048576.0:0.0} MiB): {reason}");
        return Pixels(device, pixels);
    }

    /// <summary>The blocks' pixels, decoded a strip of block rows per worker.</summary>
    private static PngReader.Image Decoded(DdsReader.Image image)
    {
        var pixels = new PngReader.Image(image.Width, image.Height);
        int blockRow = image.Width * 4, pixelRows = image.Width * 4 * 4, down = image.Height / 4;
        const int RowsPerStrip = 16;
        Parallel.For(0, (down + RowsPerStrip - 1) / RowsPerStrip, s =>
        {
            int from = s * RowsPerStrip, n = Math.Min(RowsPerStrip, down - from);
            Bc3Blocks.Decode(image.Blocks.Slice(from * blockRow, n * blockRow), image.Width, n * 4, pixels.Rgba.Slice(from * pixelRows, n * pixelRows));
        });
        return pixels;
    }

    /// <summary>Whether the renderer samples S3TC (DXT) blocks, as MonoGame found from its extensions
    /// (its capabilities are not public); false where that cannot be told.</summary>
    private static bool SamplesBc3(GraphicsDevice device)
    {
        const BindingFlags any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
        var capabilities = typeof(GraphicsDevice).GetProperty("GraphicsCapabilities", any)?.GetValue(device);
        return capabilities?.GetType().GetProperty("SupportsS3tc", any)?.GetValue(capabilities) is true;
    }
}
