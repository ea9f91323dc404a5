using BarrelDeck.Platform;
using BarrelDeck.Platform.Desktop;
using SkiaSharp;

namespace BarrelDeck.Desktop.Tests;

/// <summary>The compressed atlas the game loads: its blocks decode as the format defines them, and the
/// shipped file is the drawn atlas (atlas.png) to within what BC3 blocks can hold.</summary>
public sealed class BlockAtlasTests
{
    [Fact]
    public void AHandMadeBlockDecodesAsTheFormatDefinesIt()
    {
        // Alpha: ends 255 and 0 (seven steps between), pixel i takes step i % 8.
        // Colour: ends pure red (0xF800) and pure blue (0x001F), pixel i takes colour i % 4.
        ulong alphaBits = 0;
        for (int i = 0; i < 16; i++) alphaBits |= (ulong)(i % 8) << (3 * i);
        uint colourBits = 0;
        for (int i = 0; i < 16; i++) colourBits |= (uint)(i % 4) << (2 * i);
        var block = new byte[16];
        block[0] = 255;
        block[1] = 0;
        for (int i = 0; i < 6; i++) block[2 + i] = (byte)(alphaBits >> (8 * i));
        block[8] = 0x00;
        block[9] = 0xF8;
        block[10] = 0x1F;
        block[11] = 0x00;
        for (int i = 0; i < 4; i++) block[12 + i] = (byte)(colourBits >> (8 * i));

        var rgba = new byte[64];
        Bc3Blocks.Decode(block, 4, 4, rgba);

        int[] alphas = [255, 0, 218, 182, 145, 109, 72, 36];
        (int R, int G, int B)[] colours = [(255, 0, 0), (0, 0, 255), (170, 0, 85), (85, 0, 170)];
        for (int i = 0; i < 16; i++)
        {
            Assert.Equal(colours[i % 4], (rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2]));
            Assert.Equal(alphas[i % 8], rgba[(i * 4) + 3]);
        }

        // Ends in the other order: five steps, then 0 and 255.
        block[0] = 10;
        block[1] = 60;
        Bc3Blocks.Decode(block, 4, 4, rgba);
        int[] sixStep = [10, 60, 20, 30, 40, 50, 0, 255];
        for (int i = 0; i < 16; i++) Assert.Equal(sixStep[i % 8], rgba[(i * 4) + 3]);
    }

    [Fact]
    public void TheShippedBlocksAreTheDrawnAtlasWithinWhatBlocksHold()
    {
        using var blocks = DdsReader.Read(Path.Combine(AssetPaths.Sprites, "atlas.dds.gz"));
        Assert.NotNull(blocks);
        using var drawn = SKBitmap.Decode(Path.Combine(AssetPaths.Sprites, "atlas.png")).Copy(SKColorType.Rgba8888);
        Assert.Equal(SKAlphaType.Premul, drawn.AlphaType);
        Assert.Equal((drawn.Width, drawn.Height), (blocks.Width, blocks.Height));
        var decoded = new byte[blocks.Width * blocks.Height * 4];
        Bc3Blocks.Decode(blocks.Blocks, blocks.Width, blocks.Height, decoded);
        var expected = drawn.Bytes;

        // Fully transparent and fully opaque pixels keep their alpha exactly.
        for (int i = 3; i < expected.Length; i += 4)
            if (expected[i] is 0 or 255) Assert.True(decoded[i] == expected[i], $"pixel {i / 4}: alpha {expected[i]} became {decoded[i]}");

        // Every sprite is near its drawing: a few levels on average, as BC3 holds such art.
        var atlas = SpriteAtlas.Load(Path.Combine(AssetPaths.Sprites, "atlas.json"), new Log());
        double squared = 0;
        foreach (var (name, r) in atlas.Sprites)
        {
            long sum = 0;
            for (int y = r.Y; y < r.Y + r.Height; y++)
                for (int x = r.X * 4; x < (r.X + r.Width) * 4; x++)
                {
                    int d = decoded[(y * blocks.Width * 4) + x] - expected[(y * blocks.Width * 4) + x];
                    sum += Math.Abs(d);
                    squared += d * d;
                }
            double mean = sum / (r.Width * r.Height * 4.0);
            Assert.True(mean < 6, $"{name} is {mean:0.00} levels from its drawing on average");
        }
        double psnr = 10 * Math.Log10(255.0 * 255 / (squared / atlas.Sprites.Values.Sum(r => r.Width * r.Height * 4.0)));
        Assert.True(psnr > 33, $"the sprites are {psnr:0.0} dB from their drawing");
    }
}
