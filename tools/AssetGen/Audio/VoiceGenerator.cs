using System.Diagnostics;

namespace BarrelDeck.AssetGen.Audio;

/// <summary>Speaks the hero's lines with espeak-ng (Scottish English), lowers and roughens them
/// with sox (pitch down three semitones, a little reverb), then trims, levels and writes them
/// with the same header as every other clip. Both programs run repeatably here (sox with -R);
/// the first line is rendered twice to prove it before anything is written.</summary>
internal static class VoiceGenerator
{
    public const string Voice = "en-gb-scotland";

    public static void Run(string assetsDir)
    {
        string tmp = Directory.CreateTempSubdirectory("barreldeck-voice").FullName;
        try
        {
            var first = Speech.Lines[0];
            bool stable = Render(first, tmp).AsSpan().SequenceEqual(Render(first, tmp));
            if (!stable)
            {
                Console.WriteLine("voice: espeak-ng/sox output differs between two runs here; kept the committed voice clips");
                return;
            }
            foreach (var line in Speech.Lines)
                Wav.Write(Path.Combine(assetsDir, "Sounds", line.Clip + ".wav"), Finish(Render(line, tmp)));
            Console.WriteLine($"voice: {Speech.Lines.Length} lines spoken; espeak-ng and sox were deterministic (checked), clips regenerated");
        }
        finally
        {
            Directory.Delete(tmp, recursive: true);
        }
    }

    /// <summary>The raw gruff line as 16-bit samples from sox.</summary>
    private static float[] Render(Speech.Line line, string tmp)
    {
        string spoken = Path.Combine(tmp, "spoken.wav"), gruff = Path.Combine(tmp, "gruff.wav");
        Exec("espeak-ng", "-v", Voice, "-p", line.Pitch.ToString(), "-s", line.Speed.ToString(),
            "-a", line.Amplitude.ToString(), "-w", spoken, line.Text);
        Exec("sox", "-R", "-D", spoken, "-r", Wav.Rate.ToString(), "-b", "16", "-c", "1", gruff,
            "pitch", "-300", "reverb", "20");
        return Wav.Read(File.ReadAllBytes(gruff)).Samples;
    }

    /// <summary>Cuts leading and trailing silence, then levels and fades like every effect.</summary>
    private static float[] Finish(float[] s)
    {
        const float gate = 0.01f;
        int a = Array.FindIndex(s, x => MathF.Abs(x) > gate), z = Array.FindLastIndex(s, x => MathF.Abs(x) > gate);
        if (a < 0)
            throw new InvalidDataException("espeak-ng produced silence");
        a = Math.Max(0, a - Dsp.At(0.01f));
        z = Math.Min(s.Length - 1, z + Dsp.At(0.05f));
        var cut = s[a..(z + 1)];
        return Loudness.Normalize(Dsp.Fades(Dsp.RemoveDc(cut), 0.005f, 0.04f));
    }

    private static void Exec(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {program}");
        string err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{program} failed ({p.ExitCode}): {err}");
    }
}
