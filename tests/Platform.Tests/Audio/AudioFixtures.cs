using System.Buffers.Binary;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Platform.Tests;

/// <summary>Small WAV files and scenes for the sound tests.</summary>
internal static class AudioFixtures
{
    /// <summary>A RIFF/WAVE file with the given format fields and raw sample bytes.</summary>
    public static byte[] Wav(ushort format, ushort channels, int rate, ushort bits, byte[] data, int? declaredDataSize = null)
    {
        var file = new byte[44 + data.Length];
        var s = file.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data.Length);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], format);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], bits);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], declaredDataSize ?? data.Length);
        data.CopyTo(s[44..]);
        return file;
    }

    public static byte[] Pcm16(params short[] samples)
    {
        var data = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(2 * i), samples[i]);
        return data;
    }

    /// <summary>A clip whose samples rise 0, 1, 2 … (scaled by 1/1000), so positions can be read back from the output.</summary>
    public static AudioClip Ramp(string name, int rate, int length)
    {
        var samples = new float[length];
        for (int i = 0; i < length; i++) samples[i] = i / 1000f;
        return new AudioClip(name, rate, samples);
    }

    /// <summary>A clip of constant level lasting <paramref name="seconds"/>. Its rate is a quarter of
    /// the output's, so a position moves by exact steps and a clip ends in the frame it should.</summary>
    public static AudioClip Tone(string name, float seconds, int rate = 12000) =>
        new(name, rate, Enumerable.Repeat(0.5f, (int)Math.Round(seconds * rate)).ToArray());

    /// <summary>A headless scene with one object "Speaker" holding a source; 60 frames a second.</summary>
    public static (SceneRunner Runner, AudioSource Source) Speaker(AudioClip? clip = null)
    {
        AudioSource? source = null;
        var runner = new SceneRunner(scene =>
        {
            source = scene.CreateObject("Speaker").AddComponent<AudioSource>();
            source.Clip = clip;
        });
        return (runner, source!);
    }

    public static AudioEngine Engine(this SceneRunner runner) => runner.Scene.RequireService<AudioEngine>();
}
