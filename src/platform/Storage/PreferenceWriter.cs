namespace BarrelDeck.Platform;

/// <summary>Saves snapshots of the preferences file on a background thread, so the frame loop never
/// waits on the disk. Only the newest snapshot matters: one handed over while another is being
/// written replaces any that still waits. A failing disk is logged once, when saving starts to fail,
/// and once more when it works again.</summary>
internal sealed class PreferenceWriter : IDisposable
{
    private readonly string _path;
    private readonly Log _log;
    private readonly object _gate = new();
    private readonly ManualResetEventSlim _idle = new(initialState: true);
    private Thread? _thread;
    private byte[]? _pending;
    private bool _stopping;
    private bool _failing;

    public PreferenceWriter(string path, Log log)
    {
        _path = path;
        _log = log;
    }

    /// <summary>True while nothing is waiting or being written.</summary>
    public bool IsIdle => _idle.IsSet;

    /// <summary>True after a save failed, until one succeeds.</summary>
    public bool IsFailing => Volatile.Read(ref _failing);

    public void Submit(byte[] contents)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            _pending = contents;
            _idle.Reset();
            _thread ??= StartThread();
            Monitor.Pulse(_gate);
        }
    }

    /// <summary>Waits until everything handed over is saved (or failed); false on time-out.</summary>
    public bool WaitIdle(TimeSpan timeout) => _idle.Wait(timeout);

    private Thread StartThread()
    {
        var t = new Thread(Run) { IsBackground = true, Name = "preferences writer" };
        t.Start();
        return t;
    }

    private void Run()
    {
        while (true)
        {
            byte[] contents;
            lock (_gate)
            {
                while (_pending == null && !_stopping) Monitor.Wait(_gate);
                if (_pending == null) return;
                contents = _pending;
                _pending = null;
            }
            Save(contents);
            lock (_gate)
            {
                if (_pending == null) _idle.Set();
            }
        }
    }

    private void Save(byte[] contents)
    {
        bool saved;
        string? why = null;
        try
        {
            AtomicFile.Replace(_path, contents);
            saved = true;
        }
        catch (Exception e)
        {
            // Any fault here must not end the process: the values stay in memory and the next
            // change tries again.
            saved = false;
            why = e.Message;
        }
        if (saved == !_failing) return;
        Volatile.Write(ref _failing, !saved);
        Say(saved
            ? (LogLevel.Info, $"preferences: saving to {_path} works again")
            : (LogLevel.Warning, $"preferences: cannot save to {_path} ({why}); settings are kept in memory only"));
    }

    /// <summary>Logs from this thread; a log that fails (a sink already closed at exit) is ignored.</summary>
    private void Say((LogLevel Level, string Line) what)
    {
        try { _log.Write(what.Level, what.Line); }
        catch (Exception) { /* nothing left to tell */ }
    }

    /// <summary>Saves what is waiting, then ends the thread.</summary>
    public void Dispose() => Dispose(Timeout.InfiniteTimeSpan);

    /// <summary>Saves what is waiting and ends the thread, waiting at most <paramref name="timeout"/>
    /// for a save in progress (the thread is a background one: it cannot keep the process alive).</summary>
    public void Dispose(TimeSpan timeout)
    {
        Thread? t;
        lock (_gate)
        {
            if (_stopping) return;
            _stopping = true;
            t = _thread;
            Monitor.Pulse(_gate);
        }
        t?.Join(timeout);
    }
}
