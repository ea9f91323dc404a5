namespace BarrelDeck.Platform.Tests;

/// <summary>A fresh temporary directory for one test, removed afterwards, and a log that keeps its lines.</summary>
public sealed class StorageFixture : IDisposable
{
    public StorageFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "barrel-deck-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        ConfigDirectory = Path.Combine(Root, "config");
        Log = new Log().AddSink(Lines, LogLevel.Debug);
    }

    public string Root { get; }

    /// <summary>The configuration directory under test (not created).</summary>
    public string ConfigDirectory { get; }

    public string FilePath => Path.Combine(ConfigDirectory, FilePreferenceStore.FileName);

    public MemoryLogSink Lines { get; } = new();

    public Log Log { get; }

    public FilePreferenceStore Open() => new(ConfigDirectory, Log);

    public List<string> Warnings() =>
        Lines.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Line).ToList();

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
