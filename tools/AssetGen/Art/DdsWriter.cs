using System.Buffers.Binary;
using System.IO.Compression;

namespace BarrelDeck.AssetGen.Art;

/// <summary>Writes BC3 blocks as a DDS file packed with gzip: the 128-byte header of one texture, one
/// level, its format named "DXT5", then the blocks. The colours are premultiplied by alpha, as the
/// game draws them.</summary>
internal static class DdsWriter
{
    public static void WriteBc3(string path, byte[] blocks, int width, int height)
    {
        var header = new byte[128];
        var h = header.AsSpan();
        "DDS "u8.CopyTo(h);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 124);
        // What the header holds: caps, height, width, pixel format, and the size of the level.
        BinaryPrimitives.WriteInt32LittleEndian(h[8..], 0x1 | 0x2 | 0x4 | 0x1000 | 0x80000);
        BinaryPrimitives.WriteInt32LittleEndian(h[12..], height);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], width);
        BinaryPrimitives.WriteInt32LittleEndian(h[20..], blocks.Length);
        BinaryPrimitives.WriteInt32LittleEndian(h[76..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(h[80..], 0x4); // the format is named by its four letters
        "DXT5"u8.CopyTo(h[84..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[108..], 0x1000); // a texture
        using var file = File.Create(path);
        using var packed = new GZipStream(file, CompressionLevel.SmallestSize);
        packed.Write(header);
        packed.Write(blocks);
    }
}
