using System.Buffers.Binary;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Decodes BC3 (DXT5) blocks into RGBA pixels, for a renderer that cannot sample the blocks
/// themselves. The steps between a block's ends are computed as common decoders do (rounded down), so
/// the pixels match what a renderer that samples the blocks shows to within a level.</summary>
internal static class Bc3Blocks
{
    /// <summary>Writes the <paramref name="width"/> × <paramref name="height"/> pixels of
    /// <paramref name="blocks"/> into <paramref name="rgba"/>, four bytes a pixel, top row first.</summary>
    public static void Decode(ReadOnlySpan<byte> blocks, int width, int height, Span<byte> rgba)
    {
        int across = width / 4, down = height / 4;
        if (width % 4 != 0 || height % 4 != 0 || blocks.Length < across * down * 16 || rgba.Length < width * height * 4)
            throw new ArgumentException("the blocks and the pixels do not match the size");
        Span<byte> alpha = stackalloc byte[8];
        Span<byte> colour = stackalloc byte[16];
        for (int by = 0; by < down; by++)
            for (int bx = 0; bx < across; bx++)
            {
                var block = blocks.Slice(((by * across) + bx) * 16, 16);
                AlphaSteps(block[0], block[1], alpha);
                ulong alphaBits = BinaryPrimitives.ReadUInt64LittleEndian(block) >> 16;
                ColourSteps(BinaryPrimitives.ReadUInt16LittleEndian(block[8..]), BinaryPrimitives.ReadUInt16LittleEndian(block[10..]), colour);
                uint colourBits = BinaryPrimitives.ReadUInt32LittleEndian(block[12..]);
                for (int i = 0; i < 16; i++)
                {
                    int at = ((((by * 4) + (i >> 2)) * width) + (bx * 4) + (i & 3)) * 4;
                    int c = (int)((colourBits >> (2 * i)) & 3) * 4;
                    rgba[at] = colour[c];
                    rgba[at + 1] = colour[c + 1];
                    rgba[at + 2] = colour[c + 2];
                    rgba[at + 3] = alpha[(int)((alphaBits >> (3 * i)) & 7)];
                }
            }
    }

    /// <summary>The eight alpha values of a block: seven steps between the ends when the first is
    /// larger, else five steps and then 0 and 255.</summary>
    public static void AlphaSteps(int a0, int a1, Span<byte> steps)
    {
        steps[0] = (byte)a0;
        steps[1] = (byte)a1;
        if (a0 > a1)
            for (int k = 1; k <= 6; k++) steps[k + 1] = (byte)((((7 - k) * a0) + (k * a1)) / 7);
        else
        {
            for (int k = 1; k <= 4; k++) steps[k + 1] = (byte)((((5 - k) * a0) + (k * a1)) / 5);
            steps[6] = 0;
            steps[7] = 255;
        }
    }

    /// <summary>The four colours of a block, RGBA with alpha unused: the two 5:6:5 ends and the colours
    /// a third and two thirds of the way between them.</summary>
    public static void ColourSteps(ushort e0, ushort e1, Span<byte> steps)
    {
        Expand(e0, steps[..4]);
        Expand(e1, steps[4..8]);
        for (int ch = 0; ch < 3; ch++)
        {
            steps[8 + ch] = (byte)(((2 * steps[ch]) + steps[4 + ch]) / 3);
            steps[12 + ch] = (byte)((steps[ch] + (2 * steps[4 + ch])) / 3);
        }
    }

    private static void Expand(ushort e, Span<byte> rgba)
    {
        int r = e >> 11, g = (e >> 5) & 63, b = e & 31;
        rgba[0] = (byte)((r << 3) | (r >> 2));
        rgba[1] = (byte)((g << 2) | (g >> 4));
        rgba[2] = (byte)((b << 3) | (b >> 2));
    }
}
