using System.Diagnostics;

namespace BarrelDeck.Window.Tests;

/// <summary>What tells a player which game and which build this is: the version in the log's first
/// line, in the menu's corner and from --version, and the icon on the window.</summary>
public class ReleaseIdentityWindowTests
{
    [Fact]
    public async Task VersionOptionPrintsTheVersionAndOpensNoWindow()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameWindow.GameDll);
        psi.ArgumentList.Add("--version");
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        string output = await p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "--version did not return");
        Assert.True(p.ExitCode == 0, output + await errors);
        Assert.Equal($"Barrel Deck {AppVersion.Text}\n", output);
        Assert.Matches(@"^\d+\.\d+\.\d+", AppVersion.Text);
    }

    [Fact]
    public void TheLogTheMenuCornerAndTheWindowIconCarryTheBuild()
    {
        using var s = GameWindow.Run($$"""
            wait_log '{{LogLines.FirstFrameDrawn}}' 20
            xprop -id $WIN _NET_WM_ICON | head -2
            shot
            """);
        Assert.True(s.ExitCode == 0, s.Output);
        Assert.StartsWith($"Barrel Deck {AppVersion.Text} starting; log file", s.Log.Split('\n')[0][(s.Log.IndexOf("] ", StringComparison.Ordinal) + 2)..]);
        Assert.Contains("Icon (128 x 128)", s.Output, StringComparison.Ordinal);

        // "v1.0.0" in white, bottom right, over the sea's blue.
        var corner = new GameWindow.Region(s.Screenshots()[^1], 1160, 690, 112, 26);
        int white = 0;
        for (int y = corner.Y; y < corner.Y + corner.Height; y++)
            for (int x = corner.X; x < corner.X + corner.Width; x++)
                if (corner[x, y] is { R: > 225, G: > 225, B: > 225 }) white++;
        Assert.True(white >= 60, $"no version text in the menu's corner ({white} white pixels)");
    }
}
