namespace BarrelDeck.Window.Tests;

/// <summary>The game paints again only what changed since the frame before. With the frame check on,
/// it repaints now and then a frame whole, off screen, and compares: on the menu, in play with barrels,
/// a barbell, a sinking row, lightning and a freeze, and after a resize, every frame painted in part
/// must match the whole repaint.</summary>
public class PartialRepaintWindowTests
{
    [Fact]
    public void FramesPaintedInPartMatchTheWholeRepaintThroughMenuPlayEffectsAndAResize()
    {
        using var s = GameWindow.Run($$"""
            wait_log '{{LogLines.Window}}' 20
            wait_count '{{LogLines.FrameCheck}}' 3 40
            """ + "\n" + GameWindow.StartGame + $$"""
            n() { count '{{LogLines.FrameCheck}}'; }
            more() { local want=$(( $(n) + $1 )); wait_count '{{LogLines.FrameCheck}}' $want 60 || exit 93; }
            more 2
            key_then b '{{GameLogLines.DebugBarbell}}' 10; more 2
            key_then f '{{GameLogLines.DebugFill}}' 10; wait_log '{{GameLogLines.DebugRowSank}}' 40; more 2
            key_then l '{{GameLogLines.DebugLightning}}' 10; more 1
            press 3; more 2
            hold Left 0.6; more 2
            xdotool windowsize $WIN 1000 700
            wait_log '{{GameLogLines.CameraFitted}}1000x700' 30
            more 3
            """, arguments: "--debug-keys", environment: new Dictionary<string, string?> { ["BARREL_DECK_CHECK_FRAMES"] = "1" });

        Assert.True(s.ExitCode == 0, s.Output + s.Log);
        var checks = s.Log.Split('\n').Where(l => l.Contains("frame check:", StringComparison.Ordinal)).ToList();
        Assert.True(checks.Count >= 20, $"only {checks.Count} frame checks:\n{s.Log}");
        Assert.All(checks, l => Assert.Contains("matches it painted whole", l, StringComparison.Ordinal));
    }
}
