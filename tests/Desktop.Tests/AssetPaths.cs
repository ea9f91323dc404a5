namespace BarrelDeck.Desktop.Tests;

/// <summary>Where the committed assets live: found from the test's folder up to the solution's.</summary>
internal static class AssetPaths
{
    public static string Assets { get; } = Path.Combine(RepoRoot(), "src", "Game", "Assets");

    public static string Sprites => Path.Combine(Assets, "Sprites");

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "BarrelDeck.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("BarrelDeck.slnx not found above " + AppContext.BaseDirectory);
    }
}
