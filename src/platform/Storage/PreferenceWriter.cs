namespace BarrelDeck.Platform;

/// <summary>Saves snapshots of the preferences file on a background thread, so the frame loop never
/// waits on the disk. Only the newest snapshot matters: one handed over while another is being
/// written replaces any that still waits.
/// <para>Only the writer that holds the directory's lock saves; one that finds another game holding
/// it stops saving for good (said once), since its values would overwrite newer ones.</para>
/// <para>A failing disk is logged when saving starts to fail and once more when it works again. A
/// disk that keeps failing and recovering gets at most one failure line per <see cref="QuietTime"/>;
/// the next line counts the ones left out.</para></summary>
internal sealed class PreferenceWriter : IDisposable
{
    public static readonly TimeSpan QuietTime = TimeSpan.FromMinutes(1);

    private readonly string _path;
    private readonly Log _log;
    private readonly TimeProvider _time;
    private readonly DirectoryLock _lock = new();
    private readonly object _gate = new();
    private readonly ManualResetEventSlim _idle = new(initialState: true);
    private Thread? _thread;
    private byte[]? _pending;
    private long _pendingNumber;
    private long _submitted;
    private long _saved;
    private bool _stopping;
    private bool _locked;
    private bool _readOnly;
    private bool _failing;
    private bool _failureLogged;
    private bool _anyFailureLine;
    private long _lastFailureLine;
    private int _failuresNotLogged;
    private string? _why;

    public PreferenceWriter(string path, Log log, TimeProvider time)
    {
        _path = path;
        _log = log;
        _time = time;
    }

    /// <summary>True while nothing is waiting or being written.</summary>
    public bool IsIdle => _idle.IsSet;

    /// <summary>Snapshots handed over so far.</summary>
    public long Submitted => Interlocked.Read(ref _submitted);

    /// <summary>The number (1, 2, …, in the order handed over) of the newest snapshot saved whole.</summary>
    public long Saved => Interlocked.Read(ref _saved);

    /// <summary>True after a save failed, until one succeeds.</summary>
    public bool IsFailing => Volatile.Read(ref _failing);

    /// <summary>True once another game was found holding the directory: nothing is saved any more.</summary>
    public bool IsReadOnly => Volatile.Read(ref _readOnly);

    /// <summary>Tries to become the directory's one writer; false when another game is. Called before
    /// the first save; a directory that cannot be locked yet is tried again at each save.</summary>
    public bool TakeLock()
    {
        if (_locked) return true;
        if (IsReadOnly) return false;
        switch (_lock.TryTake(Path.GetDirectoryName(Path.GetFullPath(_path))!))
        {
            case DirectoryLock.Outcome.Held:
                _locked = true;
                AtomicFile.RemoveLeftovers(_path);
                return true;
            case DirectoryLock.Outcome.HeldByAnother:
                Volatile.Write(ref _readOnly, true);
                Say(LogLevel.Warning, $"preferences: another Barrel Deck is using {Path.GetDirectoryName(_path)}; this one reads the settings but will not save them");
                return false;
            default:
                return true;
        }
    }

    public void Submit(byte[] contents)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            if (IsReadOnly) return;
            _pending = contents;
            _pendingNumber = Interlocked.Increment(ref _submitted);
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
            long number;
            lock (_gate)
            {
                while (_pending == null && !_stopping) Monitor.Wait(_gate);
                if (_pending == null) break;
                contents = _pending;
                number = _pendingNumber;
                _pending = null;
            }
            if (TakeLock() && Save(contents)) Interlocked.Exchange(ref _saved, number);
            lock (_gate)
            {
                if (_pending == null) _idle.Set();
            }
        }
        if (_failing && !_failureLogged) LogFailure(); // the last word is the true one
        _lock.Dispose();
    }

    private bool Save(byte[] contents)
    {
        bool saved;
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
            _why = e.Message;
        }
        if (saved == !_failing)
        {
            if (_failing && !_failureLogged && QuietTimePassed()) LogFailure();
            return saved;
        }
        if (!saved)
        {
            if (QuietTimePassed()) LogFailure();
            else _failuresNotLogged++;
            // Told after the line is written: whoever sees the failure finds it in the log.
            Volatile.Write(ref _failing, true);
            return saved;
        }
        Volatile.Write(ref _failing, false);
        if (_failureLogged)
        {
            _failureLogged = false;
            Say(LogLevel.Info, $"preferences: saving to {_path} works again");
        }
        return saved;
    }

    private bool QuietTimePassed() => !_anyFailureLine || _time.GetElapsedTime(_lastFailureLine) >= QuietTime;

    private void LogFailure()
    {
        string more = _failuresNotLogged == 0 ? ""
            : $"; it also failed {_failuresNotLogged} more times since the last such line, each time working again soon after";
        Say(LogLevel.Warning, $"preferences: cannot save to {_path} ({_why}); settings are kept in memory only{more}");
        _failureLogged = true;
        _failuresNotLogged = 0;
        _anyFailureLine = true;
        _lastFailureLine = _time.GetTimestamp();
    }

    /// <summary>Logs from this thread; a log that fails (a sink already closed at exit) is ignored.</summary>
    private void Say(LogLevel level, string line)
    {
        try { _log.Write(level, line); }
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
        if (t == null) _lock.Dispose();
        else t.Join(timeout);
    }
}
