namespace BarrelDeck.Window.Tests;

/// <summary>Both drawing paths, forced in turn, with the frame check on, on the menu, in play with
/// barrels, a barbell, a sinking row, lightning and a freeze, and after a resize. The compositor paints
/// again only what changed since the frame before, onto the back buffer where it keeps the frame shown
/// (this display's software GL does) or else into a picture of its own (forced here too): now and then
/// it repaints a frame whole, and every frame painted in part must match it. The direct path paints
/// each frame whole onto the back buffer: a compositor paints the same frames off screen beside it, and
/// its picture, painted in part or whole, must match the back buffer.</summary>
public class PartialRepaintWindowTests
{
    [Theory]
    [InlineData("compositor", null)]
    [InlineData("compositor", "picture")]
    [InlineData("direct", null)]
    public void EachDrawingPathMatchesItsCheckThroughMenuPlayEffectsAndAResize(string path, string? frameKept)
    {
        using var s = GameWindow.Run($$"""
            wait_log '{{LogLines.Window}}' 20
            wait_count '{{LogLines.FrameCheck}}' 3 40
            """ + "\n" + GameWindow.StartGame + GameWindow.HeroOffTheGrid + $$"""
            n() { count '{{LogLines.FrameCheck}}'; }
            more() { local want=$(( $(n) + $1 )); wait_count '{{LogLines.FrameCheck}}' $want 60 || exit 93; }
            more 2
            # The hero waits at the wall, where the barrels of the row filled here miss it, so the row
            # sinks and the game goes on; the barbell then falls on it.
            key_then f '{{GameLogLines.DebugFill}}' 10 || exit 94; wait_log '{{GameLogLines.DebugRowSank}}' 40 || exit 94; more 2
            key_then b '{{GameLogLines.DebugBarbell}}' 10 || exit 94; more 2
            key_then l '{{GameLogLines.DebugLightning}}' 10 || exit 94; more 1
            press 3; more 2
            hold Left 0.6; more 2
            xdotool windowsize $WIN 1000 700
            wait_log '{{GameLogLines.CameraFitted}}1000x700' 30
            more 3
            """, arguments: $"--debug-keys --drawing {path}", environment: new Dictionary<string, string?> { ["BARREL_DECK_CHECK_FRAMES"] = "1", ["BARREL_DECK_FRAME_KEPT"] = frameKept });

        Assert.True(s.ExitCode == 0, s.Output + s.Log);
        Assert.DoesNotContain(GameLogLines.GameOver, s.Log, StringComparison.Ordinal);
        Assert.Contains($"{LogLines.Drawing}{path}", s.Log, StringComparison.Ordinal);
        if (path == "compositor")
            Assert.Contains(frameKept == "picture" ? LogLines.DrawingIntoPicture : LogLines.DrawingOntoBackBuffer, s.Log, StringComparison.Ordinal);
        var checks = s.Log.Split('\n').Where(l => l.Contains(LogLines.FrameCheck, StringComparison.Ordinal)).ToList();
        Assert.True(checks.Count >= 20, $"only {checks.Count} frame checks:\n{s.Log}");
        string matches = path == "direct" ? LogLines.FrameCheckOnePassMatches : LogLines.FrameCheckMatches;
        var differing = checks.Where(l => !l.Contains(matches, StringComparison.Ordinal)).ToList();
        Assert.True(differing.Count == 0, string.Join('\n', differing));
        // The direct path is compared with frames the compositor painted in part, not only whole ones.
        if (path == "direct") Assert.True(checks.Count(l => l.EndsWith("in part", StringComparison.Ordinal)) >= 10, string.Join('\n', checks));
    }
}
