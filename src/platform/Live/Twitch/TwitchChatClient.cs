namespace BarrelDeck.Platform;

/// <summary>Reads a Twitch channel's chat, anonymously and read-only, as a second source of the show
/// beside the relay's <see cref="LiveEventClient"/>, and behaves as it does: <see cref="Connect"/> and
/// <see cref="Disconnect"/> return at once and work in the background; the two flags are written
/// there and may be read from any thread; an attempt keeps trying with a growing wait until the
/// channel is joined or <see cref="Disconnect"/> ends it, and a lost connection is reported closed and
/// tried again. Every notification runs on the main thread through <see cref="Dispatcher"/>, in
/// arrival order.</summary>
public sealed class TwitchChatClient : IDisposable
{
    private enum Kind { Event, Opened, Closed, State }

    private struct Notification
    {
        public Kind Kind;
        public TwitchLine Line;
        public LiveConnectionState State;
    }

    private readonly NotificationPump<Notification> _pending;
    private readonly SessionSlot<TwitchChatSession> _slot;
    private LiveConnectionState _reportedState;

    public TwitchChatClient(Log log, MainThreadQueue? dispatcher, TwitchChatOptions? options = null, ITwitchChatTransport? transport = null)
    {
        Log = log;
        Options = options ?? new TwitchChatOptions();
        Transport = transport ?? new WebSocketTwitchChatTransport();
        _slot = new SessionSlot<TwitchChatSession>(ReportState);
        _pending = new NotificationPump<Notification>(Run, Options.NotificationsPerFrame, dispatcher);
    }

    public Log Log { get; }

    public TwitchChatOptions Options { get; }

    public ITwitchChatTransport Transport { get; }

    /// <summary>Where notifications run; they wait while it is null.</summary>
    public MainThreadQueue? Dispatcher
    {
        get => _pending.Dispatcher;
        set => _pending.Dispatcher = value;
    }

    /// <summary>The channel is joined and its chat is being read.</summary>
    public bool IsConnected => _slot.IsConnected;

    /// <summary>An attempt has started and has neither succeeded nor been ended by a disconnect.</summary>
    public bool IsConnecting => _slot.IsConnecting;

    public LiveConnectionState State => _slot.State;

    /// <summary>The login of the channel followed or tried.</summary>
    public string? Channel => _slot.Current?.Channel;

    public event EventHandler<bool>? ConnectionOpened;

    public event EventHandler<bool>? ConnectionClosed;

    public event EventHandler<LiveConnectionState>? StateChanged;

    /// <summary>Every chat message, cheers (with their bits) included.</summary>
    public event EventHandler<TwitchChat>? ChatReceived;

    public event EventHandler<TwitchSubscription>? SubscriptionReceived;

    public event EventHandler<TwitchGiftedSubscriptions>? GiftedSubscriptionsReceived;

    public event EventHandler<TwitchRaid>? RaidReceived;

    /// <summary>Starts following the channel typed as <paramref name="channel"/> (see
    /// <see cref="TwitchChannel"/>), leaving any earlier one first. A name that is not a Twitch login,
    /// or an unusable chat address, is refused in one log line and passed to <paramref name="onError"/>;
    /// otherwise every failed try is logged and tried again, its first failure of each run passed to
    /// <paramref name="onError"/> (possibly on a worker thread).</summary>
    public void Connect(string channel, Action<Exception>? onError = null)
    {
        string? login = TwitchChannel.Normalize(channel, out string? problem);
        Uri? address = null;
        if (login is not null && !TryAddress(Options.Address, out address)) problem = $"the chat address is not a ws:// or wss:// address without a query: {TwitchChatOptions.Shown(Options.Address)}";
        if (problem is not null || login is null || address is null)
        {
            Log.Error($"twitch: refused to follow \"{LiveText.Sanitize(channel, 40)}\": {problem}");
            onError?.Invoke(new ArgumentException(problem, nameof(channel)));
            return;
        }
        _slot.Begin(new TwitchChatSession(this, login, address, onError));
        Log.Info($"twitch: joining #{login} at {address.GetLeftPart(UriPartial.Path)}");
    }

    /// <summary>Leaves the channel or ends the attempt in the background; both flags then read false.</summary>
    public void Disconnect() => _slot.Stop();

    /// <summary>Waits for the current session's background work to end (tests and shut-down).</summary>
    public Task WhenStoppedAsync() => _slot.WhenStoppedAsync();

    public void Dispose() => Disconnect();

    private static bool TryAddress(string text, out Uri? address) =>
        Uri.TryCreate(text, UriKind.Absolute, out address) && address.Scheme is "ws" or "wss" && address.Query.Length == 0 && address.UserInfo.Length == 0;

    // ---- from the session's loop (worker threads) -------------------------------------------

    internal void SessionOpened(TwitchChatSession session)
    {
        if (!_slot.Opened(session)) return;
        _pending.Enqueue(new Notification { Kind = Kind.Opened });
        ReportState();
    }

    internal void ConnectionEnded(TwitchChatSession session, bool retrying)
    {
        bool current = _slot.ConnectionEnded(session, retrying);
        _pending.Enqueue(new Notification { Kind = Kind.Closed });
        if (current) ReportState();
    }

    internal void SessionEnded(TwitchChatSession session) => _slot.Ended(session);

    internal void Deliver(TwitchChatSession session, TwitchLine line) =>
        _pending.Enqueue(new Notification { Kind = Kind.Event, Line = line });

    internal async ValueTask WaitForRoomAsync(CancellationToken cancel)
    {
        while (_pending.Count >= Options.MaxPendingNotifications)
            await Task.Delay(2, cancel).ConfigureAwait(false);
    }

    private void ReportState() => _pending.Enqueue(new Notification { Kind = Kind.State, State = State });

    // ---- on the main thread ----------------------------------------------------------------

    private void Run(Notification n)
    {
        switch (n.Kind)
        {
            case Kind.Event:
                switch (n.Line.Event)
                {
                    case TwitchChat chat: Raise(ChatReceived, chat, "chat"); break;
                    case TwitchSubscription sub: Raise(SubscriptionReceived, sub, "subscription"); break;
                    case TwitchGiftedSubscriptions gifts: Raise(GiftedSubscriptionsReceived, gifts, "gifted subscriptions"); break;
                    case TwitchRaid raid: Raise(RaidReceived, raid, "raid"); break;
                }
                break;
            case Kind.Opened:
                Raise(ConnectionOpened, true, "connection");
                break;
            case Kind.Closed:
                Raise(ConnectionClosed, false, "disconnection");
                break;
            case Kind.State when n.State != _reportedState:
                _reportedState = n.State;
                Raise(StateChanged, n.State, "state");
                break;
        }
    }

    private void Raise<T>(EventHandler<T>? handler, T value, string what)
    {
        try { handler?.Invoke(this, value); }
        catch (Exception e) { Log.Error($"twitch: a {what} handler failed: {e}"); }
    }
}
