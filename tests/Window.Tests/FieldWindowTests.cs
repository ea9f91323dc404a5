using System.Diagnostics;

namespace BarrelDeck.Window.Tests;

public class FieldWindowTests
{
    // Camera: centre y −1.2, half-height 5 units over 720 px → 72 px per unit, x centred at 640.
    private static (int X, int Y) CellCentre(int column, int row) =>
        ((int)(640 + (column - 4.5f) * 72), (int)(360 - (row - 4.8f + 1.2f) * 72));

    [Fact]
    public void TheWindowShowsTheDeckAndBarrelsRestingInGroundCells()
    {
        // F12 once with the field still empty, once after barrels have landed. The hero waits beside
        // the grid, where no barrel lands on it.
        var s = GameWindow.Run(GameWindow.StartGame + GameWindow.HeroOffTheGrid + """

            sleep 0.3
            xdotool keydown F12; sleep 0.08; xdotool keyup F12
            sleep 9
            xdotool keydown F12; sleep 0.08; xdotool keyup F12
            sleep 1
            import -window root "$OUT/root.png"
            """);
        Assert.True(s.ExitCode == 0, s.Output);
        var shots = s.Screenshots();
        Assert.True(shots.Count == 2, "expected two F12 screenshots in the log:\n" + s.Log);
        Assert.All(shots, p => Assert.True(File.Exists(p), p));
        Assert.Contains("window 1280x720", s.Log, StringComparison.Ordinal);

        var (empty, later) = (shots[0], shots[1]);
        // The deck under the grid differs from the sky above it.
        Assert.True(GameWindow.Distance(GameWindow.Pixel(later, 640, 690), GameWindow.Pixel(later, 640, 40)) > 60, "no deck under the grid");
        // At least one ground cell now holds a barrel: its centre changed since the empty field.
        int changed = Enumerable.Range(0, 10).Count(c =>
        {
            var (x, y) = CellCentre(c, 0);
            return GameWindow.Distance(GameWindow.Pixel(empty, x, y), GameWindow.Pixel(later, x, y)) > 60;
        });
        Assert.True(changed >= 1, "no barrel rests in a ground cell");
        Assert.True(File.Exists(Path.Combine(s.StateDir, "root.png")));
    }

    [Fact]
    public void WithoutADisplayTheGameSaysSoInOneLine()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameWindow.GameDll);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment.Remove("SDL_VIDEODRIVER");
        var dir = Directory.CreateTempSubdirectory("barrel-deck-nodisplay-").FullName;
        psi.Environment["BARREL_DECK_STATE_DIR"] = dir;
        psi.Environment["BARREL_DECK_CONFIG_DIR"] = dir;
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit(60_000);
        Assert.NotEqual(0, p.ExitCode);
        Assert.Contains("needs a display", err, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", err, StringComparison.Ordinal);
    }
}
