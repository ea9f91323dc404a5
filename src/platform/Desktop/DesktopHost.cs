namespace BarrelDeck.Platform.Desktop;

/// <summary>Options of the desktop window.</summary>
public sealed record DesktopOptions
{
    public string Title { get; init; } = "Barrel Deck";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string AssetsDirectory { get; init; } = AppPaths.AssetsDirectory;
    public ulong Seed { get; init; } = (ulong)Environment.TickCount64;
    /// <summary>The program's command line, handed to the scene as <see cref="LaunchArguments"/>.</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];
    /// <summary>Lines for the log about start options that could not be used.</summary>
    public IReadOnlyList<string> Warnings { get; init; } = [];
}

/// <summary>Runs a scene in a desktop window with MonoGame.</summary>
public static class DesktopHost
{
    /// <summary>Opens the window and runs the scene built by <paramref name="build"/> until the window
    /// closes. Returns the process exit code; a missing display is one clear line, not a stack trace.</summary>
    public static int Run(Action<Scene> build, DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(build);
        ArgumentNullException.ThrowIfNull(options);
        var startup = new StartupTimes();
        if (MissingDisplay() is { } why) return NoDisplay(options, why);
        X11Display.KeepSdlOnX11();
        var log = new Log().AddSink(new ConsoleLogSink(), LogLevel.Info);
        var moved = AppPaths.MoveEarlierFolders(); // before the log opens in the new folder
        using var file = new FileLogSink(AppPaths.LogFile);
        log.AddSink(file, LogLevel.Debug);
        log.Info($"{options.Title} {AppVersion.Text} starting; log file {file.Path}");
        foreach (var line in moved) log.Info(line);
        foreach (var warning in options.Warnings) log.Warning(warning);
        startup.Mark("log");
        DesktopGame game;
        try
        {
            StreamingSoundOutput.OpenEarly(log);
            game = new DesktopGame(build, options, log, startup);
        }
        catch (Exception e) when (IsNoDisplay(e))
        {
            return NoDisplay(options, FirstLine(e.Message));
        }
        CloseGuard? guard = null;
        using (game)
        {
            try
            {
                game.Run();
            }
            catch (Exception e) when (IsNoDisplay(e))
            {
                Console.Error.WriteLine($"{options.Title} could not open its window ({FirstLine(e.Message)}). Run it on a desktop, or under xvfb-run -a.");
                return 2;
            }
            catch (SceneBuildException e)
            {
                log.Error(e.Message);
                return 3;
            }
            finally
            {
                // Services that hold files or connections finish while the log is still open.
                SharedLiveClient.Destroy();
                if (game.Scene?.GetService<IPreferenceStore>() is IDisposable store) store.Dispose();
            }
            // Everything is saved: a device whose close never returns ends the process rather than keep it.
            guard = new CloseGuard(log, CloseGuard.Patience, () => Environment.Exit(0));
        }
        guard.Dispose();
        log.Info($"{options.Title} closed");
        return 0;
    }

    private static int NoDisplay(DesktopOptions options, string why)
    {
        Console.Error.WriteLine($"{options.Title}{LogLines.NeedsDisplay}{why}). Run it on a desktop, or under xvfb-run -a.");
        return 2;
    }

    /// <summary>Why no window can be opened on this Linux session, or null. SDL would otherwise fall back
    /// to an invisible driver and run with nobody able to see it: with no display named, and with an
    /// X display named that does not answer (unless Wayland is there for SDL to try next).</summary>
    private static string? MissingDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string driver = Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") ?? "";
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        bool x11 = display.Length > 0;
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return driver switch
        {
            "" when !x11 && !wayland => "neither DISPLAY nor WAYLAND_DISPLAY is set",
            "x11" when !x11 => "DISPLAY is not set",
            "wayland" when !wayland => "WAYLAND_DISPLAY is not set",
            "x11" => X11Display.WhyNotOpen(display),
            "" when x11 && !wayland => X11Display.WhyNotOpen(display),
            _ => null,
        };
    }

    private static bool IsNoDisplay(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
        {
            var m = x.Message;
            if (x is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException) return true;
            if (m.Contains("SDL", StringComparison.OrdinalIgnoreCase) || m.Contains("display", StringComparison.OrdinalIgnoreCase)
                || m.Contains("video", StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    private static string FirstLine(string s) => s.Split('\n')[0].Trim();
}
