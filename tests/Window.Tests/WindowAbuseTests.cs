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
            # Each click the game takes says so; a click that fell between two frames says nothing. The
            # pictures wait until all nine are told, or until no click has been told for 1.5 s (a busy
            # machine may bring the last ones late), so none lands between the two.
            said=-1; quiet=0
            for i in $(seq 1 500); do
              n=$(( $(count '{{GameLogLines.GamePaused}}') + $(count '{{GameLogLines.GameResumed}}') ))
              [ $n -ge 9 ] && break
              if [ $n -eq $said ]; then quiet=$((quiet + 1)); else quiet=0; said=$n; fi
              [ $quiet -ge 75 ] && break
              sleep 0.02
            done
            {{GameWindow.Shot}}
            # the field is watched for 0.6 s
            sleep 0.6
            {{GameWindow.Shot}}
            kill -0 $GAME && echo "still running"
            """);
        Assert.True(s.ExitCode == 0, s.Output);
        Assert.Contains("still running", s.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("[error]", s.Log, StringComparison.Ordinal);
        var shots = s.Screenshots();
        Assert.True(shots.Count == 2, "expected two screenshots:\n" + s.Log);
        // Nine clicks should leave the game paused; on a loaded machine a click can fall between two
        // frames, so what must hold is that the icon and the clock agree: the play icon with the
        // field standing still, or the pause icon with it moving.
        int changed = ChangedPixels(shots[0], shots[1]);
        bool pauseIconDrawn = ChangedPixels(Crop(shots[1], PauseIcon, s.StateDir),
            Crop(Path.Combine(GameWindow.RepoRoot, "docs", "screenshots", "play.png"), PauseIcon, s.StateDir)) < 40;
        if (pauseIconDrawn) Assert.True(changed > 1000, $"the pause icon shows but the field stands still ({changed} pixels changed)");
        else Assert.True(changed < 200, $"the play icon shows but the field moved: {changed} pixels changed");
        // The sky is drawn at full size again: its top-left corner is not the clear colour of a
        // window that lost its drawing.
        Assert.True(GameWindow.Distance(GameWindow.Pixel(shots[1], 400, 300), (0, 0, 0)) > 100, "nothing drawn after the resizes");
    }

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
