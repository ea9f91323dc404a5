using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Reads the PNGs our asset generator writes (8-bit RGBA, not interlaced) into premultiplied
/// RGBA bytes without a graphics device, so the atlas can be decoded while the window is still
/// being made. Any other kind of PNG answers null and is left to MonoGame's loader.</summary>
internal static class PngReader
{
    /// <summary>Decoded pixels, held outside the managed heap: disposing the image gives the memory
    /// back to the system at once, where a freed managed array of this size would stay resident.</summary>
    public sealed unsafe class Image : IDisposable
    {
        private byte* _pixels;

        public Image(int width, int height)
        {
            Width = width;
            Height = height;
            _pixels = (byte*)NativeMemory.AllocZeroed((nuint)Length);
        }

        ~Image() => Free();

        public int Width { get; }

        public int Height { get; }

        private int Length => Width * Height * 4;

        /// <summary>Premultiplied RGBA, row after row from the top.</summary>
        public Span<byte> Rgba => _pixels != null ? new Span<byte>(_pixels, Length) : throw new ObjectDisposedException(nameof(Image));

        public void Dispose()
        {
            Free();
            GC.SuppressFinalize(this);
        }

        private void Free()
        {
            NativeMemory.Free(_pixels);
            _pixels = null;
        }
    }

    public static Image? TryRead(byte[] file)
    {
        try { return Read(file); }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>True when the file starts as a PNG of the kind this reader decodes: one it cannot then
    /// decode is damaged, not merely of another kind.</summary>
    public static bool IsOurKind(byte[] file) =>
        file.Length >= 33 && file.AsSpan(0, 8).SequenceEqual(Signature) && file.AsSpan(12, 4).SequenceEqual("IHDR"u8)
        && file[24] == 8 && file[25] == 6 && file[26] == 0 && file[27] == 0 && file[28] == 0;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static Image? Read(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) return null;
        int width = 0, height = 0;
        using var packed = new MemoryStream();
        for (int at = 8; at + 8 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            if (length < 0 || at + 12 + length > file.Length) return null;
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // 8 bits, RGBA, deflate, standard filters, not interlaced.
                if (data[8] != 8 || data[9] != 6 || data[10] != 0 || data[11] != 0 || data[12] != 0) return null;
                if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024) return null;
            }
            else if (type == "IDAT") packed.Write(data);
            else if (type == "IEND") break;
            at += 12 + length;
        }
        if (width == 0) return null;
        packed.Position = 0;
        int stride = width * 4;
        var image = new Image(width, height);
        try
        {
            Decode(packed, image, stride);
            return image;
        }
        catch
        {
            image.Dispose();
            throw;
        }
    }

    // Run once per start on 13 MB of pixels: compiled fully optimised at once, not first as quick code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Decode(Stream packed, Image image, int stride)
    {
        var rgba = image.Rgba;
        var line = new byte[stride + 1];
        var previous = new byte[stride];
        using var z = new ZLibStream(packed, CompressionMode.Decompress);
        for (int y = 0; y < image.Height; y++)
        {
            z.ReadExactly(line);
            var row = rgba.Slice(y * stride, stride);
            Unfilter(line[0], line.AsSpan(1), previous, row);
            row.CopyTo(previous);
            Premultiply(row);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Premultiply(Span<byte> row)
    {
        for (int i = 3; i < row.Length; i += 4)
        {
            int a = row[i];
            if (a == 255) continue;
            row[i - 3] = (byte)((row[i - 3] * a + 127) / 255);
            row[i - 2] = (byte)((row[i - 2] * a + 127) / 255);
            row[i - 1] = (byte)((row[i - 1] * a + 127) / 255);
        }
    }

    /// <summary>Undoes one row's filter; the first pixel has no left neighbour (0).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Unfilter(byte filter, ReadOnlySpan<byte> raw, ReadOnlySpan<byte> up, Span<byte> row)
    {
        const int bpp = 4;
        int n = raw.Length;
        switch (filter)
        {
            case 0:
                raw.CopyTo(row);
                break;
            case 1:
                raw[..bpp].CopyTo(row);
                for (int i = bpp; i < n; i++) row[i] = (byte)(raw[i] + row[i - bpp]);
                break;
            case 2:
                for (int i = 0; i < n; i++) row[i] = (byte)(raw[i] + up[i]);
                break;
            case 3:
                for (int i = 0; i < bpp; i++) row[i] = (byte)(raw[i] + (up[i] >> 1));
                for (int i = bpp; i < n; i++) row[i] = (byte)(raw[i] + ((row[i - bpp] + up[i]) >> 1));
                break;
            case 4:
                for (int i = 0; i < bpp; i++) row[i] = (byte)(raw[i] + up[i]);
                for (int i = bpp; i < n; i++) row[i] = (byte)(raw[i] + Paeth(row[i - bpp], up[i], up[i - bpp]));
                break;
            default:
                throw new InvalidDataException($"PNG filter {filter}");
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
