using System.Buffers.Binary;

namespace BarrelDeck.Platform;

/// <summary>Reads RIFF/WAVE files: PCM 8/16/24/32-bit or 32-bit float, any channel count (mixed down
/// to mono, since the mixer has no panning). Anything else is refused with the reason.</summary>
public static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>The mono samples in −1..1 and their rate. Throws <see cref="InvalidDataException"/>
    /// for a file that is not a WAV this reader understands.</summary>
    public static (float[] Samples, int SampleRate) Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");

        ushort format = 0, channels = 0, bits = 0;
        int rate = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > file.Length) throw new InvalidDataException("format chunk too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 14, 2));
                if (format == FormatExtensible && size >= 26 && body + 26 <= file.Length)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 24, 2));
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("data chunk before the format chunk");
                // A writer that was cut off leaves a size past the end: take what is there.
                int length = (int)Math.Min(size, file.Length - body);
                return (Decode(file.Slice(body, length), format, channels, bits), Validate(rate));
            }
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no format chunk");
    }

    private static int Validate(int rate) =>
        rate is > 0 and <= 384_000 ? rate : throw new InvalidDataException($"sample rate {rate} out of range");

    private static float[] Decode(ReadOnlySpan<byte> data, ushort format, ushort channels, ushort bits)
    {
        if (channels == 0) throw new InvalidDataException("zero channels");
        bool pcm = format == FormatPcm && bits is 8 or 16 or 24 or 32;
        bool flt = format == FormatFloat && bits == 32;
        if (!pcm && !flt) throw new InvalidDataException($"unsupported sample format {format} with {bits} bits");

        int bytesPerSample = bits / 8;
        int frameBytes = bytesPerSample * channels;
        int frames = data.Length / frameBytes;
        var samples = new float[frames];
        float scale = 1f / channels;
        for (int f = 0; f < frames; f++)
        {
            float sum = 0;
            var frame = data.Slice(f * frameBytes, frameBytes);
            for (int c = 0; c < channels; c++)
                sum += Sample(frame.Slice(c * bytesPerSample, bytesPerSample), flt, bits);
            samples[f] = sum * scale;
        }
        return samples;
    }

    private static float Sample(ReadOnlySpan<byte> s, bool isFloat, int bits) => bits switch
    {
        8 => (s[0] - 128) / 128f,
        16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
        24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
        _ when isFloat => BinaryPrimitives.ReadSingleLittleEndian(s),
        _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
    };
}
