/*
 * Builds a PNG in one pass: signature, then an IHDR, a single IDAT and an IEND chunk. The pixels
 * are compressed into memory first, because a chunk's length precedes its data; the output is
 * therefore only written forwards and need not seek. Every chunk goes through the same framing,
 * which adds the length and a table-driven CRC-32.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Writes 8-bit RGB pixels as a PNG: no filtering, one deflate stream. Needs no graphics
/// device, so it can run off the frame loop.</summary>
internal static class PngWriter
{
    private static readonly uint[] s_crcTable = BuildCrcTable();

    /// <summary><paramref name="rgba"/> holds <paramref name="width"/> × <paramref name="height"/>
    /// pixels, four bytes each, top row first; alpha is dropped.</summary>
    public static void Write(Stream output, byte[] rgba, int width, int height)
    {
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        // Bytes 10 to 12 stay zero: deflate, the standard filter set, no interlacing.
        header[9] = 2;  // truecolour
        WriteChunk(output, "IHDR", header);

        using var packed = new MemoryStream();
        // Disposing this writes the last compressed bytes and the checksum, so it must close
        // before the length is read; leaveOpen keeps that length readable.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            // Byte 0 stays zero, the row's "no filter" mark; width 2 gives 7 bytes.
            var row = new byte[1 + width * 3];
            for (int y = 0; y < height; y++)
            {
                int src = y * width * 4;
                for (int x = 0, dst = 1; x < width; x++, src += 4, dst += 3)
                {
                    row[dst] = rgba[src];
                    row[dst + 1] = rgba[src + 1];
                    row[dst + 2] = rgba[src + 2];
                }
                z.Write(row);
            }
        }
        // GetBuffer returns the whole capacity, so the slice cuts off unused bytes.
        WriteChunk(output, "IDAT", packed.GetBuffer().AsSpan(0, (int)packed.Length));
        WriteChunk(output, "IEND", []);
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        Span<byte> name = [(byte)type[0], (byte)type[1], (byte)type[2], (byte)type[3]];
        output.Write(name);
        output.Write(data);
        // The CRC covers name and data but not the length; the first call's running value seeds
        // the second.
        uint crc = Crc(Crc(0xFFFFFFFFu, name), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Bits leave lowest first: 128 shifts down to 1 in seven steps, and the eighth gives
            // 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
