using BarrelDeck.AssetGen.Art;
using BarrelDeck.Platform.Desktop;

namespace BarrelDeck.Assets.Tests;

/// <summary>The generator's BC3 encoder, checked through the game's decoder on blocks whose right
/// answer is known: what a block can hold exactly comes back exactly, the rest near.</summary>
public sealed class BlockEncodingTests
{
    /// <summary>Premultiplied RGBA of one 4 × 4 block, made from its pixel index.</summary>
    private static byte[] Block(Func<int, (int R, int G, int B, int A)> pixel)
    {
        var px = new byte[64];
        for (int i = 0; i < 16; i++)
        {
            var (r, g, b, a) = pixel(i);
            (px[i * 4], px[(i * 4) + 1], px[(i * 4) + 2], px[(i * 4) + 3]) = ((byte)(r * a / 255), (byte)(g * a / 255), (byte)(b * a / 255), (byte)a);
        }
        return px;
    }

    /// <summary>Each block with the most a colour channel and the alpha may be off: nothing where the
    /// block holds at most two colours the ends can be, and for sixteen values evenly along a line the
    /// least any four steps can do, an eighth of the line (eight steps for alpha: a fourteenth).</summary>
    public static TheoryData<string, int, int> Blocks() => new()
    {
        { "transparent", 0, 0 },
        { "two colours the ends can hold", 0, 0 },
        { "one colour between the ends' steps", 2, 0 },
        { "an opaque edge over transparency", 0, 0 },
        { "an alpha ramp", 255 / 8, 255 / 14 },
        { "a colour gradient", 240 / 8, 0 },
    };

    private static byte[] Fixture(string name) => name switch
    {
        "transparent" => Block(_ => (0, 0, 0, 0)),
        "two colours the ends can hold" => Block(i => i % 3 == 0 ? (255, 0, 0, 255) : (0, 0, 255, 255)),
        "one colour between the ends' steps" => Block(_ => (201, 117, 43, 255)),
        "an opaque edge over transparency" => Block(i => (i & 3) < 2 ? (0, 0, 0, 0) : (255, 255, 255, 255)),
        "an alpha ramp" => Block(i => (255, 255, 255, i * 17)),
        _ => Block(i => (i * 16, 255 - (i * 12), 40 + (i * 8), 255)),
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void ABlockComesBackWithinWhatItCanHold(string name, int colourTolerance, int alphaTolerance)
    {
        var px = Fixture(name);
        var block = new byte[16];
        Bc3Encoder.EncodeBlock(px, block);
        var back = new byte[64];
        Bc3Blocks.Decode(block, 4, 4, back);

        int colour = 0, alpha = 0;
        for (int i = 0; i < 64; i++)
        {
            if (i % 4 == 3) alpha = Math.Max(alpha, Math.Abs(back[i] - px[i]));
            else colour = Math.Max(colour, Math.Abs(back[i] - px[i]));
        }
        Assert.True(colour <= colourTolerance, $"{name}: a colour channel is {colour} levels off (at most {colourTolerance})");
        Assert.True(alpha <= alphaTolerance, $"{name}: alpha is {alpha} levels off (at most {alphaTolerance})");
        for (int i = 3; i < 64; i += 4)
            if (px[i] is 0 or 255) Assert.Equal(px[i], back[i]);
        // The larger end first, as decoders that still read the ends' order want.
        Assert.True(BitConverter.ToUInt16(block, 8) >= BitConverter.ToUInt16(block, 10), $"{name}: the colour ends are in the three-colour order");
    }

    [Fact]
    public void AnImageIsItsBlocksRowAfterRow()
    {
        // 8 × 4 pixels: a red block beside a blue one.
        var rgba = new byte[8 * 4 * 4];
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 8; x++)
                (rgba[((y * 8) + x) * 4], rgba[(((y * 8) + x) * 4) + 2], rgba[(((y * 8) + x) * 4) + 3]) = x < 4 ? ((byte)255, (byte)0, (byte)255) : ((byte)0, (byte)255, (byte)255);
        var blocks = Bc3Encoder.Encode(rgba, 8, 4);
        Assert.Equal(32, blocks.Length);
        var back = new byte[rgba.Length];
        Bc3Blocks.Decode(blocks, 8, 4, back);
        Assert.Equal(rgba, back);
        Assert.Throws<ArgumentException>(() => Bc3Encoder.Encode(new byte[6 * 4 * 4], 6, 4));
    }
}
