/*
 * Converts between float samples and WAV bytes. Encode builds the whole file in memory and Write
 * saves it, while Read parses bytes by walking their chunks, so it also accepts files with extra
 * chunks or other sample rates.
 */
using System.Buffers.Binary;

namespace BarrelDeck.AssetGen.Audio;

/// <summary>Mono 16-bit PCM WAV files at <see cref="Rate"/>: a bare RIFF header and the samples,
/// nothing that changes between runs.</summary>
internal static class Wav
{
    /// <summary>The sound device's own rate, so the mixer plays clips at pitch 1 without resampling.</summary>
    public const int Rate = 48000;

    public static byte[] Encode(float[] samples)
    {
        int dataLen = samples.Length * 2;
        var b = new byte[44 + dataLen];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataLen);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), Rate);
        // Bytes per second: 48000 frames of one 2-byte sample make 96000.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataLen);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping comes before the cast so that overloads saturate instead of wrapping round;
            // -1 becomes -32767, so -32768 is never written.
            int v = (int)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + (i * 2)), (short)v);
        }
        return b;
    }

    public static void Write(string path, float[] samples)
    {
        // Creates missing folders first; an existing file at the path is overwritten.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Encode(samples));
    }

    /// <summary>The format and samples of a PCM WAV file (16-bit assumed for the samples).</summary>
    public sealed record Info(int Channels, int SampleRate, int Bits, float[] Samples);

    /// <summary>
    /// Returns at the first data chunk, so later chunks are ignored; throws if the header is wrong
    /// or no data chunk turns up.
    /// </summary>
    public static Info Read(byte[] b)
    {
        if (b.Length < 12 || !b.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !b.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int pos = 12, channels = 0, rate = 0, bits = 0, format = 0;
        while (pos + 8 <= b.Length)
        {
            var id = b.AsSpan(pos, 4);
            int len = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(body));
                channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(body + 14));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The format is still 0 until a fmt chunk has been read, so data that comes before
                // it is rejected here too.
                if (format != 1 || bits != 16)
                    throw new InvalidDataException($"expected 16-bit PCM, found format {format} with {bits} bits");
                // A declared length running past the end of the array is cut to the bytes present.
                len = Math.Min(len, b.Length - body);
                var s = new float[len / 2 / Math.Max(1, channels)];
                // Takes the first channel of each frame: 12 bytes of stereo give 3 samples, read
                // at offsets 0, 4 and 8.
                for (int i = 0; i < s.Length; i++)
                    s[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(body + (i * 2 * channels))) / 32768f;
                return new Info(channels, rate, bits, s);
            }
            // Chunk bodies are padded to an even length, so one of 5 bytes moves the position on
            // by 6.
            pos = body + len + (len & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
