namespace BarrelDeck.Window.Tests;

/// <summary>A folder of its own under the temporary folder for one test, removed with everything in
/// it when the test is done (kept when BARREL_DECK_KEEP_TEST_FOLDERS is set, to look into).</summary>
internal sealed class ScratchFolder : IDisposable
{
    public ScratchFolder(string prefix) => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    public void Dispose() => Delete(Path);

    /// <summary>Removes a folder and what it holds; one that is already gone is fine.</summary>
    public static void Delete(string folder)
    {
        if (Environment.GetEnvironmentVariable("BARREL_DECK_KEEP_TEST_FOLDERS") is { Length: > 0 }) return;
        try { Directory.Delete(folder, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
