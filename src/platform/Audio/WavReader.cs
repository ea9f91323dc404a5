using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace BarrelDeck.Platform;

/// <summary>Reads RIFF/WAVE files: PCM 8/16/24/32-bit or 32-bit float, any channel count (mixed down
/// to mono, since the mixer has no panning), into 16-bit mono samples. A 16-bit mono file, the kind
/// the game ships, is read straight into its samples with no copy of the file in between. Anything
/// else is refused with the reason.</summary>
public static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>The mono samples and their rate. Throws <see cref="InvalidDataException"/> for a file
    /// that is not a WAV this reader understands.</summary>
    public static (short[] Samples, int SampleRate) Read(byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        using var s = new MemoryStream(file, writable: false);
        return Read(s);
    }

    /// <summary>As <see cref="Read(byte[])"/>, from a stream that can seek (a file).</summary>
    public static (short[] Samples, int SampleRate) Read(Stream file)
    {
        var layout = ReadLayout(file);
        return (Decode(file, layout), layout.SampleRate);
    }

    /// <summary>Reads the headers up to the samples and leaves <paramref name="file"/> at the first of
    /// them. Throws <see cref="InvalidDataException"/> for a file this reader does not understand.</summary>
    public static WavLayout ReadLayout(Stream file)
    {
        ArgumentNullException.ThrowIfNull(file);
        Span<byte> head = stackalloc byte[12];
        if (file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length
            || !head[..4].SequenceEqual("RIFF"u8) || !head.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");

        ushort format = 0, channels = 0, bits = 0;
        uint rate = 0;
        bool haveFormat = false;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[26];
        while (file.ReadAtLeast(chunk, chunk.Length, throwOnEndOfStream: false) == chunk.Length)
        {
            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            long body = file.Position;
            long left = file.Length - body;
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || left < 16) throw new InvalidDataException("format chunk too short");
                var f = fmt[..(int)Math.Min(Math.Min(size, left), fmt.Length)];
                file.ReadExactly(f);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadUInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible && f.Length >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                haveFormat = true;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("data chunk before the format chunk");
                if (channels == 0) throw new InvalidDataException("zero channels");
                bool pcm = format == FormatPcm && bits is 8 or 16 or 24 or 32;
                bool flt = format == FormatFloat && bits == 32;
                if (!pcm && !flt) throw new InvalidDataException($"unsupported sample format {format} with {bits} bits");
                // A writer that was cut off leaves a size past the end: take what is there.
                int length = (int)Math.Min(Math.Min(size, left), int.MaxValue);
                return new WavLayout(flt, channels, bits, Validate(rate), body, length / (bits / 8 * channels));
            }
            file.Position = body + size + (size & 1);
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no format chunk");
    }

    private static int Validate(uint rate) =>
        rate is > 0 and <= 384_000 ? (int)rate : throw new InvalidDataException($"sample rate {rate} out of range");

    private static short[] Decode(Stream file, WavLayout layout)
    {
        var (flt, channels, bits) = (layout.IsFloat, layout.Channels, layout.Bits);
        int frames = layout.Frames;
        int bytesPerSample = bits / 8;
        int frameBytes = bytesPerSample * channels;
        var samples = new short[frames];
        if (layout.IsPcm16Mono)
        {
            file.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
            if (!BitConverter.IsLittleEndian) BinaryPrimitives.ReverseEndianness(samples, samples);
            return samples;
        }
        var data = new byte[frames * frameBytes];
        file.ReadExactly(data);
        float scale = 1f / channels;
        for (int f = 0; f < frames; f++)
        {
            float sum = 0;
            var frame = data.AsSpan(f * frameBytes, frameBytes);
            for (int c = 0; c < channels; c++)
                sum += Sample(frame.Slice(c * bytesPerSample, bytesPerSample), flt, bits);
            samples[f] = ToPcm16(sum * scale);
        }
        return samples;
    }

    /// <summary>A sample in −1..1 as 16 bits, rounded; louder ones are held at full scale.</summary>
    public static short ToPcm16(float x) => float.IsNaN(x) ? (short)0 : (short)Math.Clamp(MathF.Round(x * 32768f), short.MinValue, short.MaxValue);

    private static float Sample(ReadOnlySpan<byte> s, bool isFloat, int bits) => bits switch
    {
        8 => (s[0] - 128) / 128f,
        16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
        24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
        _ when isFloat => BinaryPrimitives.ReadSingleLittleEndian(s),
        _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
    };
}

/// <summary>Where a WAV file's samples are and what they are: <see cref="Frames"/> frames of
/// <see cref="Channels"/> samples of <see cref="Bits"/> bits from byte <see cref="DataOffset"/> on.</summary>
public readonly record struct WavLayout(bool IsFloat, ushort Channels, ushort Bits, int SampleRate, long DataOffset, int Frames)
{
    /// <summary>16-bit mono: the file's bytes are the clip's samples as they stand.</summary>
    public bool IsPcm16Mono => !IsFloat && Bits == 16 && Channels == 1;
}
