using Xunit.Abstractions;

namespace BarrelDeck.Window.Tests;

/// <summary>The focus, hover and press you can see, measured on pictures of every view that takes the
/// keyboard's focus (the menu, the options, the stream panel, game over): the same view grabbed
/// without and with the focus (or the pointer) on a control differs, round that control, by a ring of
/// pixels far from what was there.</summary>
public sealed class FocusWindowTests(ITestOutputHelper output)
{
    /// <summary>A pixel counts as changed when its red, green and blue move by this much together.</summary>
    private const int Changed = 120;

    /// <summary>The margin: at least this many changed pixels round the control, moved by at least
    /// <see cref="LeastMean"/> on average (a 7 px gold ring round a 260 × 84 plank changes about 5,000
    /// pixels, the brass ring round a 76 px round button over 1,100 where it crosses the panel's frame).</summary>
    private const int LeastChanged = 1000, LeastMean = 150;

    private static readonly (int X, int Y) s_options = (350, 440), s_live = (350, 626), s_play = (350, 330);

    [Fact]
    public void EveryViewShowsItsFocusedHoveredAndPressedControlByAClearRing()
    {
        using var scratch = new ScratchFolder("barrel-deck-focus-");
        // Each pair: a picture, the focus moved (or the pointer on a control), a picture. The pointer
        // waits in a corner where nothing is.
        using var s = GameWindow.Run($$"""
            wait_log '{{LogLines.FirstFrameDrawn}}' 20
            xdotool mousemove 1270 360
            sleep 0.5
            shot
            xdotool mousemove {{s_play.X}} {{s_play.Y}}
            wait_log '{{LogLines.PointerOver}}Play' 10 || exit 93
            shot
            xdotool mousedown 1
            sleep 0.2
            shot
            xdotool mousemove 1270 360; sleep 0.2; xdotool mouseup 1
            sleep 0.3
            shot
            press Down
            sleep 0.3
            shot
            {{GameWindow.Click(s_options.X, s_options.Y, GameLogLines.ViewShown + "OptionsUIPanel")}}
            xdotool mousemove 1270 360
            sleep 0.5
            shot
            press Down
            sleep 0.3
            shot
            press Escape
            wait_log '{{GameLogLines.ViewHidden}}OptionsUIPanel' 5 || exit 93
            {{GameWindow.Click(s_live.X, s_live.Y, GameLogLines.ViewShown)}}
            xdotool mousemove 1270 360
            sleep 0.5
            shot
            press Down
            sleep 0.3
            shot
            press Escape
            {{GameWindow.StartGame}}
            key_then s '{{GameLogLines.DebugSpawnerHeld}}' 5 || exit 91
            walk Left 0.3
            onto_column || exit 93
            for health in 2 1 0; do
              for try in 1 2 3; do
                key_then h '{{GameLogLines.DebugDropH}}{{GameLogLines.BarrelDropped}}' 5
                wait_log "{{GameLogLines.Health}}$health" 5 && break
              done
            done
            wait_log '{{GameLogLines.GameOverViewInPlace}}' 15 || exit 94
            xdotool mousemove 1270 360
            sleep 0.5
            shot
            press Down
            sleep 0.3
            shot
            """, scratch.Path, "--debug-keys");
        Assert.True(s.ExitCode == 0, s.Output + s.Log);
        var shots = s.Screenshots();
        Assert.True(shots.Count == 11, "expected eleven screenshots:\n" + s.Log);

        // (what, before, after, region to look in: the control's surroundings or the view's panel)
        var pairs = new (string What, int Before, int After, int X, int Y, int W, int H)[]
        {
            ("menu: Play hovered", 0, 1, 180, 260, 340, 140),
            ("menu: Play pressed", 0, 2, 180, 260, 340, 140),
            ("menu: focused by the keyboard", 3, 4, 60, 240, 600, 440),
            ("options: focused by the keyboard", 5, 6, 330, 80, 620, 540),
            ("stream panel: focused by the keyboard", 7, 8, 240, 60, 800, 600),
            ("game over: focused by the keyboard", 9, 10, 330, 130, 620, 480),
        };
        var faults = new List<string>();
        foreach (var (what, before, after, x, y, w, h) in pairs)
        {
            var a = new GameWindow.Region(shots[before], x, y, w, h);
            var b = new GameWindow.Region(shots[after], x, y, w, h);
            int n = 0;
            long sum = 0;
            for (int j = y; j < y + h; j++)
                for (int i = x; i < x + w; i++)
                {
                    int d = GameWindow.Distance(a[i, j], b[i, j]);
                    if (d <= Changed) continue;
                    n++;
                    sum += d;
                }
            string line = $"{what}: {n} pixels changed by more than {Changed} (mean {(n == 0 ? 0 : sum / n)} of 765)";
            output.WriteLine(line);
            if (n < LeastChanged || sum / Math.Max(1, n) < LeastMean) faults.Add(line);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
