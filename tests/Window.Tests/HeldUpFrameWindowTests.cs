namespace BarrelDeck.Window.Tests;

/// <summary>Input that arrives while a frame is held up (a slow disk, a busy machine) must not be lost.</summary>
public class HeldUpFrameWindowTests
{
    [Fact]
    public void AClickAndAKeyTappedWhileTheGameIsHeldUpStillCount()
    {
        // The game is stopped while Play is clicked and F12 tapped, so each press and its release are
        // both waiting for it when it goes on: it reads them in one go.
        using var s = GameWindow.Run($$"""
            wait_log '{{LogLines.Window}}' 20
            kill -STOP $GAME
            xdotool mousemove 350 330 mousedown 1; sleep 0.08; xdotool mouseup 1
            press F12
            kill -CONT $GAME
            wait_log '{{GameLogLines.GameStarted}}' 10 || exit 91
            wait_log '{{LogLines.ScreenshotSaved}}' 10 || exit 92
            """);
        Assert.True(s.ExitCode == 0, s.Output + s.Log);
    }
}
