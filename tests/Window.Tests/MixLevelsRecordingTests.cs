using System.Globalization;
using BarrelDeck.Game;
using Xunit.Abstractions;
using static BarrelDeck.Window.Tests.Recorded;

namespace BarrelDeck.Window.Tests;

/// <summary>A scripted minute of a game with its mix recorded through OpenAL's wave writer: every cue
/// comes out at its kind's level in the mix table, nothing reaches full scale, the jump sits well under
/// a sunk row and dynamite, and the music goes on under a pause and the options. The music is off
/// while the cues are measured (the sea alone is the background, ducked under each cue), and turned
/// up in the pause with the options' slider, as a player judging its level would.</summary>
public sealed class MixLevelsRecordingTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>How far a cue's loudest 50 ms may be from the table's level for its clip: the sea under
    /// it, a strike's pitch and a loaded machine's late start move it a little.</summary>
    private const double ToleranceDb = 3;

    private const double CueSeconds = 0.6;

    private static readonly (int X, int Y) s_options = (1034, 56), s_optionsClose = (942, 143), s_musicHalf = (759, 224);

    private readonly string _dir = Directory.CreateTempSubdirectory("barrel-deck-mix-levels-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void EachCueSoundsAtItsLevelInTheTableAndTheMusicGoesOnInAPause()
    {
        string wav = Path.Combine(_dir, "out.wav");
        string conf = WaveConfig(_dir, wav);
        Directory.CreateDirectory(Path.Combine(_dir, "config"));
        // A record no run of this length beats, so no jingle lands on the sunk row.
        File.WriteAllText(Path.Combine(_dir, "config", "preferences.json"), """
            { "version": 1, "values": { "musicValue": { "type": "float", "value": 0 }, "barrelRecord": { "type": "int", "value": 100000 } } }
            """);
        // The sleeps are the plain stretches between cues and the sounds' own lengths; every step that
        // needs the game to have done something waits for its log line.
        using var s = GameWindow.Run(GameWindow.StartGame + $$"""
            key_then s '{{GameLogLines.DebugSpawnerHeld}}' 5 || exit 91
            wait_log '{{LogLines.SoundStarted}}Korvan_Ahoy' 5
            wait_log '{{GameLogLines.SpeechBubbleGone}}' 20 || exit 93
            sleep 1
            press space
            sleep 1.2
            """ + "\n" + GameWindow.HeroOffTheGrid + $$"""
            sleep 1
            key_then b '{{GameLogLines.DebugBarbell}}' 5 || exit 91
            sleep 2.4
            key_then f '{{GameLogLines.DebugFill}}' 5 || exit 91
            wait_log '{{GameLogLines.DebugRowSank}}' 30 || exit 91
            sleep 2.5
            press 1
            wait_log '{{LogLines.SoundStarted}}dynamite' 5 || exit 94
            sleep 3
            key_then l '{{GameLogLines.DebugLightning}}' 5 || exit 91
            sleep 4
            press 3
            wait_log '{{LogLines.SoundStarted}}freeze_start' 5 || exit 94
            sleep 2
            key_then p '{{GameLogLines.GamePaused}}' 5 || exit 91
            sleep 1
            {{GameWindow.Click(s_options.X, s_options.Y, GameLogLines.ViewShown + "OptionsUIPanel")}}
            sleep 1
            {{GameWindow.Click(s_musicHalf.X, s_musicHalf.Y, LogLines.SoundStarted + "ui_tick")}}
            sleep 4
            {{GameWindow.Click(s_optionsClose.X, s_optionsClose.Y, GameLogLines.ViewHidden + "OptionsUIPanel")}}
            sleep 3
            key_then p '{{GameLogLines.GameResumed}}' 5 || exit 91
            wait_log '{{LogLines.SoundStarted}}freeze_end' 25 || exit 94
            sleep 1.5
            """, _dir, "--debug-keys", new Dictionary<string, string?> { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = null });
        Assert.True(s.ExitCode == 0, s.Output);
        Assert.DoesNotContain("no sound device", s.Log, StringComparison.Ordinal);
        var open = s.LogTime(LogLines.SoundDeviceOpen);
        var x = Sox.Samples(wav, Rate);
        double At(DateTimeOffset t) => (t - open).TotalSeconds;
        string F(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);

        int clipped = Clipped(x);
        output.WriteLine($"{x.Length / (double)Rate:0.0} s recorded; peak {F(20 * Math.Log10(x.Max(MathF.Abs)))} dBFS; {clipped} samples at full scale");
        Assert.Equal(0, clipped);

        // Each cue against the table: its loudest 50 ms in the recording, against the clip's own
        // loudest 50 ms moved by its kind's level (the effects volume is 1).
        var cues = new (string Clip, string After)[]
        {
            ("ui_click", LogLines.FirstFrameDrawn), ("Korvan_Ahoy", GameLogLines.GameStarted), ("jump", GameLogLines.SpeechBubbleGone),
            ("falling_barbell", GameLogLines.GameStarted), ("Chest", GameLogLines.DebugFill), ("dynamite", GameLogLines.DebugRowSank),
            ("lighting", GameLogLines.DebugRowSank), ("freeze_start", GameLogLines.DebugLightning), ("ui_tick", GameLogLines.GamePaused),
            ("freeze_end", GameLogLines.GameResumed),
        };
        var measured = new Dictionary<string, double>();
        var faults = new List<string>();
        foreach (var (clip, after) in cues)
        {
            var start = Started(s, clip + @"\S*", after);
            string name = StartedClip(s, clip, after);
            var file = Sox.Samples(Path.Combine(Path.GetDirectoryName(GameWindow.GameDll)!, "Assets", "Sounds", name + ".wav"), Rate);
            // The first part of each clip, where its loudest moment is and before anything it brings
            // about (the barbell's hit on the hero) sounds.
            double span = Math.Min(file.Length / (double)Rate, CueSeconds);
            double expected = LoudestDb(file, 0, span) + MixLevels.Db(MixLevels.ClassOf(name));
            // Found by its first rise from just before its logged start to well after it, else taken
            // from the logged start, and measured from a little before to a little after its span.
            double t = Onset(x, Db(file, 0, 0.05) + MixLevels.Db(MixLevels.ClassOf(name)), At(start) - 0.05, At(start) + 0.8) ?? At(start);
            double got = LoudestDb(x, t - 0.05, t + span + 0.15);
            measured[clip] = got;
            var cue = MixLevels.ClassOf(name);
            output.WriteLine($"{cue,-8} {name,-16} table {F(MixLevels.Db(cue)),5} dB -> expected {F(expected)} dBFS, recorded {F(got)} dBFS ({F(got - expected)}), heard {(t - At(start)) * 1000:0} ms after the log");
            if (Math.Abs(got - expected) > ToleranceDb) faults.Add($"{name}: {F(got)} dBFS against {F(expected)}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        foreach (var big in new[] { "Chest", "dynamite" })
            Assert.True(measured[big] - measured["jump"] >= 6, $"the jump is only {F(measured[big] - measured["jump"])} dB under {big}");

        // The music in the pause: under the options once the slider's moment at full level is over,
        // and under the pause alone after the options close; the sea is held, so it is the music.
        double tick = At(Started(s, "ui_tick", GameLogLines.GamePaused)), closed = At(s.LogTime(GameLogLines.ViewHidden + "OptionsUIPanel"));
        double resumed = At(s.LogTime(GameLogLines.GameResumed));
        // The music's volume as the click on its slider stored it.
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "config", "preferences.json")));
        double volume = prefs.RootElement.GetProperty("values").GetProperty("musicValue").GetProperty("value").GetDouble();
        Assert.InRange(volume, 0.3, 0.7);
        double musicDucked = -17 + 20 * Math.Log10(volume) + MixLevels.MusicDb + MixLevels.MusicDuckDb;
        foreach (var (what, from, to) in new[] { ("under the options", tick + 2.2, closed - 0.2), ("under the pause", closed + 0.6, resumed - 0.2) })
        {
            double db = Db(x, from, to);
            output.WriteLine($"music {what} ({F(to - from)} s): {F(db)} dBFS, the ducked music's level {F(musicDucked)} dBFS");
            Assert.True(to - from > 1, $"the stretch {what} is too short to measure");
            Assert.InRange(db, musicDucked - ToleranceDb - 1, musicDucked + ToleranceDb);
        }
        double up = Db(x, tick + 0.2, tick + 1.3);
        output.WriteLine($"music while its slider moves: {F(up)} dBFS");
        Assert.True(up > musicDucked + 5, "the music does not come up while its slider moves");
    }

    /// <summary>The full clip name of the first start of a clip whose name begins with <paramref name="clip"/>.</summary>
    private static string StartedClip(GameWindow.Session s, string clip, string after)
    {
        int from = s.Log.IndexOf(after, StringComparison.Ordinal);
        int at = s.Log.IndexOf(LogLines.SoundStarted + clip, from, StringComparison.Ordinal);
        int end = s.Log.IndexOf(" on ", at, StringComparison.Ordinal);
        return s.Log[(at + LogLines.SoundStarted.Length)..end];
    }
}
