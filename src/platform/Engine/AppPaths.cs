namespace BarrelDeck.Platform;

/// <summary>Where the game keeps its files: preferences under the user's configuration folder, logs
/// and screenshots under the user's state folder, and the assets beside the program.
/// <list type="bullet">
/// <item>Linux: <c>$XDG_CONFIG_HOME/barrel-deck</c> and <c>$XDG_STATE_HOME/barrel-deck</c> (by default
/// under <c>~/.config</c> and <c>~/.local/state</c>).</item>
/// <item>Windows: <c>%APPDATA%\barrel-deck</c> and <c>%LOCALAPPDATA%\barrel-deck</c>, unless an XDG
/// variable names a folder.</item>
/// <item>macOS: <c>~/Library/Application Support/Barrel Deck</c> and <c>~/Library/Logs/Barrel Deck</c>;
/// the XDG-style folders earlier builds used there are moved in once (<see cref="FolderMove"/>).</item>
/// </list>
/// BARREL_DECK_CONFIG_DIR, BARREL_DECK_STATE_DIR and BARREL_DECK_ASSETS_DIR override them.</summary>
public static class AppPaths
{
    public const string AppFolder = "barrel-deck";
    public const string MacAppFolder = "Barrel Deck";
    public const string ConfigOverride = "BARREL_DECK_CONFIG_DIR";
    public const string StateOverride = "BARREL_DECK_STATE_DIR";

    public enum OperatingSystemKind { Linux, Windows, MacOS }

    /// <summary>The configuration and state folders.</summary>
    public readonly record struct Folders(string Config, string State);

    public static OperatingSystemKind CurrentSystem =>
        OperatingSystem.IsWindows() ? OperatingSystemKind.Windows : OperatingSystem.IsMacOS() ? OperatingSystemKind.MacOS : OperatingSystemKind.Linux;

    public static string ConfigDirectory => Override(ConfigOverride) ?? SystemFolders(CurrentSystem, Variable, Special).Config;

    public static string StateDirectory => Override(StateOverride) ?? SystemFolders(CurrentSystem, Variable, Special).State;

    public static string AssetsDirectory => Override("BARREL_DECK_ASSETS_DIR") ?? Path.Combine(AppContext.BaseDirectory, "Assets");

    public static string LogFile => Path.Combine(StateDirectory, "barrel-deck.log");

    /// <summary>The folders a system keeps the game's files in, from its environment variables and
    /// special folders (given, so each system's answer can be worked out on any).</summary>
    public static Folders SystemFolders(OperatingSystemKind system, Func<string, string?> variable, Func<Environment.SpecialFolder, string> special)
    {
        ArgumentNullException.ThrowIfNull(variable);
        ArgumentNullException.ThrowIfNull(special);
        string home = special(Environment.SpecialFolder.UserProfile);
        switch (system)
        {
            case OperatingSystemKind.MacOS:
                string library = Path.Combine(home, "Library");
                return new(Path.Combine(library, "Application Support", MacAppFolder), Path.Combine(library, "Logs", MacAppFolder));
            case OperatingSystemKind.Windows:
                return new(
                    Path.Combine(Xdg(variable, "XDG_CONFIG_HOME") ?? special(Environment.SpecialFolder.ApplicationData), AppFolder),
                    Path.Combine(Xdg(variable, "XDG_STATE_HOME") ?? special(Environment.SpecialFolder.LocalApplicationData), AppFolder));
            default:
                return XdgFolders(variable, home);
        }
    }

    /// <summary>The XDG-style folders: Linux's, and what earlier builds used on macOS.</summary>
    public static Folders XdgFolders(Func<string, string?> variable, string home)
    {
        ArgumentNullException.ThrowIfNull(variable);
        return new(
            Path.Combine(Xdg(variable, "XDG_CONFIG_HOME") ?? Path.Combine(home, ".config"), AppFolder),
            Path.Combine(Xdg(variable, "XDG_STATE_HOME") ?? Path.Combine(home, ".local", "state"), AppFolder));
    }

    /// <summary>On macOS, moves what earlier builds kept in the XDG-style folders into the system's own
    /// (each folder not overridden), once; the lines say what was moved, for the log.</summary>
    public static IReadOnlyList<string> MoveEarlierFolders()
    {
        if (CurrentSystem != OperatingSystemKind.MacOS) return [];
        var now = SystemFolders(CurrentSystem, Variable, Special);
        var before = XdgFolders(Variable, Special(Environment.SpecialFolder.UserProfile));
        var lines = new List<string>();
        if (Override(ConfigOverride) == null) lines.AddRange(FolderMove.MoveOnce(before.Config, now.Config));
        if (Override(StateOverride) == null) lines.AddRange(FolderMove.MoveOnce(before.State, now.State));
        return lines;
    }

    private static string? Override(string name) => Variable(name) is { Length: > 0 } d ? d : null;

    /// <summary>An XDG variable counts only when it names an absolute folder, as the standard says.</summary>
    private static string? Xdg(Func<string, string?> variable, string name) =>
        variable(name) is { Length: > 0 } value && Path.IsPathRooted(value) ? value : null;

    private static string? Variable(string name) => Environment.GetEnvironmentVariable(name);

    private static string Special(Environment.SpecialFolder folder) => Environment.GetFolderPath(folder);
}
