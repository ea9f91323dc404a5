/*
 * Turns the command line into a scene builder and window options and hands both to the desktop
 * host, whose result becomes the exit code. An unknown scene name does not stop the start; it adds
 * a warning and the main scene is built.
 */
using BarrelDeck.Platform;
using BarrelDeck.Platform.Desktop;

namespace BarrelDeck.Game;

internal static class Program
{
    /// <summary>The scenes a start option can pick; the game's own is the default.</summary>
    private static readonly Dictionary<string, Action<Scene>> s_scenes = new(StringComparer.Ordinal)
    {
        ["main"] = MainScene.Build,
        [PistolTestScene.Name] = PistolTestScene.Build,
    };

    // The one place that picks the backend.
    private static int Main(string[] args)
    {
        if (args.Contains("--version"))
        {
            ParentConsole.WriteLine($"{new DesktopOptions().Title} {AppVersion.Text}");
            return 0;
        }
        var start = LaunchOptions.Parse(args);
        var warnings = start.Warnings.ToList();
        var build = MainScene.Build;
        // A failed lookup leaves build null, so this branch must set it again before the host
        // receives it.
        if (start.Scene is { } name && !s_scenes.TryGetValue(name, out build!))
        {
            warnings.Add($"no scene named '{LaunchOptions.Printable(name)}' (there are: {string.Join(", ", s_scenes.Keys)}); the game starts");
            build = MainScene.Build;
        }
        var options = new DesktopOptions { Arguments = args, Warnings = warnings };
        // A width or height given alone is ignored.
        if (start.Width is { } w && start.Height is { } h) options = options with { Width = w, Height = h };
        return DesktopHost.Run(build, options);
    }
}
