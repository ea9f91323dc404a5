using System.Globalization;
using System.Text.RegularExpressions;
using static BarrelDeck.Window.Tests.Recorded;
using Xunit.Abstractions;

namespace BarrelDeck.Window.Tests;

/// <summary>The whole mix as it leaves the game, recorded through OpenAL's wave writer during a busy
/// scripted run: the loudest moments (lightning struck three times at once, dynamite under a full
/// row) clip nowhere, and the cues a player must hear (the jump, a hit, a barbell's whistle) stand
/// well out of the sea and the music around them.</summary>
public sealed class MixRecordingTests(ITestOutputHelper output) : IDisposable
{
    private const double CueAboveBackgroundDb = 6;

    private readonly string _dir = Directory.CreateTempSubdirectory("barrel-deck-mix-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void ABusyRunNeverClipsAndTheCuesStandAboveTheBackground()
    {
        string wav = Path.Combine(_dir, "out.wav");
        string conf = WaveConfig(_dir, wav);
        // The cues come seconds apart (the hit after its spoken cry), so each has a stretch of plain
        // background before it: the sleeps below are those stretches and the sounds' own lengths, the
        // loud moment's timing (the lightning and the dynamite as the row lands) and the recording
        // after the last cue; every other step waits for what it needs.
        using var s = GameWindow.Run(GameWindow.StartGame + $$"""
            key_then s '{{GameLogLines.DebugSpawnerHeld}}' 5 || exit 91
            wait_log '{{LogLines.SoundStarted}}Korvan_Ahoy' 5
            wait_log '{{GameLogLines.SpeechBubbleGone}}' 20 || exit 93
            sleep 1.3
            press space
            sleep 2
            press f
            sleep 1.4
            xdotool keydown l keydown 1; sleep 0.08; xdotool keyup l keyup 1
            press l
            press l
            sleep 5
            # On a busy machine the short step may leave the hero between two columns: one more try.
            for try in 1 2; do
              if [ $try -eq 1 ]; then walk d 0.06; else walk d 0.1; fi
              key_then h '{{GameLogLines.DebugDropH}}' 5 || exit 91
              wait_log '{{GameLogLines.Health}}2' 5 && break
            done
            sleep 1.5
            press b
            sleep 3
            """, _dir, "--debug-keys", new Dictionary<string, string?> { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = null });
        Assert.True(s.ExitCode == 0, s.Output);
        Assert.DoesNotContain("no sound device", s.Log, StringComparison.Ordinal);
        var open = s.LogTime(LogLines.SoundDeviceOpen);
        var x = Sox.Samples(wav, Rate);
        Assert.True(x.Length > Rate * 10, "the recording is too short");

        // Clipping: 16-bit samples at (or one step from) full scale.
        float peak = x.Max(MathF.Abs);
        int clipped = Clipped(x);
        int firstClip = Array.FindIndex(x, v => MathF.Abs(v) >= 32766f / 32768f);
        string where = firstClip >= 0 ? string.Create(CultureInfo.InvariantCulture, $", the first at {firstClip / (double)Rate:0.000} s after the device opened") : "";
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak {peak:0.0000} ({20 * Math.Log10(peak):0.0} dBFS), clipped samples {clipped}") + where);
        Assert.True(clipped == 0, clipped + " clipped samples:\n" + s.Log);
        Assert.Contains(LogLines.SoundStarted + "dynamite", s.Log, StringComparison.Ordinal);
        Assert.Contains(LogLines.SoundStarted + "lighting", s.Log, StringComparison.Ordinal);

        // The loud moment comes first, while the hero has all its health, so the dynamite is not refused.
        // Then the hit: the barrel dropped over the hero (moved off the line between two columns
        // first) breaks on its head, and the hero cries out.
        Assert.Matches(Regex.Escape(LogLines.SoundStarted) + "Korvan_(Hurt|Arr)", s.Log[s.Log.IndexOf(GameLogLines.DebugDropH, StringComparison.Ordinal)..]);
        foreach (var (cue, after) in new[] { ("jump", LogLines.SoundStarted + "Korvan_Ahoy"), ("barrel_remove_row", GameLogLines.DebugDropH), ("falling_barbell", GameLogLines.DebugDropH) })
        {
            double at = (Started(s, cue, after) - open).TotalSeconds;
            // The device may run dry on a slow frame and the recording then lags the log a little:
            // the cue is looked for from just before its logged start to well after it.
            double cueDb = LoudestDb(x, at - 0.05, at + 0.6);
            double backgroundDb = Db(x, at - 1.2, at - 0.25);
            double above = cueDb - backgroundDb;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{cue} at {at:0.00} s: {cueDb:0.0} dB against {backgroundDb:0.0} dB before it, {above:0.0} dB above"));
            Assert.True(above >= CueAboveBackgroundDb, $"{cue} is only {above:0.0} dB above the background");
        }
    }
}
