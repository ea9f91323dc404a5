using System.Reflection;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Gives the atlas to the renderer a strip at a time, so no managed copy of the whole image is
/// made: BC3 blocks as they are where the renderer samples them (a quarter of the memory of the pixels,
/// on the GPU, or in the process with a software renderer), else decoded to pixels strip by strip.</summary>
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

    public static Texture2D Blocks(GraphicsDevice device, DdsReader.Image image, Log log)
    {
        if (SamplesBc3(device))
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
                log.Info($"sprite atlas {image.Width}×{image.Height} held as BC3 blocks ({image.Length / 1048576.0:0.0} MiB)");
                return texture;
            }
            catch (NotSupportedException e)
            {
                log.Info($"the renderer refused BC3 blocks ({e.Message}); the atlas is decoded");
            }
        }
        var pixels = Decoded(device, image);
        log.Info($"sprite atlas {image.Width}×{image.Height} decoded to pixels ({image.Length * 4 / 1048576.0:0.0} MiB): this renderer samples no BC3 blocks");
        return pixels;
    }

    private static Texture2D Decoded(GraphicsDevice device, DdsReader.Image image)
    {
        var texture = new Texture2D(device, image.Width, image.Height);
        int blockRowBytes = image.Width * 4, rows = Math.Max(1, StripBytes / (blockRowBytes * 4));
        var strip = new byte[rows * 4 * image.Width * 4];
        for (int by = 0; by < image.Height / 4; by += rows)
        {
            int n = Math.Min(rows, (image.Height / 4) - by);
            Bc3Blocks.Decode(image.Blocks.Slice(by * blockRowBytes, n * blockRowBytes), image.Width, n * 4, strip);
            texture.SetData(0, new Rectangle(0, by * 4, image.Width, n * 4), strip, 0, n * 4 * image.Width * 4);
        }
        return texture;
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
