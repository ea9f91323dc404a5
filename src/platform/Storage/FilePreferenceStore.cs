using System.Buffers;
using System.Globalization;

namespace BarrelDeck.Platform;

/// <summary>The preferences kept in a file under the configuration directory.
/// <para>Reads and writes go to memory. At the end of a frame that changed something, the store
/// hands a snapshot to its background writer, which replaces the file atomically (see
/// <see cref="AtomicFile"/>); at the start of the next frame it waits for that write, which has
/// normally finished while the frame was drawn. So when a frame has completed, what it wrote is on
/// the disk, and a process killed at any instant leaves a whole file.</para>
/// <para>A file that cannot be used is moved aside under a dated name and the defaults are used; a
/// directory that cannot be written leaves the values in memory. Each is logged once.</para></summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore, IFrameHook, IDisposable
{
    public const string FileName = "preferences.json";

    /// <summary>How long a frame waits for the previous frame's write before it goes on without it.</summary>
    public static readonly TimeSpan SlowDiskWait = TimeSpan.FromSeconds(1);

    /// <summary>How long closing the store (at exit) waits for the last save.</summary>
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(5);

    private readonly Log _log;
    private readonly PreferenceWriter _writer;
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private bool _dirty;
    private bool _diskSlow;
    private bool _warnedSlow;
    private bool _disposed;
    private EventHandler? _onExit;

    public FilePreferenceStore(string directory, Log log)
    {
        ArgumentNullException.ThrowIfNull(directory);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        FilePath = Path.Combine(directory, FileName);
        _writer = new PreferenceWriter(FilePath, log);
        Load();
    }

    public string FilePath { get; }

    /// <summary>Creates the store under the user's configuration directory (or <paramref name="directory"/>),
    /// makes it the scene's <see cref="IPreferenceStore"/>, flushes it at every frame's end, and saves
    /// what is left when the process exits.</summary>
    public static FilePreferenceStore Install(Scene scene, string? directory = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var store = new FilePreferenceStore(directory ?? AppPaths.ConfigDirectory, scene.Log);
        scene.SetService<IPreferenceStore>(store);
        scene.AddFrameHook(store);
        store._onExit = (_, _) => store.Dispose();
        AppDomain.CurrentDomain.ProcessExit += store._onExit;
        return store;
    }

    protected override void OnChanged() => _dirty = true;

    /// <summary>Waits for the write the previous frame started, so that frame is complete on the disk.</summary>
    public void OnFrameBegin()
    {
        if (_disposed || _writer.IsIdle) return;
        if (_diskSlow) return; // already waited once; don't stall every frame behind a hung disk
        if (_writer.WaitIdle(SlowDiskWait)) return;
        _diskSlow = true;
        if (_warnedSlow) return;
        _warnedSlow = true;
        _log.Warning($"preferences: saving to {FilePath} takes longer than {SlowDiskWait.TotalSeconds:0.#} s; frames go on without waiting for it");
    }

    /// <summary>Hands what this frame wrote to the writer.</summary>
    public void OnFrameEnd()
    {
        if (_diskSlow && _writer.IsIdle) _diskSlow = false;
        if (!_dirty || _disposed) return;
        _dirty = false;
        _writer.Submit(PreferenceFile.Write(Values, _buffer));
    }

    /// <summary>Saves everything written so far and waits until it is on the disk (or failed).</summary>
    public void Flush()
    {
        OnFrameEnd();
        if (!_disposed) _writer.WaitIdle(Timeout.InfiniteTimeSpan);
    }

    /// <summary>True while the last save failed: the values live in memory only.</summary>
    public bool IsSavingFailing => _writer.IsFailing;

    /// <summary>Saves what is left and stops the writer; a hung disk holds it up for
    /// <see cref="ExitWait"/> at most.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        OnFrameEnd();
        _disposed = true;
        _writer.Dispose(ExitWait);
        if (_onExit != null) AppDomain.CurrentDomain.ProcessExit -= _onExit;
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath) && !Directory.Exists(FilePath)) return; // the first run
            var info = new FileInfo(FilePath);
            if (info.Exists && info.Length > PreferenceFile.MaxBytes)
            {
                MoveAside($"it is larger than {PreferenceFile.MaxBytes} bytes");
                return;
            }
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside(e.Message);
            return;
        }
        try
        {
            Replace(PreferenceFile.Parse(bytes));
        }
        catch (PreferenceFileException e)
        {
            MoveAside(e.Message);
        }
    }

    /// <summary>Keeps a broken file for the player to look at and starts from the defaults.</summary>
    private void MoveAside(string reason)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{FilePath}.broken-{stamp}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{FilePath}.broken-{stamp}-{n}";
        try
        {
            if (Directory.Exists(FilePath)) Directory.Move(FilePath, aside);
            else File.Move(FilePath, aside);
            _log.Warning($"preferences: {FilePath} could not be read ({reason}); moved it to {aside} and started from the defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"preferences: {FilePath} could not be read ({reason}) nor moved aside ({e.Message}); started from the defaults");
        }
    }
}
