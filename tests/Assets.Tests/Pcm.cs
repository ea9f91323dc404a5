/*
 * Reads a WAV file into samples between -1 and 1 and measures its length, peak and loudness.
 * Loading walks the chunks in file order and fails the running test through assertions at the
 * first departure from the expected format. The measurements work only on the loaded samples.
 */
using System.Buffers.Binary;

namespace BarrelDeck.Assets.Tests;

/// <summary>A strict reader for the one format the game loads: RIFF/WAVE, PCM, 16-bit, mono, 48000 Hz.</summary>
internal sealed record Pcm(float[] Samples)
{
    public const int Rate = 48000;

    public float Seconds => Samples.Length / (float)Rate;

    public static Pcm Load(string path)
    {
        var b = File.ReadAllBytes(path);
        // 44 bytes are the 12-byte RIFF header, a 24-byte fmt chunk and the 8-byte header of the
        // data chunk.
        Assert.True(b.Length >= 44, $"{path}: too short for a WAV file");
        Assert.True(b.AsSpan(0, 4).SequenceEqual("RIFF"u8) && b.AsSpan(8, 4).SequenceEqual("WAVE"u8), $"{path}: not RIFF/WAVE");
        // The stored size leaves out the first 8 bytes, the tag and the size field itself.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        int pos = 12;
        bool fmt = false;
        while (pos + 8 <= b.Length)
        {
            int len = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            var body = b.AsSpan(pos + 8);
            if (b.AsSpan(pos, 4).SequenceEqual("fmt "u8))
            {
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(body));          // PCM
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(body[2..]));      // mono
                Assert.Equal(Rate, BinaryPrimitives.ReadInt32LittleEndian(body[4..]));
                Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(body[14..]));
                fmt = true;
            }
            else if (b.AsSpan(pos, 4).SequenceEqual("data"u8))
            {
                Assert.True(fmt, $"{path}: data before fmt");
                Assert.True(pos + 8 + len <= b.Length, $"{path}: data chunk runs past the end");
                var s = new float[len / 2];
                for (int i = 0; i < s.Length; i++)
                    s[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]) / 32768f;
                // Reading stops at the first data chunk, so whatever follows it is ignored.
                return new Pcm(s);
            }
            // Chunks are padded to an even length and the pad byte is not in len: a length of 5
            // moves on by 8 + 5 + 1 = 14.
            pos += 8 + len + (len & 1);
        }
        Assert.Fail($"{path}: no data chunk");
        // Never reached, because Assert.Fail throws; the compiler still wants a return value.
        return null!;
    }

    public float Peak => Samples.Max(MathF.Abs);

    /// <summary>Loudness of the sounding part: mean power of the 50 ms windows within 30 dB of the loudest, in dBFS.</summary>
    public double ActiveRmsDb()
    {
        const int w = 1102;
        var power = new List<double>();
        // Only whole windows of 1102 samples are measured, so a shorter tail is dropped, and a
        // clip with no whole window makes Max throw below.
        for (int i = 0; i + w <= Samples.Length; i += w)
            power.Add(Samples.Skip(i).Take(w).Average(x => (double)x * x));
        double max = power.Max();
        // A thousandth of the loudest power is 30 dB down, so pauses and faded tails do not lower
        // the average.
        return 10 * Math.Log10(power.Where(p => p >= max / 1000).Average());
    }

    public static double RmsDb(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s)
            sum += x * (double)x;
        // The small term keeps silence finite, at -120 dB, where the logarithm of zero would be
        // minus infinity.
        return 10 * Math.Log10((sum / s.Length) + 1e-12);
    }
}
