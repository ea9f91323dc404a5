namespace BarrelDeck.Platform;

/// <summary>A session of a live source's client: one <c>Connect</c>'s background work.</summary>
internal interface ILiveSourceSession<TSession> where TSession : class
{
    /// <summary>The background work; done when the session has ended.</summary>
    Task Loop { get; }

    /// <summary>Starts the work, once <paramref name="previous"/> (the session it replaces) has stopped.</summary>
    void Start(TSession? previous);

    /// <summary>Ends the connection or the attempt and waits for the work to end.</summary>
    Task StopAsync();
}

/// <summary>A client's current session and its two flags, as the relay's and the chat's clients keep
/// them: connecting from <see cref="Begin"/> until the session opens or is stopped, connected while
/// it is open. The flags are written under one lock by the caller's and the sessions' threads and
/// read from any thread as they are; a change made by <see cref="Begin"/>, <see cref="Stop"/> or
/// <see cref="Ended"/> is followed by <c>reportState</c>, one by <see cref="Opened"/> or
/// <see cref="ConnectionEnded"/> is the caller's to report, after its own notification. A session
/// that is no longer the current one changes nothing.</summary>
internal sealed class SessionSlot<TSession>(Action reportState) where TSession : class, ILiveSourceSession<TSession>
{
    private readonly Lock _lock = new();
    private TSession? _session;
    private volatile bool _connected, _connecting;

    public bool IsConnected => _connected;

    public bool IsConnecting => _connecting;

    public LiveConnectionState State => _connected ? LiveConnectionState.Connected
        : _connecting ? LiveConnectionState.Connecting : LiveConnectionState.Idle;

    public TSession? Current
    {
        get { lock (_lock) return _session; }
    }

    /// <summary>Makes <paramref name="session"/> the current one and starts it after the one it replaces.</summary>
    public void Begin(TSession session)
    {
        lock (_lock)
        {
            var previous = _session;
            _session = session;
            _connected = false;
            _connecting = true;
            session.Start(previous);
        }
        reportState();
    }

    /// <summary>Stops the current session in the background; both flags then read false (unless
    /// another has begun meanwhile).</summary>
    public void Stop()
    {
        TSession? session;
        lock (_lock)
        {
            session = _session;
            _session = null;
        }
        if (session is null) return;
        _ = Task.Run(async () =>
        {
            await session.StopAsync().ConfigureAwait(false);
            lock (_lock)
            {
                if (_session is not null) return;
                _connected = false;
                _connecting = false;
            }
            reportState();
        });
    }

    /// <summary>Waits for the current session's background work to end.</summary>
    public Task WhenStoppedAsync()
    {
        lock (_lock) return _session?.Loop ?? Task.CompletedTask;
    }

    /// <summary>The session's connection opened; false when it is not the current one.</summary>
    public bool Opened(TSession session)
    {
        lock (_lock)
        {
            if (_session != session) return false;
            _connected = true;
            _connecting = false;
            return true;
        }
    }

    /// <summary>A connection of the session that had opened ended: it tries again when
    /// <paramref name="retrying"/>, else it is let go. False when it is not the current one.</summary>
    public bool ConnectionEnded(TSession session, bool retrying)
    {
        lock (_lock)
        {
            if (_session != session) return false;
            _connected = false;
            _connecting = retrying;
            if (!retrying) _session = null;
            return true;
        }
    }

    /// <summary>The session's work is over: it was stopped, or its source ended.</summary>
    public void Ended(TSession session)
    {
        lock (_lock)
        {
            if (_session != session) return;
            _session = null;
            _connected = false;
            _connecting = false;
        }
        reportState();
    }
}
