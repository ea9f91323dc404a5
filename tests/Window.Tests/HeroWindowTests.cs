namespace BarrelDeck.Window.Tests;

public class HeroWindowTests
{
    /// <summary>The hero's x in a screenshot: the centre of its bandana's red in the head band over
    /// the deck (the joystick's red knob left out), −1 when not seen.</summary>
    private static int HeroX(string png)
    {
        // The bandana is about 0.6 units over the centre of the hero standing on the deck.
        int top = GameWindow.WorldToScreen(0, -3.97f).Y, height = (int)(GameWindow.PixelsPerUnit / 3);
        var band = new GameWindow.Region(png, 250, top, 900, height);
        var xs = new List<int>();
        for (int x = 250; x < 1150; x++)
            for (int y = top; y < top + height; y++)
            {
                var (r, g, b) = band[x, y];
                if (r > 170 && g < 95 && b < 85) xs.Add(x);
            }
        return xs.Count > 3 ? (int)xs.Average() : -1;
    }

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
