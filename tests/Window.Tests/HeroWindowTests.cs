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
        // Before the first barrels land in the way: F12, D held 0.4 s, F12, A held 0.7 s, F12.
        using var s = GameWindow.Run(GameWindow.StartGame + """

            hold() { xdotool keydown $1; sleep $2; xdotool keyup $1; }
            shot
            hold d 0.4
            shot
            hold a 0.7
            shot
            """);
        Assert.True(s.ExitCode == 0, s.Output);
        var shots = s.Screenshots();
        Assert.True(shots.Count == 3, "expected three F12 screenshots:\n" + s.Log + s.Output);
        int start = HeroX(shots[0]), right = HeroX(shots[1]), left = HeroX(shots[2]);
        // About 88 px per unit, top speed 8 units per second.
        Assert.InRange(start, 600, 680);
        Assert.True(right > start + 150, $"ran right from {start} to {right}");
        Assert.True(left < right - 250, $"ran left from {right} to {left}");
    }
}
