using System.Diagnostics;

namespace BarrelDeck.Window.Tests;

public class FieldWindowTests
{
    private static (int X, int Y) CellCentre(int column, int row) => GameWindow.WorldToScreen(column - 4.5f, row - 4.8f);

    [Fact]
    public void TheWindowShowsTheDeckAndBarrelsRestingInGroundCells()
    {
        // F12 once with the field still empty, once after a barrel from the spawner has come to rest
        // in the ground row (the developer keys say when; none is pressed). The hero waits beside the
        // grid, where no barrel lands on it.
        using var s = GameWindow.Run(GameWindow.StartGame + GameWindow.HeroOffTheGrid + $$"""

            shot
            wait_log '{{GameLogLines.DebugGroundRest}}' 30 || exit 93
            shot
            import -window root "$OUT/root.png"
            """, arguments: "--debug-keys");
        Assert.True(s.ExitCode == 0, s.Output);
        var shots = s.Screenshots();
        Assert.True(shots.Count == 2, "expected two F12 screenshots in the log:\n" + s.Log);
        Assert.All(shots, p => Assert.True(File.Exists(p), p));
        Assert.Contains(LogLines.Window + "1280x720", s.Log, StringComparison.Ordinal);

        var (empty, later) = (shots[0], shots[1]);
        // The deck under the grid differs from the sky above it.
        var deck = GameWindow.WorldToScreen(0, -5.9f);
        Assert.True(GameWindow.Distance(GameWindow.Pixel(later, deck.X, deck.Y), GameWindow.Pixel(later, 640, 40)) > 60, "no deck under the grid");
        // At least one ground cell now holds a barrel: its centre changed since the empty field.
        int changed = Enumerable.Range(0, 10).Count(c =>
        {
            var (x, y) = CellCentre(c, 0);
            return GameWindow.Distance(GameWindow.Pixel(empty, x, y), GameWindow.Pixel(later, x, y)) > 60;
        });
        Assert.True(changed >= 1, "no barrel rests in a ground cell");
        Assert.True(File.Exists(Path.Combine(s.StateDir, "root.png")));
    }

    /// <summary>A display number that no X server on this machine answers on.</summary>
    private static string AbsentDisplay() =>
        ":" + Enumerable.Range(9000, 900).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));

    public static TheoryData<string?> Displays => new() { null, "absent", "absent and long" };

    [Theory]
    [MemberData(nameof(Displays))]
    public async Task WithoutADisplayTheGameSaysSoInOneLineAndExits(string? display)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameWindow.GameDll);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment.Remove("SDL_VIDEODRIVER");
        if (display != null) psi.Environment["DISPLAY"] = AbsentDisplay() + (display == "absent and long" ? "." + new string('9', 5000) : "");
        using var scratch = new ScratchFolder("barrel-deck-nodisplay-");
        string dir = scratch.Path;
        psi.Environment["BARREL_DECK_STATE_DIR"] = dir;
        psi.Environment["BARREL_DECK_CONFIG_DIR"] = dir;
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(psi)!;
        var errText = p.StandardError.ReadToEndAsync();
        var outText = p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await p.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"with DISPLAY {psi.Environment["DISPLAY"] ?? "unset"} the game ran on unseen: {await outText}");
        }
        var (err, output) = (await errText, await outText);
        Assert.Equal(2, p.ExitCode);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1 && lines[0].Contains(LogLines.NeedsDisplay, StringComparison.Ordinal), err);
        Assert.True(lines[0].Length < 300, $"a line of {lines[0].Length} characters");
        Assert.DoesNotContain(LogLines.Window, output, StringComparison.Ordinal);
    }
}
