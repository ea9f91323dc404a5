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
    /// them, else the pixels <paramref name="decoding"/> gives. Both are freed once the texture is
    /// made (the pixels not used, once they are decoded).</summary>
    public static Texture2D Blocks(GraphicsDevice device, DdsReader.Image image, Task<PngReader.Image> decoding, bool wanted, string reason, Log log)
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
                // The worker may still be decoding them.
                decoding.ContinueWith(t =>
                {
                    t.Result.Dispose();
                    image.Dispose();
                }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
                return texture;
            }
            catch (NotSupportedException e)
            {
                reason = $"the renderer refused BC3 blocks ({e.Message})";
            }
        }
        else if (wanted) reason = "this renderer samples no BC3 blocks";
        using var pixels = decoding.GetAwaiter().GetResult();
        image.Dispose();
        log.Info($"{size} decoded to pixels ({pixels.Rgba.Length / 1048576.0:0.0} MiB): {reason}");
        return Pixels(device, pixels);
    }

    /// <summary>The blocks' pixels, for a renderer that is not to sample the blocks: decoded on a worker
    /// as soon as the blocks are read, while the window is being made, since which form the renderer
    /// takes is known only once it is there.</summary>
    public static Task<PngReader.Image> Decode(DdsReader.Image image) => Task.Run(() =>
    {
        var pixels = new PngReader.Image(image.Width, image.Height);
        Bc3Blocks.Decode(image.Blocks, image.Width, image.Height, pixels.Rgba);
        return pixels;
    });

    /// <summary>Whether the renderer samples S3TC (DXT) blocks, as MonoGame found from its extensions
    /// (its capabilities are not public); false where that cannot be told.</summary>
    private static bool SamplesBc3(GraphicsDevice device)
    {
        const BindingFlags any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
        var capabilities = typeof(GraphicsDevice).GetProperty("GraphicsCapabilities", any)?.GetValue(device);
        return capabilities?.GetType().GetProperty("SupportsS3tc", any)?.GetValue(capabilities) is true;
    }
}
