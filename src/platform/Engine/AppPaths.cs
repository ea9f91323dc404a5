namespace BarrelDeck.Platform;

/// <summary>Where the game keeps its files: preferences under the user's configuration directory,
/// logs and screenshots under the user's state directory (XDG on Linux, the platform's equivalent
/// elsewhere), and the assets beside the program. Overridable through BARREL_DECK_CONFIG_DIR,
/// BARREL_DECK_STATE_DIR and BARREL_DECK_ASSETS_DIR.</summary>
public static class AppPaths
{
    public const string AppFolder = "barrel-deck";

    public static string ConfigDirectory =>
        Environment.GetEnvironmentVariable("BARREL_DECK_CONFIG_DIR") is { Length: > 0 } d ? d
        : Path.Combine(Base("XDG_CONFIG_HOME", ".config", Environment.SpecialFolder.ApplicationData), AppFolder);

    public static string StateDirectory =>
        Environment.GetEnvironmentVariable("BARREL_DECK_STATE_DIR") is { Length: > 0 } d ? d
        : Path.Combine(Base("XDG_STATE_HOME", Path.Combine(".local", "state"), Environment.SpecialFolder.LocalApplicationData), AppFolder);

    public static string AssetsDirectory =>
        Environment.GetEnvironmentVariable("BARREL_DECK_ASSETS_DIR") is { Length: > 0 } d ? d : Path.Combine(AppContext.BaseDirectory, "Assets");

    public static string LogFile => Path.Combine(StateDirectory, "barrel-deck.log");

    private static string Base(string xdgVariable, string homeRelative, Environment.SpecialFolder windowsFolder)
    {
        if (Environment.GetEnvironmentVariable(xdgVariable) is { Length: > 0 } xdg && Path.IsPathRooted(xdg)) return xdg;
        if (OperatingSystem.IsWindows()) return Environment.GetFolderPath(windowsFolder);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, homeRelative);
    }
}
