namespace BarrelDeck.Window.Tests;

public class HeroWindowTests
{
    /// <summary>The hero's x in a screenshot, anywhere between the deck's walls (a hero that ran on
    /// past where the key was let go stands at a wall): the centre of its bandana, −1 when not seen.</summary>
    private static int HeroX(string png) => GameWindow.HeroBandana(png)?.X ?? -1;

    [Fact]
    public void TheHeroRunsRightAndLeftOnHeldKeys()
    {
        // D is held until the game says the hero has passed x 2, A until it says x -1.5: how far the
        // hero runs is the game's account, not the time a busy machine held a key. Each picture is
        // taken once the hero stands still, and the game says where it stood in that frame.
        using var s = GameWindow.Run(GameWindow.StartGame + $$"""
            key_then s '{{GameLogLines.DebugSpawnerHeld}}' 5 || exit 91
            shot
            still=$(next '{{GameLogLines.DebugHeroStill}}')
            hold_until d right 2 10 || exit 93
            wait_count '{{GameLogLines.DebugHeroStill}}' $still 10 || exit 94
            shot
            still=$(next '{{GameLogLines.DebugHeroStill}}')
            hold_until a left -1.5 10 || exit 93
            wait_count '{{GameLogLines.DebugHeroStill}}' $still 10 || exit 94
            shot
            """, arguments: "--debug-keys");
        Assert.True(s.ExitCode == 0, s.Output + s.Log);
        var shots = s.Screenshots();
        var accounts = s.ScreenshotAccounts();
        Assert.True(shots.Count == 3 && accounts.Count == 3, "expected three F12 screenshots and the game's account of each:\n" + s.Log + s.Output);
        var (start, right, left) = (accounts[0].HeroX, accounts[1].HeroX, accounts[2].HeroX);
        Assert.InRange(start, -0.5f, 0.5f);
        Assert.True(right >= 2 && left <= -1.5f, $"the game has the hero at x {start}, then {right}, then {left}");
        // Each picture shows the hero where the game says it stood.
        for (int i = 0; i < 3; i++)
        {
            int seen = HeroX(shots[i]), said = GameWindow.WorldToScreen(accounts[i].HeroX, 0).X;
            Assert.True(Math.Abs(seen - said) <= 40, $"picture {i + 1}: the hero is seen at x {seen} px, the game has it at {said} px");
        }
    }
}
