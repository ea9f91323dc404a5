namespace BarrelDeck.Platform;

/// <summary>Hands work from the receive loops to the main thread: items wait in a
/// <see cref="NotificationRing{T}"/> and one drain at a time is posted to the <see cref="Dispatcher"/>,
/// which runs at most <see cref="PerFrame"/> of them a frame, in arrival order, and posts itself again
/// while more wait. Items wait while the dispatcher is null and run in order once it is set.</summary>
internal sealed class NotificationPump<T>
{
    private readonly NotificationRing<T> _pending = new();
    private readonly Action<T> _run;
    private readonly Action _drain;
    private MainThreadQueue? _dispatcher;
    private int _drainPosted;

    public NotificationPump(Action<T> run, int perFrame, MainThreadQueue? dispatcher)
    {
        _run = run;
        PerFrame = perFrame;
        _dispatcher = dispatcher;
        _drain = Drain;
    }

    public int PerFrame { get; }

    /// <summary>Items waiting for the main thread.</summary>
    public int Count => _pending.Count;

    public MainThreadQueue? Dispatcher
    {
        get => _dispatcher;
        set
        {
            _dispatcher = value;
            if (value is not null && _pending.Count > 0) Post(force: true);
        }
    }

    public void Enqueue(in T item)
    {
        _pending.Enqueue(item);
        Post(force: false);
    }

    private void Post(bool force)
    {
        if (Interlocked.Exchange(ref _drainPosted, 1) == 1 && !force) return;
        if (_dispatcher is { } d) d.Post(_drain);
        else Volatile.Write(ref _drainPosted, 0);
    }

    private void Drain()
    {
        Volatile.Write(ref _drainPosted, 0);
        for (int i = 0; i < PerFrame; i++)
        {
            if (!_pending.TryDequeue(out var item)) return;
            _run(item);
        }
        if (_pending.Count > 0) Post(force: false);
    }
}
