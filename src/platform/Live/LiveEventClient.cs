namespace BarrelDeck.Platform;

/// <summary>Follows a broadcast through the relay. <see cref="Connect"/> and <see cref="Disconnect"/>
/// return at once and work in the background; the two flags are written there and may be read from
/// any thread. An attempt keeps trying, waiting longer after each failure, until a connection opens or
/// <see cref="Disconnect"/> ends it; a connection the network loses is reported closed and tried
/// again the same way; one the relay ends (the stream is over) is not. Every notification (connection opened and closed, state changes, likes, gifts and the
/// gifts' own streak notifications) runs on the main thread through <see cref="Dispatcher"/>, in
/// arrival order; a connection that is lost delivers everything that arrived before its closed
/// notification.</summary>
public sealed class LiveEventClient : IDisposable
{
    private readonly NotificationPump<Notification> _pending;
    private readonly Action<LiveGift> _announceGift;
    private readonly SessionSlot<LiveSession> _slot;
    private LiveClientOptions _options;
    private LiveConnectionState _reportedState;

    public LiveEventClient(Log log, MainThreadQueue? dispatcher, LiveClientOptions? options = null, ILiveTransport? transport = null)
    {
        Log = log;
        _options = options ?? new LiveClientOptions();
        Transport = transport ?? new WebSocketLiveTransport();
        _slot = new SessionSlot<LiveSession>(ReportState);
        _pending = new NotificationPump<Notification>(Run, Options.NotificationsPerFrame, dispatcher);
        _announceGift = gift => Raise(GiftReceived, gift, "gift");
    }

    public Log Log { get; }

