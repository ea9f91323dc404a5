using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Reads the block-compressed pictures our asset generator writes: a DDS file of BC3 (DXT5)
/// blocks, premultiplied alpha, one level, width and height whole blocks, packed with gzip (the
/// blocks of transparent space between sprites pack to almost nothing). The blocks are kept as they
/// are, outside the managed heap, for a renderer that samples them (a quarter of the memory of the
/// pixels); <see cref="Bc3Blocks"/> decodes them for one that cannot. Any other kind of file answers
/// null and is left to MonoGame's loader.</summary>
internal static class DdsReader
{
    public const int HeaderBytes = 128;

    /// <summary>BC3 blocks, row after row from the top, held outside the managed heap: disposing the
    /// image gives the memory back to the system at once.</summary>
    public sealed unsafe class Image : IDisposable
    {
        private byte* _blocks;

        public Image(int width, int height)
        {
            Width = width;
            Height = height;
            _blocks = (byte*)NativeMemory.AllocZeroed((nuint)Length);
        }

        ~Image() => Free();

        public int Width { get; }

        public int Height { get; }

        /// <summary>Bytes of blocks: 16 for each 4 × 4 pixels.</summary>
        public int Length => Width * Height;

        public Span<byte> Blocks => _blocks != null ? new Span<byte>(_blocks, Length) : throw new ObjectDisposedException(nameof(Image));

        public void Dispose()
        {
            Free();
            GC.SuppressFinalize(this);
        }

        private void Free()
        {
            NativeMemory.Free(_blocks);
            _blocks = null;
        }
    }

    /// <summary>True when the header is of the kind this reader reads: a file that then does not hold
    /// its blocks is damaged, not merely of another kind.</summary>
    public static bool IsOurKind(ReadOnlySpan<byte> header) =>
        header.Length >= HeaderBytes && header[..4].SequenceEqual("DDS "u8)
        && BinaryPrimitives.ReadInt32LittleEndian(header[4..]) == 124
        && (BinaryPrimitives.ReadInt32LittleEndian(header[80..]) & 0x4) != 0 // the format named by a code
        && header.Slice(84, 4).SequenceEqual("DXT5"u8);

    /// <summary>The image in <paramref name="path"/> (a DDS file, or one packed with gzip), null when the
    /// file is not of our kind. Throws <see cref="InvalidDataException"/> when it is of our kind but
    /// damaged or cut short, and <see cref="IOException"/> when it cannot be read.</summary>
    public static Image? Read(string path)
    {
        using var file = RegularFile.OpenRead(path, bufferSize: 0);
        Span<byte> magic = stackalloc byte[2];
        bool packed = file.ReadAtLeast(magic, 2, throwOnEndOfStream: false) == 2 && magic[0] == 0x1F && magic[1] == 0x8B;
        file.Position = 0;
        using var stream = packed ? new GZipStream(file, CompressionMode.Decompress) : (Stream)file;
        Span<byte> header = stackalloc byte[HeaderBytes];
        if (stream.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) < HeaderBytes || !IsOurKind(header)) return null;
        int height = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
        int width = BinaryPrimitives.ReadInt32LittleEndian(header[16..]);
        if (width <= 0 || height <= 0 || width % 4 != 0 || height % 4 != 0 || width > 16384 || height > 16384)
            throw new InvalidDataException($"its size {width}×{height} is not whole 4×4 blocks");
        long expected = HeaderBytes + ((long)width * height);
        if (!packed && file.Length != expected)
            throw new InvalidDataException($"it holds {file.Length} bytes where {width}×{height} blocks take {expected}");
        var image = new Image(width, height);
        try
        {
            stream.ReadExactly(image.Blocks);
            if (packed && stream.ReadByte() != -1) throw new InvalidDataException($"it holds more than the {expected} bytes {width}×{height} blocks take");
            return image;
        }
        catch (EndOfStreamException e)
        {
            image.Dispose();
            throw new InvalidDataException("it ends before its blocks do", e);
        }
        catch
        {
            image.Dispose();
            throw;
        }
    }
}
