using BarrelDeck.Game;

namespace BarrelDeck.AssetGen.Audio;

/// <summary>Writes the hero's lines: each rendered by the babbling voice from its words (the game's
/// line table) and its delivery, then trimmed, levelled and faded like every other clip.</summary>
internal static class VoiceGenerator
{
    public static void Run(string assetsDir)
    {
        foreach (var line in Speech.Lines)
        {
            string words = KorvanLines.words(line.Clip) ?? throw new InvalidDataException($"no words for {line.Clip}");
            Wav.Write(Path.Combine(assetsDir, "Sounds", line.Clip + ".wav"), Finish(Gibberish.Render(line, words)));
        }
        Console.WriteLine($"voice: {Speech.Lines.Length} lines babbled");
    }

    /// <summary>Cuts leading and trailing silence, then levels and fades like every effect.</summary>
    private static float[] Finish(float[] s)
    {
        float gate = 0.01f * Dsp.Peak(s);
        int a = Array.FindIndex(s, x => MathF.Abs(x) > gate), z = Array.FindLastIndex(s, x => MathF.Abs(x) > gate);
        if (a < 0)
            throw new InvalidDataException("the voice rendered silence");
        a = Math.Max(0, a - Dsp.At(0.01f));
        z = Math.Min(s.Length - 1, z + Dsp.At(0.05f));
        var cut = s[a..(z + 1)];
        return Loudness.Normalize(Dsp.Fades(Dsp.RemoveDc(cut), 0.005f, 0.04f));
    }
}
