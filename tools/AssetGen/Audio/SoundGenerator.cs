/*
 * Renders clips in memory and saves them as WAV files under the assets folder. Effects and Music
 * are separate entry points with no shared state, and both level a clip only after its DC offset
 * is gone, since an offset would count towards the measured RMS.
 */
namespace BarrelDeck.AssetGen.Audio;

/// <summary>Writes the synthesised effects under Sounds/ and the loops under Music/.</summary>
internal static class SoundGenerator
{
    public const string ThemeFile = "Music/theme.wav";
    public const string SeaFile = "Music/sea.wav";

    /// <summary>The clips that loop; they get no fades, so their ends meet.</summary>
    public static readonly string[] Loops = ["Sounds/run.wav", ThemeFile, SeaFile];

    public static void Effects(string assetsDir)
    {
        int count = 0;
        foreach (var (name, make) in Audio.Effects.All())
        {
            var s = Dsp.RemoveDc(make());
            // The bare name is tested here, while Loops holds the full relative path.
            if (name != "run")
                Dsp.Fades(s);
            Wav.Write(Path.Combine(assetsDir, "Sounds", name + ".wav"), Loudness.Normalize(s));
            count++;
        }
        Console.WriteLine($"sfx: {count} effects written to Sounds/");
    }

    public static void Music(string assetsDir)
    {
        Wav.Write(Path.Combine(assetsDir, ThemeFile), Loudness.Normalize(Dsp.RemoveDc(Shanty.Render())));
        // Levelled to -27 dB against the theme's -17; Render has already removed the DC.
        Wav.Write(Path.Combine(assetsDir, SeaFile), Loudness.Normalize(SeaAmbience.Render(), SeaAmbience.LoudnessDb));
        Console.WriteLine($"music: {ThemeFile} ({Shanty.Length:0.0} s) and {SeaFile} ({SeaAmbience.Length:0} s)");
    }
}
