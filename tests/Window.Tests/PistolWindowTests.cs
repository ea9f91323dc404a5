namespace BarrelDeck.Window.Tests;

/// <summary>The recoil test scene in a real window: clicks shoot (a sound each), the pistol turns in
/// place, the cabin wall scrolls with its flight, and the debug lines appear only once F3 switches the debug view on.</summary>
public class PistolWindowTests
{
    private static int RedPixels(string png)
    {
        var r = new GameWindow.Region(png, 0, 0, 1280, 720);
        int n = 0;
        for (int y = 0; y < 720; y += 2)
            for (int x = 0; x < 1280; x += 2)
                if (r[x, y] is { R: > 200, G: < 60, B: < 60 }) n++;
        return n;
    }

    [Fact]
    public void ClicksShootAndSpinThePistolAndTheWallScrolls()
    {
        using var s = GameWindow.Run($$"""
            wait_log '{{LogLines.FirstFrameDrawn}}' 30
            shot
            # Each press is held until its shot is heard, so a slow frame cannot miss it, and the
            # release is held long enough to be seen before the next press.
            for k in 1 2 3; do
              xdotool mousemove 640 250 mousedown 1; sleep 0.08
              wait_count '{{LogLines.SoundStarted}}pistol_shot' $k 60
              xdotool mouseup 1; sleep 0.1
            done
            shot
            shot
            key_then F3 '{{GameLogLines.DebugViewOn}}' 10 || exit 91
            shot
            """, arguments: "--scene pistol-test");
        Assert.True(s.ExitCode == 0, s.Output + s.Log);
        Assert.Equal(3, s.Log.Split('\n').Count(l => l.Contains(LogLines.SoundStarted + "pistol_shot", StringComparison.Ordinal)));
        var shots = s.Screenshots();
        Assert.True(shots.Count == 4, "expected four screenshots:\n" + s.Log);
        var (rest, shot, later, debug) = (shots[0], shots[1], shots[2], shots[3]);

        // The pistol turned in place: its square round the middle changed, and no line is drawn yet.
        var middle = new GameWindow.Region(rest, 560, 300, 160, 120);
        Assert.True(new GameWindow.Region(shot, 560, 300, 160, 120).CountDifferent(middle) > 400, "the pistol did not turn");
        Assert.True(RedPixels(shot) < 20, "debug lines drawn without the debug view");
        // The wall scrolled with the pistol's flight: a patch far from the pistol changed since the
        // picture before the shots (two pictures after them may both come once the pistol has landed
        // on a busy machine, and the wall stands still then).
        var corner = new GameWindow.Region(rest, 60, 420, 240, 160);
        Assert.True(new GameWindow.Region(later, 60, 420, 240, 160).CountDifferent(corner) > 300, "the wall did not scroll");
        Assert.True(RedPixels(debug) > 40, "no recoil line in the debug view");
    }
}
