using System.Buffers;
using System.Globalization;

namespace BarrelDeck.Platform;

/// <summary>The preferences kept in a file under the configuration directory.
/// <para>Reads and writes go to memory. At the end of a frame that changed something, the store
/// hands a snapshot to its background writer, which replaces the file atomically (see
/// <see cref="AtomicFile"/>). No frame waits for a save: a process killed at any instant leaves a
/// whole file, no older than the newest save the writer had finished (<see cref="CompletedSave"/>),
/// normally a frame or two behind.</para>
/// <para>A file that cannot be used is moved aside under a dated name and the defaults are used. Of
/// a file that reads, entries that do not (and, later, entries read as another type than they were
/// stored with) are dropped and the rest kept, after a copy of the file as it was is put aside. A
/// directory that cannot be written leaves the values in memory. Each is logged once.</para>
/// <para>Of two games on one directory the second reads the file but never writes it
/// (see <see cref="PreferenceWriter"/>).</para></summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore, IFrameHook, IDisposable
{
    public const string FileName = "preferences.json";

    /// <summary>How long closing the store (at exit) waits for the last save.</summary>
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(5);

    private readonly Log _log;
    private readonly PreferenceWriter _writer;
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private bool _dirty;
    private bool _disposed;
    private EventHandler? _onExit;

    /// <summary>The file as it was read, while some of its entries are still unchanged: what is put aside
    /// if one of them turns out to be unusable.</summary>
    private byte[]? _loaded;
    private readonly HashSet<string> _untouched = new(StringComparer.Ordinal);
    private string? _keptAside;

    public FilePreferenceStore(string directory, Log log) : this(directory, log, TimeProvider.System) { }

    internal FilePreferenceStore(string directory, Log log, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(directory);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        FilePath = Path.Combine(directory, FileName);
        _writer = new PreferenceWriter(FilePath, log, time);
        _writer.TakeLock();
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

    protected override void OnChanged(string key)
    {
        _dirty = true;
        if (_untouched.Remove(key) && _untouched.Count == 0) _loaded = null;
    }

    /// <summary>A value from the file read as another type: the reader gets its default, so the value
    /// is of no use to it and is dropped, once a copy of the file keeps it.</summary>
    protected override void OnReadAsOtherType(string key, PreferenceType stored, PreferenceType asked)
    {
        if (!_untouched.Contains(key)) return;
        string aside = KeepAside();
        _log.Warning($"preferences: {PreferenceFile.Quoted(key)} in {FilePath} is stored as {Name(stored)} but read as {Name(asked)}; "
            + $"it reads as its default and is dropped{aside}");
        DeleteKey(key);
    }

    /// <summary>True when this game found another one saving to the directory: nothing is saved.</summary>
    public bool IsReadOnly => _writer.IsReadOnly;

    /// <summary>True when the file is there but this user may not read it: nothing is saved, so it
    /// is not replaced by the defaults.</summary>
    public bool KeepsFileAsItIs { get; private set; }

    /// <summary>Frames never wait for the disk: a save still in progress only means the newest
    /// snapshot waits its turn (see <see cref="PreferenceWriter"/>).</summary>
    public void OnFrameBegin() { }

    /// <summary>Snapshots handed to the writer so far; the one a frame's end hands over is numbered one more.</summary>
    public long SubmittedSaves => _writer.Submitted;

    /// <summary>The number of the newest snapshot that is whole on the disk (0 before the first).</summary>
    public long CompletedSave => _writer.Saved;

    /// <summary>Hands what this frame wrote to the writer.</summary>
    public void OnFrameEnd()
    {
        if (!_dirty || _disposed || _writer.IsReadOnly || KeepsFileAsItIs) return;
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
        byte[]? bytes;
        var dropped = new List<string>();
        try
        {
            bytes = BoundedFileReader.Read(FilePath, PreferenceFile.MaxBytes);
            if (bytes == null) return; // the first run
            Replace(PreferenceFile.Parse(bytes, dropped));
        }
        catch (UnauthorizedAccessException e)
        {
            // Not damage: the file may well be whole, only not ours to read. It is neither moved nor replaced.
            KeepsFileAsItIs = true;
            _log.Warning($"preferences: {FilePath} cannot be read ({e.Message}); started from the defaults, and nothing is saved this run, so the file stays as it is");
            return;
        }
        catch (Exception e) when (e is PreferenceFileException or IOException)
        {
            MoveAside(e.Message);
            return;
        }
        _loaded = bytes;
        _untouched.UnionWith(Values.Keys);
        if (dropped.Count > 0) LogDropped(dropped);
        if (_untouched.Count == 0) _loaded = null;
    }

    private void LogDropped(List<string> dropped)
    {
        const int Listed = 3;
        string reasons = string.Join("; ", dropped.Take(Listed)) + (dropped.Count > Listed ? $"; and {dropped.Count - Listed} more" : "");
        _log.Warning($"preferences: {dropped.Count} of the entries in {FilePath} could not be read and are dropped ({reasons}); "
            + $"the other {Values.Count} are kept{KeepAside()}");
    }

    /// <summary>Writes the file as it was read beside it, once, before a save can overwrite it; says
    /// where, as the end of a log line.</summary>
    private string KeepAside()
    {
        if (_keptAside != null) return $"; the file as it was is kept at {_keptAside}";
        if (_writer.IsReadOnly) return "; the game that saves to this directory keeps the file as it was";
        string aside = AsideName();
        try
        {
            using (var file = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
                file.Write(_loaded);
            _keptAside = aside;
            return $"; the file as it was is kept at {aside}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"; the file as it was could not be kept aside ({e.Message})";
        }
    }

    private string AsideName()
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{FilePath}.broken-{stamp}";
        for (int n = 2; Path.Exists(aside) || new FileInfo(aside).LinkTarget != null; n++) aside = $"{FilePath}.broken-{stamp}-{n}";
        return aside;
    }

    private static string Name(PreferenceType type) => type switch
    {
        PreferenceType.Int => "an integer",
        PreferenceType.Float => "a float",
        _ => "a string",
    };

    /// <summary>Keeps a broken file for the player to look at and starts from the defaults.</summary>
    private void MoveAside(string reason)
    {
        if (_writer.IsReadOnly)
        {
            _log.Warning($"preferences: {FilePath} could not be read ({reason}); started from the defaults");
            return;
        }
        string aside = AsideName();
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