    /// <summary>The settings; a new value (another relay, say) is taken by the next <see cref="Connect"/>.</summary>
    public LiveClientOptions Options
    {
        get => Volatile.Read(ref _options);
        set => Volatile.Write(ref _options, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public ILiveTransport Transport { get; }

    /// <summary>Where notifications run: the current scene's main-thread queue. Notifications wait while
    /// it is null and run in order once it is set.</summary>
    public MainThreadQueue? Dispatcher
    {
        get => _pending.Dispatcher;
        set => _pending.Dispatcher = value;
    }

    /// <summary>The stream connection is open.</summary>
    public bool IsConnected => _slot.IsConnected;

    /// <summary>An attempt has started and has neither succeeded nor been ended by a disconnect.</summary>
    public bool IsConnecting => _slot.IsConnecting;

    public LiveConnectionState State => _slot.State;

    /// <summary>Time since the open connection last carried a message (of any kind); null while no
    /// connection is open.</summary>
    public TimeSpan? SinceLastMessage
    {
        get
        {
            var s = _slot.Current;
            return _slot.IsConnected && s is not null ? s.SinceLastMessage : null;
        }
    }

    /// <summary>The host name of the current connection or attempt.</summary>
    public string? Host => _slot.Current?.Host;

    /// <summary>The stream connection opened; the flag is <see cref="IsConnected"/> at that moment.</summary>
    public event EventHandler<bool>? ConnectionOpened;

    /// <summary>A connection that had opened closed, from either side.</summary>
    public event EventHandler<bool>? ConnectionClosed;

    public event EventHandler<LiveConnectionState>? StateChanged;

    public event EventHandler<LiveLike>? LikeReceived;

    /// <summary>A chat message, from relays that forward the chat.</summary>
    public event EventHandler<LiveChat>? ChatReceived;

    /// <summary>A new gift streak; raised before any notification of the gift itself.</summary>
    public event EventHandler<LiveGift>? GiftReceived;

    /// <summary>Starts an attempt to follow <paramref name="host"/>, closing any earlier connection or
    /// attempt first. Every failed try is logged in one line and tried again after a growing wait;
    /// the first failure of each run of them (after this call, and after each lost connection) is
    /// also passed to <paramref name="onError"/>, which may run on a worker thread. The attempt stays
    /// <see cref="LiveConnectionState.Connecting"/> throughout. A blank host name or an unusable relay
    /// address is refused: logged, passed to <paramref name="onError"/>, nothing started.</summary>
    public void Connect(string host, Action<Exception>? onError = null)
    {
        if (string.IsNullOrWhiteSpace(host))
        {
            var refusal = new ArgumentException("the host name is blank", nameof(host));
            Log.Error("live: refused to connect: the host name is blank");
            onError?.Invoke(refusal);
            return;
        }
        LiveRelayUrl relay;
        var options = Options;
        try { relay = LiveRelayUrl.Parse(options.RelayUrl, options.SendsHost); }
        catch (ArgumentException e)
        {
            Log.Error($"live: refused to connect: {e.Message}");
            onError?.Invoke(e);
            return;
        }
        var session = new LiveSession(this, host, relay, options, onError);
        _slot.Begin(session);
        Log.Info($"live: connecting to {LiveText.Sanitize(host, 40)} through {LiveText.Sanitize(relay.Masked, 160)}");
        if (EngineIoFrames.AddressProblem(session.Address) is { } problem) Log.Warning($"live: {problem}");
    }

    /// <summary>Closes the connection or ends the attempt (a wait between tries included), in the
    /// background; both flags then read false.</summary>
    public void Disconnect() => _slot.Stop();

    /// <summary>Waits for the current connection's background work to end (tests and shut-down).</summary>
    public Task WhenStoppedAsync() => _slot.WhenStoppedAsync();

    public void Dispose() => Disconnect();

    // ---- from the receive loops (worker threads) --------------------------------------------

    internal void SessionOpened(LiveSession session)
    {
        if (!_slot.Opened(session)) return;
        Enqueue(new Notification { Kind = NotificationKind.Opened, Session = session });
        ReportState();
    }

    /// <summary>A connection that had opened ended; when <paramref name="retrying"/> the session
    /// tries again, otherwise (the stream is over) it ends.</summary>
    internal void ConnectionEnded(LiveSession session, bool retrying)
    {
        bool current = _slot.ConnectionEnded(session, retrying);
        Enqueue(new Notification { Kind = NotificationKind.Closed, Session = session });
        if (current) ReportState();
    }

    /// <summary>The session's loop is over: it was stopped, or its stream ended.</summary>
    internal void SessionEnded(LiveSession session) => _slot.Ended(session);

    internal void Deliver(LiveSession session, in LiveMessage message) =>
        Enqueue(new Notification { Kind = NotificationKind.Message, Session = session, Message = message });

    /// <summary>Asks the main thread to finish the connection's idle streaks.</summary>
    internal void Watch(LiveSession session) => Enqueue(new Notification { Kind = NotificationKind.Watch, Session = session });

    /// <summary>Holds the receive loop back while the main thread has a full backlog.</summary>
    internal async ValueTask WaitForRoomAsync(CancellationToken cancel)
    {
        while (_pending.Count >= Volatile.Read(ref _options).MaxPendingNotifications)
            await Task.Delay(2, cancel).ConfigureAwait(false);
    }

    private void ReportState() =>
        Enqueue(new Notification { Kind = NotificationKind.State, State = State });

    private void Enqueue(in Notification n) => _pending.Enqueue(n);

    // ---- on the main thread ----------------------------------------------------------------

    private void Run(Notification n)
    {
        switch (n.Kind)
        {
            case NotificationKind.Message when n.Message.Kind == LiveMessageKind.Like:
                var m = n.Message;
                Raise(LikeReceived, new LiveLike(m.Count, m.Total, m.User), "like");
                break;
            case NotificationKind.Message when n.Message.Kind == LiveMessageKind.Chat:
                Raise(ChatReceived, new LiveChat(n.Message.Text ?? "", n.Message.User), "chat");
                break;
            case NotificationKind.Watch:
                try { n.Session.Streaks.FinishIdle(_announceGift); }
                catch (Exception e) { Log.Error($"live: a gift handler failed: {e}"); }
                break;
            case NotificationKind.Message:
                try { n.Session.Streaks.Apply(n.Message, _announceGift); }
                catch (Exception e) { Log.Error($"live: a gift handler failed: {e}"); }
                break;
            case NotificationKind.Opened:
                Raise(ConnectionOpened, true, "connection");
                break;
            case NotificationKind.Closed:
                n.Session.Streaks.Clear();
                Raise(ConnectionClosed, false, "disconnection");
                break;
            case NotificationKind.State when n.State != _reportedState:
                _reportedState = n.State;
                Raise(StateChanged, n.State, "state");
                break;
        }
    }

    private void Raise<T>(EventHandler<T>? handler, T value, string what)
    {
        try { handler?.Invoke(this, value); }
        catch (Exception e) { Log.Error($"live: a {what} handler failed: {e}"); }
    }
}
