namespace BarrelDeck.Window.Tests;

/// <summary>What a desktop player reaches for first: the mouse over a button lights it, Enter on the
/// menu starts a game, Esc pauses and resumes it, and the hero held against the left wall stays on
/// the deck, clear of the joystick.</summary>
public class DesktopHabitsWindowTests
{
    // Points of the 1280×720 window: the pause button, just above the Play plank (where its glow
    // shows), and the skills parchment beside the menu.
    private static readonly (int X, int Y) s_pause = (1222, 56), s_overPlay = (350, 276), s_skillsPanel = (1000, 420);
    private const int JoystickRight = 120; // the joystick as the HUD lays it out at 1280 × 720

    [Fact]
    public void HoverLightsPlayEnterStartsEscPausesAndResumesAndTheLeftWallKeepsTheHeroOnDeck()
    {
        // The picture of the hover is taken once the game says the pointer is over Play (a busy machine
        // may bring the move a frame or two after the F12 sent after it); the paused field is watched
        // for 0.8 s.
        using var s = GameWindow.Run($$"""
            wait_log '{{LogLines.FirstFrameDrawn}}' 20
            xdotool mousemove 900 650
            shot
            over=$(next '{{LogLines.PointerOver}}Play')
            xdotool mousemove 350 330
            wait_count '{{LogLines.PointerOver}}Play' $over 10 || exit 93
            shot
            still=$(next '{{GameLogLines.DebugHeroStill}}')
            key_then Return '{{GameLogLines.GameStarted}}' 6 || exit 91
            wait_count '{{GameLogLines.DebugHeroStill}}' $still 10
            shot
            key_then s '{{GameLogLines.DebugSpawnerHeld}}' 5 || exit 91
            still=$(next '{{GameLogLines.DebugHeroStill}}')
            # Left until the game has the hero near the wall (at x -4.7), then pressed against it a while.
            hold_until Left left -4.6 10 || exit 94
            hold Left 0.5
            wait_count '{{GameLogLines.DebugHeroStill}}' $still 10
            shot
            key_then Escape '{{GameLogLines.GamePaused}}' 6 || exit 91
            shot
            sleep 0.8
            shot
            key_then Escape '{{GameLogLines.GameResumed}}' 6 || exit 91
            shot
            """, arguments: "--debug-keys");
        Assert.True(s.ExitCode == 0, s.Output + s.Log);
        var shots = s.Screenshots();
        Assert.True(shots.Count == 7, "expected seven screenshots:\n" + s.Log);
        var (menu, hovered, playing, atWall, paused, stillPaused, resumed) = (shots[0], shots[1], shots[2], shots[3], shots[4], shots[5], shots[6]);

        // The pointer over Play lights the gold ring round it, just above its top edge (read as the median of a small square, which a
        // snowflake passing there does not change).
        var calm = GameWindow.MedianPixel(menu, s_overPlay.X, s_overPlay.Y, 7);
        var lit = GameWindow.MedianPixel(hovered, s_overPlay.X, s_overPlay.Y, 7);
        Assert.True(lit.R + lit.G > calm.R + calm.G + 40, $"no glow over Play under the pointer: {lit} vs {calm}");

        // Enter pressed Play: the menu's parchment gave way to the open sky of the game.
        Assert.True(GameWindow.Distance(GameWindow.Pixel(menu, s_skillsPanel.X, s_skillsPanel.Y), GameWindow.Pixel(playing, s_skillsPanel.X, s_skillsPanel.Y)) > 60, "Enter did not start a game");

        // Held left for two seconds the hero stands at the wall, right of the joystick, on the deck.
        var start = GameWindow.HeroBandana(playing) ?? throw new Xunit.Sdk.XunitException("the hero is not seen after Play");
        var wall = GameWindow.HeroBandana(atWall) ?? throw new Xunit.Sdk.XunitException("the hero is not seen at the left wall (behind the joystick or off screen)");
        Assert.InRange(wall.X, JoystickRight + 10, start.X - 200);
        Assert.InRange(wall.Y, start.Y - 6, start.Y + 6);

        // Esc: the pause button shows the play icon and the whole picture stands still; Esc again
        // brings the pause icon back.
        Assert.True(IconChanged(atWall, paused), "Esc did not pause: the pause icon stayed");
        var a = new GameWindow.Region(paused, 0, 120, 1100, 520);
        var b = new GameWindow.Region(stillPaused, 0, 120, 1100, 520);
        int moving = a.CountDifferent(b, 30);
        Assert.True(moving < 40, $"{moving} pixels changed while paused");
        Assert.False(IconChanged(atWall, resumed), "Esc did not resume: the play icon stayed");
    }

    private static bool IconChanged(string before, string after) =>
        Enumerable.Range(-14, 29).Any(dx => GameWindow.Distance(GameWindow.Pixel(before, s_pause.X + dx, s_pause.Y), GameWindow.Pixel(after, s_pause.X + dx, s_pause.Y)) > 80);
}
