namespace BarrelDeck.Window.Tests;

/// <summary>What players do to a window that a game must survive: squeezing it to one pixel, blowing
/// it up past the screen, and hammering the pause button.</summary>
public class WindowAbuseTests
{
    [Fact]
    public void ATinyOrHugeWindowAndRapidPauseClicksLeaveTheGameRunningAndDrawing()
    {
        using var s = GameWindow.Run(GameWindow.StartGame + "hold Right 1.3\n" + $$"""
            # Each size is taken by the game (its camera is fitted to it) and then kept for 0.6 s, as a
            # player's drag would keep it, before the next.
            resize() { local n=$(next "{{GameLogLines.CameraFitted}}$1x$2"); xdotool windowsize $WIN $1 $2; wait_count "{{GameLogLines.CameraFitted}}$1x$2" $n 10; sleep 0.6; }
            resize 1 720
            resize 1 1
            resize 3800 2400
            resize 1280 720
            for i in $(seq 1 9); do xdotool mousemove 1222 53 mousedown 1; sleep 0.05; xdotool mouseup 1; sleep 0.03; done
            # Each click the game takes says so; a click that fell between two frames says nothing. Once
            # a screenshot taken after them is saved, the game has read every one of them.
            {{GameWindow.Shot}}
            told=$(( $(count '{{GameLogLines.GamePaused}}') + $(count '{{GameLogLines.GameResumed}}') ))
            echo "clicks told: $told"
            # From a known state on: paused (P does what the button does).
            [ $(( told % 2 )) -eq 1 ] || key_then p '{{GameLogLines.GamePaused}}' 6 || exit 94
            # The HUD's twinkles run on real time and fade within a second: the paused picture is still
            # once the game says none is left.
            for i in $(seq 1 20); do
              {{GameWindow.Shot}}
              grep '{{GameLogLines.DebugScreenshotAccount}}' "$LOG" | tail -1 | grep -q '{{GameLogLines.HudSparkles}}0$' && break
              sleep 0.2
            done
            # the paused field is watched for 0.6 s, then the game is resumed and watched as long
            {{GameWindow.Shot}}
            sleep 0.6
            {{GameWindow.Shot}}
            key_then p '{{GameLogLines.GameResumed}}' 6 || exit 94
            {{GameWindow.Shot}}
            sleep 0.6
            {{GameWindow.Shot}}
            kill -0 $GAME && echo "still running"
            """, arguments: "--debug-keys");
        Assert.True(s.ExitCode == 0, s.Output);
        Assert.Contains("still running", s.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("[error]", s.Log, StringComparison.Ordinal);
        var shots = s.Screenshots();
        var accounts = Accounts(s.Log);
        Assert.True(shots.Count >= 5 && accounts.Count == shots.Count, $"{shots.Count} screenshots and {accounts.Count} accounts of them:\n{s.Log}");
        // The last four: paused, paused 0.6 s later, resumed, running 0.6 s later.
        var (paused, later, resumed, running) = (shots[^4], shots[^3], shots[^2], shots[^1]);
        var (pausedAt, laterAt, resumedAt, runningAt) = (accounts[^4], accounts[^3], accounts[^2], accounts[^1]);
        Assert.True(pausedAt.Sparkles == 0 && laterAt.Sparkles == 0, $"the HUD's twinkles never faded in the pause:\n{s.Log}");
        Assert.True(pausedAt.Time == laterAt.Time, $"the game's clock ran in the pause, from {pausedAt.Time} to {laterAt.Time}");
        Assert.True(runningAt.Time > resumedAt.Time && resumedAt.Time >= laterAt.Time, $"the game's clock stood still once resumed: {laterAt.Time}, {resumedAt.Time}, {runningAt.Time}");
        Assert.False(PauseIconDrawn(later, s.StateDir), "the pause icon shows in the pause");
        Assert.True(PauseIconDrawn(running, s.StateDir), "the play icon shows once resumed");
        int still = ChangedPixels(paused, later), moved = ChangedPixels(resumed, running);
        Assert.True(still < 50, $"the paused field moved: {still} pixels changed");
        Assert.True(moved > 1000, $"the resumed field stands still: {moved} pixels changed");
        // The sky is drawn at full size again: its top-left corner is not the clear colour of a
        // window that lost its drawing.
        Assert.True(GameWindow.Distance(GameWindow.Pixel(running, 400, 300), (0, 0, 0)) > 100, "nothing drawn after the resizes");
    }

    /// <summary>The game time and the HUD's live twinkles of each F12 frame, in order.</summary>
    private static List<(double Time, int Sparkles)> Accounts(string log) =>
        [.. System.Text.RegularExpressions.Regex.Matches(log, GameLogLines.DebugScreenshotAccount + @"([\d.]+) [^\n]*" + GameLogLines.HudSparkles + @"(\d+)")
            .Select(m => (double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)))];

    /// <summary>True when the picture shows the pause icon (the game runs), as the reference picture
    /// of a running game does.</summary>
    private static bool PauseIconDrawn(string png, string folder) =>
        ChangedPixels(Crop(png, PauseIcon, folder), Crop(Path.Combine(GameWindow.RepoRoot, "docs", "screenshots", "play.png"), PauseIcon, folder)) < 40;

    // The pause button's icon, inside its round frame.
    private const string PauseIcon = "30x30+1207+41";

    /// <summary>Cuts <paramref name="geometry"/> out of a picture into a file in the session's folder.</summary>
    private static string Crop(string png, string geometry, string folder)
    {
        var to = Path.Combine(folder, $"crop-{Guid.NewGuid():N}.png");
        var psi = new System.Diagnostics.ProcessStartInfo("convert") { UseShellExecute = false };
        foreach (var arg in new[] { png, "-crop", geometry, "+repage", to }) psi.ArgumentList.Add(arg);
        using var p = System.Diagnostics.Process.Start(psi)!;
        p.WaitForExit();
        return to;
    }

    /// <summary>Pixels that differ by more than a few percent between two screenshots, counted by ImageMagick.</summary>
    private static int ChangedPixels(string a, string b)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("compare") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in new[] { "-metric", "AE", "-fuzz", "6%", a, b, "null:" }) psi.ArgumentList.Add(arg);
        using var p = System.Diagnostics.Process.Start(psi)!;
        string text = p.StandardError.ReadToEnd().Trim();
        p.WaitForExit();
        Assert.True(double.TryParse(text.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture, out double n), "compare said: " + text);
        return (int)n;
    }
}
