/*
 * Checks where each operating system's settings and logs go, and how an old folder's contents move
 * into a new one. The folder rules are tested without touching the disk, by passing in fake
 * lookups for environment variables and special folders. The move tests build real folders under a
 * temporary root, call FolderMove.MoveOnce and compare both the files and the lines it returns.
 */
namespace BarrelDeck.Platform.Tests;

/// <summary>Each system's folders, and the one move of the folders earlier builds used on macOS.</summary>
public sealed class AppPathsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "barrel-deck-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Nothing creates the root until a test writes a file, so the folder-rule cases reach this
    /// point without one, and deleting a missing directory would throw.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The columns are the system, the XDG base, the config folder and the state folder. An
    /// absolute XDG base is followed on Linux and Windows, while macOS keeps its Library folders
    /// regardless. A relative base is ignored on Linux, so that row expects the same folders as the
    /// unset one.
    /// </summary>
    public static TheoryData<AppPaths.OperatingSystemKind, string, string, string> Systems() => new()
    {
        { AppPaths.OperatingSystemKind.Linux, "", "/home/ann/.config/barrel-deck", "/home/ann/.local/state/barrel-deck" },
        { AppPaths.OperatingSystemKind.Linux, "/xdg", "/xdg/config/barrel-deck", "/xdg/state/barrel-deck" },
        { AppPaths.OperatingSystemKind.Linux, "relative", "/home/ann/.config/barrel-deck", "/home/ann/.local/state/barrel-deck" },
        { AppPaths.OperatingSystemKind.Windows, "", "/AppData/Roaming/barrel-deck", "/AppData/Local/barrel-deck" },
        { AppPaths.OperatingSystemKind.Windows, "/xdg", "/xdg/config/barrel-deck", "/xdg/state/barrel-deck" },
        { AppPaths.OperatingSystemKind.MacOS, "", "/home/ann/Library/Application Support/Barrel Deck", "/home/ann/Library/Logs/Barrel Deck" },
        { AppPaths.OperatingSystemKind.MacOS, "/xdg", "/home/ann/Library/Application Support/Barrel Deck", "/home/ann/Library/Logs/Barrel Deck" },
    };

    /// <param name="xdg">Where XDG_CONFIG_HOME and XDG_STATE_HOME point ("" when unset): xdg/config, xdg/state.</param>
    [Theory]
    [MemberData(nameof(Systems))]
    public void EachSystemKeepsItsFilesInItsOwnFolders(AppPaths.OperatingSystemKind system, string xdg, string config, string state)
    {
        // An empty base stands for unset variables and gives null for any name. Otherwise only the
        // two XDG names have a value: "/xdg" gives "/xdg/config" and "/xdg/state".
        string? Variable(string name) => xdg.Length == 0 ? null
            : name == "XDG_CONFIG_HOME" ? Path.Combine(xdg, "config") : name == "XDG_STATE_HOME" ? Path.Combine(xdg, "state") : null;
        // A request for any other special folder throws, so a rule that starts to depend on a new
        // one fails here instead of getting a made-up path.
        string Special(Environment.SpecialFolder folder) => folder switch
        {
            Environment.SpecialFolder.UserProfile => "/home/ann",
            Environment.SpecialFolder.ApplicationData => "/AppData/Roaming",
            Environment.SpecialFolder.LocalApplicationData => "/AppData/Local",
            _ => throw new ArgumentOutOfRangeException(nameof(folder)),
        };
        Assert.Equal(new AppPaths.Folders(config, state), AppPaths.SystemFolders(system, Variable, Special));
    }

    [Fact]
    public void EarlierFoldersAreMovedInOnceWithEverythingInThem()
    {
        string from = Path.Combine(_root, ".config", "barrel-deck");
        string to = Path.Combine(_root, "Library", "Application Support", "Barrel Deck");
        Write(Path.Combine(from, "preferences.json"), "{\"record\": 1234}");
        Write(Path.Combine(from, "preferences.json.broken-20260101-000000"), "kept aside");
        Write(Path.Combine(from, "screenshots", "shot.png"), "a picture");

        var lines = FolderMove.MoveOnce(from, to);

        // The count of 3 covers the two files and the screenshots folder with its picture.
        Assert.Equal([$"files: moved 3 entries from {from} to {to}"], lines);
        Assert.False(Directory.Exists(from));
        Assert.Equal("{\"record\": 1234}", File.ReadAllText(Path.Combine(to, "preferences.json")));
        Assert.Equal("kept aside", File.ReadAllText(Path.Combine(to, "preferences.json.broken-20260101-000000")));
        Assert.Equal("a picture", File.ReadAllText(Path.Combine(to, "screenshots", "shot.png")));
        // The first move removed the old folder, so a second call finds nothing to do and returns
        // no lines. That makes it harmless to repeat.
        Assert.Empty(FolderMove.MoveOnce(from, to));
    }

    /// <summary>A new folder that already has a file of the same name wins; the old one's stays where it
    /// was, with the old folder, and the line says so.</summary>
    [Fact]
    public void AnEntryTheNewFolderAlreadyHasStaysInTheOldOne()
    {
        // Only preferences.json exists on both sides. The log file still moves, so one clash must
        // not stop the rest, and the first line has to use the singular "1 entry".
        string from = Path.Combine(_root, "old");
        string to = Path.Combine(_root, "new");
        Write(Path.Combine(from, "preferences.json"), "old");
        Write(Path.Combine(from, "barrel-deck.log"), "old log");
        Write(Path.Combine(to, "preferences.json"), "new");

        var lines = FolderMove.MoveOnce(from, to);

        Assert.Equal([$"files: moved 1 entry from {from} to {to}",
            $"files: {to} already has preferences.json; the ones in {from} stay there"], lines);
        Assert.Equal("new", File.ReadAllText(Path.Combine(to, "preferences.json")));
        // The old copy must survive with its own text: it is neither overwritten nor deleted when
        // the new folder's file wins.
        Assert.Equal("old", File.ReadAllText(Path.Combine(from, "preferences.json")));
        Assert.Equal("old log", File.ReadAllText(Path.Combine(to, "barrel-deck.log")));
    }

    private static void Write(string path, string text)
    {
        // CreateDirectory makes missing parents and accepts a folder that exists, so files can be
        // written in any order.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
