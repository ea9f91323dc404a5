using System.Buffers;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;

namespace BarrelDeck.Platform;

/// <summary>One <see cref="LiveEventClient.Connect"/>: tries the relay until a connection opens,
/// waiting longer after each failure (<see cref="RetryBackoff"/>); follows the connection, whose
/// receive loop parses each message and hands it to the client in arrival order; and when the
/// network loses it, tries again the same way. It ends when the relay ends the stream or the client
/// stops it. A connection counts as open at the relay's <c>connected</c> or <c>roomInfo</c>, at the
/// first event of any kind, or once the socket has been open <see cref="LiveClientOptions.OpenGrace"/>
/// with no error; an <c>error</c> or a close before that is a refusal. Gift streaks are folded on the
/// main thread, per connection. Whatever text the relay sends (a refusal, an error, the end's or the
/// close's reason, names, excerpts) has the address's secrets hidden before it is cut, logged or put
/// in an exception.</summary>
internal sealed partial class LiveSession : ILiveSourceSession<LiveSession>
{
    private enum Outcome { Failed, Lost, Ended, Stopped }

    /// <summary>Close statuses that mean the relay's side is in trouble, not that the stream is over.</summary>
    private static readonly WebSocketCloseStatus[] s_retriedCloses =
        [WebSocketCloseStatus.EndpointUnavailable, WebSocketCloseStatus.InternalServerError, (WebSocketCloseStatus)1012, (WebSocketCloseStatus)1013];

    private readonly LiveEventClient _client;
    private readonly LiveRelayUrl _relay;
    private readonly Action<Exception>? _onError;
    private readonly CancellationTokenSource _stop = new();
    private readonly Utf8NameCache _names;
    private readonly MessageIds _seenIds;
    private readonly List<(int Start, int Length)> _parts = [];
    private readonly byte[] _head;
    private readonly RetryBackoff _backoff;
    private volatile ILiveConnection? _connection;
    private volatile bool _opened, _stopping;
    private long _openedAt, _lastMessage;
    private bool _silenceLogged;
    private int _skipped;
    private readonly SemaphoreSlim _sending = new(1, 1);
    /// <summary>Names of unknown events logged on this connection (the first of each name only).</summary>
    private readonly HashSet<string> _unknownNames = new(StringComparer.Ordinal);
    /// <summary>Sources other than TikTok that a bridge's events came from on this connection, likewise.</summary>
    private readonly HashSet<string> _otherSources = new(StringComparer.OrdinalIgnoreCase);
    private const int MaxUnknownNames = 64;

    private readonly LiveClientOptions _options;

    public LiveSession(LiveEventClient client, string host, LiveRelayUrl relay, LiveClientOptions options, Action<Exception>? onError)
    {
        _options = options;
        _client = client;
        _relay = relay;
        Host = host;
        Address = relay.For(host);
        _onError = onError;
        _backoff = new RetryBackoff(options);
        _names = new Utf8NameCache(relay.Scrub);
        _head = new byte[Math.Max(ExcerptBytes, (ExcerptLength + relay.LongestSecret) * 4)];
        _seenIds = new MessageIds(options.RememberedMessageIds);
        _engineIoAsked = EngineIoFrames.VersionAskedBy(Address);
        Streaks = new GiftStreaks(client.Log, options);
    }

    public string Host { get; }

    public Uri Address { get; }

    /// <summary>Main thread only.</summary>
    public GiftStreaks Streaks { get; }

    /// <summary>The current connection is open.</summary>
    public bool Opened => _opened;

    public Task Loop { get; private set; } = Task.CompletedTask;

    private string ShownHost => LiveText.Sanitize(Host, 40);

    /// <summary>Characters of a skipped message shown in its log line, and the bytes of an oversized
    /// one kept at least for it.</summary>
    private const int ExcerptLength = 60, ExcerptBytes = 256;

    public TimeSpan SinceLastMessage => Stopwatch.GetElapsedTime(Volatile.Read(ref _lastMessage));

    public void Start(LiveSession? previous) => Loop = Task.Run(() => RunAsync(previous));

    /// <summary>Closes the connection (politely when it is open), ends any wait between tries at once,
    /// and waits for the loop to end.</summary>
    public async Task StopAsync()
    {
        _stopping = true;
        if (_connection is { } c && Opened)
        {
            using var polite = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            try { await c.CloseAsync(polite.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException) { }
        }
        await _stop.CancelAsync().ConfigureAwait(false);
        try { await Loop.ConfigureAwait(false); }
        catch (Exception e) when (e is OperationCanceledException) { }
    }

    private async Task RunAsync(LiveSession? previous)
    {
        if (previous is not null) await previous.StopAsync().ConfigureAwait(false);
        byte[] buffer = ArrayPool<byte>.Shared.Rent(_options.MaxMessageBytes);
        try
        {
            await RetryRun.RunAsync(async () =>
                {
                    var (outcome, reason) = await FollowOnceAsync(buffer).ConfigureAwait(false);
                    return (outcome switch
                    {
                        Outcome.Ended or Outcome.Stopped => RetryRun.Result.Over,
                        Outcome.Lost => RetryRun.Result.Lost,
                        _ => RetryRun.Result.Failed,
                    }, reason);
                },
                _backoff,
                (reason, again) => _client.Log.Warning($"live: lost the connection to {ShownHost} ({reason}); {again}"),
                (reason, again) => _client.Log.Error($"{LogLines.LiveCouldNotConnect}{ShownHost}: {reason}; {again}"),
                Report, _stop.Token).ConfigureAwait(false);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            _client.SessionEnded(this);
        }
    }

    private void Report(Exception error) => RetryRun.Report(_onError, error, _client.Log, "live");

    /// <summary>One try: opens the socket and follows it until it ends; says how and why.</summary>
    private async Task<(Outcome, string)> FollowOnceAsync(byte[] buffer)
    {
        var options = _options;
        _opened = false;
        _skipped = 0;
        _engineIo = false;
        _outgoing = Outgoing.None;
        Volatile.Write(ref _pingEvery, 0);
        _unknownNames.Clear();
        _otherSources.Clear();
        ILiveConnection connection;
        using (var opening = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
        {
            opening.CancelAfter(options.ConnectTimeout);
            try { connection = await _client.Transport.OpenAsync(Address, opening.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested) { return (Outcome.Stopped, "disconnected"); }
            catch (OperationCanceledException) { return (Outcome.Failed, $"no answer from the relay within {options.ConnectTimeout.TotalSeconds:0.#} s"); }
            catch (Exception e) { return (Outcome.Failed, Describe(e)); }
        }
        _connection = connection;
        _seenIds.Clear();
        Volatile.Write(ref _lastMessage, Stopwatch.GetTimestamp());
        _silenceLogged = false;
        using var watching = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        var watch = WatchAsync(watching.Token);
        (Outcome, string) result;
        try { result = await ReceiveAsync(connection, buffer).ConfigureAwait(false); }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested) { result = (Outcome.Stopped, "disconnected"); }
        catch (LiveConnectionException e) when (!Opened) { result = (Outcome.Failed, e.Message); }
        catch (Exception e) { result = (Opened ? Outcome.Lost : Outcome.Failed, Describe(e)); }
        finally
        {
            _connection = null;
            connection.Dispose();
            await watching.CancelAsync().ConfigureAwait(false);
            await watch.ConfigureAwait(false);
        }
        if (_skipped > options.SkipLogLines) _client.Log.Warning($"live: {_skipped} messages skipped on this connection in all");
        if (Opened)
        {
            if (result.Item1 != Outcome.Lost) _client.Log.Info($"live: connection to {ShownHost} closed ({result.Item2})");
            if (result.Item1 == Outcome.Lost && Stopwatch.GetElapsedTime(_openedAt) >= options.StableConnection) _backoff.Reset();
            _client.ConnectionEnded(this, retrying: result.Item1 == Outcome.Lost && !_stop.IsCancellationRequested);
        }
        return result;
    }

    /// <summary>Sends the subscribe message, when there is one, then reads messages until the stream
    /// ends or the relay closes.</summary>
    private async Task<(Outcome, string)> ReceiveAsync(ILiveConnection connection, byte[] buffer)
    {
        // A socket.io server takes messages only once the client has joined its namespace.
        if (_engineIoAsked == 0) await SendSubscribeAsync(connection).ConfigureAwait(false);
        int max = _options.MaxMessageBytes;
        int headLength = Math.Min(max, _head.Length);
        long quietUntil = Stopwatch.GetTimestamp() + (long)(_options.OpenGrace.TotalSeconds * Stopwatch.Frequency);
        while (true)
        {
            int length = 0;
            long oversized = 0;
            ValueWebSocketReceiveResult r;
            do
            {
                if (length == max)
                {
                    if (oversized == 0) buffer.AsSpan(0, headLength).CopyTo(_head);
                    oversized += length;
                    length = 0;
                }
                var into = buffer.AsMemory(length, max - length);
                r = Opened
                    ? await connection.ReceiveAsync(into, _stop.Token).ConfigureAwait(false)
                    : await ReceiveBeforeOpenAsync(connection, into, quietUntil).ConfigureAwait(false);
                if (r.MessageType == WebSocketMessageType.Close) return Closed(connection);
                Volatile.Write(ref _lastMessage, Stopwatch.GetTimestamp());
                length += r.Count;
            }
            while (!r.EndOfMessage);

            if (oversized > 0) SkipOversized(oversized + length, _head.AsSpan(0, headLength));
            else if (r.MessageType != WebSocketMessageType.Text) Skip($"binary, {length} bytes", default);
            else if (Handle(buffer.AsSpan(0, length)) is { } ended) return (Outcome.Ended, ended);
            if (_outgoing != Outgoing.None) await SendOwedAsync(connection).ConfigureAwait(false);
            await _client.WaitForRoomAsync(_stop.Token).ConfigureAwait(false);
        }
    }

    private async Task SendSubscribeAsync(ILiveConnection connection)
    {
        if (_options.SubscribeMessage is not { Length: > 0 } subscribe) return;
        await SendAsync(connection, SubscribeText(subscribe, Host)).ConfigureAwait(false);
        _client.Log.Info($"live: sent the subscribe message to {ShownHost}");
    }

    private async Task SendOwedAsync(ILiveConnection connection)
    {
        var owed = _outgoing;
        _outgoing = Outgoing.None;
        if (owed.HasFlag(Outgoing.Join)) await SendAsync(connection, "40").ConfigureAwait(false);
        if (owed.HasFlag(Outgoing.Pong)) await SendAsync(connection, "3").ConfigureAwait(false);
        if (owed.HasFlag(Outgoing.Subscribe)) await SendSubscribeAsync(connection).ConfigureAwait(false);
    }

    /// <summary>One text message to the relay; the receive loop and the watch (pings) may both send.</summary>
    private async Task SendAsync(ILiveConnection connection, string text)
    {
        await _sending.WaitAsync(_stop.Token).ConfigureAwait(false);
        try { await connection.SendAsync(Encoding.UTF8.GetBytes(text), _stop.Token).ConfigureAwait(false); }
        finally { _sending.Release(); }
    }

    /// <summary>A receive that, when the relay stays quiet past the grace with the socket open, opens
    /// the connection and goes on waiting.</summary>
    private async ValueTask<ValueWebSocketReceiveResult> ReceiveBeforeOpenAsync(ILiveConnection connection, Memory<byte> into, long quietUntil)
    {
        var pending = connection.ReceiveAsync(into, _stop.Token);
        if (pending.IsCompleted) return pending.Result;
        var receive = pending.AsTask();
        var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), quietUntil);
        if (left > TimeSpan.Zero)
        {
            using var quiet = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            var timer = Task.Delay(left, quiet.Token);
            var first = await Task.WhenAny(receive, timer).ConfigureAwait(false);
            await quiet.CancelAsync().ConfigureAwait(false);
            if (first == receive) return await receive.ConfigureAwait(false);
        }
        if (!_stop.IsCancellationRequested) Open($"the relay is quiet and the socket open after {_options.OpenGrace.TotalSeconds:0.#} s");
        return await receive.ConfigureAwait(false);
    }

    private (Outcome, string) Closed(ILiveConnection connection)
    {
        string why = connection.CloseReason is { Length: > 0 } reason ? $": {Shown(reason, 80)}" : "";
        if (!Opened) throw new LiveConnectionException("the relay closed the connection before the stream opened" + why);
        if (_stopping) return (Outcome.Stopped, "disconnected");
        var status = connection.CloseStatus;
        if (status is { } s && Array.IndexOf(s_retriedCloses, s) >= 0) return (Outcome.Lost, $"the relay closed it with status {(int)s}{why}");
        return (Outcome.Ended, "closed by the relay" + why);
    }

    /// <summary>While the connection lasts: logs once when it has carried nothing for
    /// <see cref="LiveClientOptions.SilentAfter"/>, and has the main thread finish idle streaks.</summary>
    private async Task WatchAsync(CancellationToken cancel)
    {
        var options = _options;
        using var timer = new PeriodicTimer(options.WatchInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(cancel).ConfigureAwait(false))
            {
                await PingIfDueAsync().ConfigureAwait(false);
                if (!Opened) continue;
                _client.Watch(this);
                var quiet = SinceLastMessage;
                if (quiet < options.SilentAfter) _silenceLogged = false;
                else if (!_silenceLogged)
                {
                    _silenceLogged = true;
                    _client.Log.Warning($"live: the connection to {ShownHost} is open but has carried nothing for {quiet.TotalSeconds:0} s");
                }
            }
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>The subscribe message with <c>{host}</c> replaced by the host name escaped as a JSON
    /// string's contents, so no host name can change the message's shape.</summary>
    public static string SubscribeText(string template, string host) =>
        template.Replace(LiveRelayUrl.Placeholder, System.Text.Json.JsonEncodedText.Encode(host).ToString(), StringComparison.Ordinal);

    /// <summary>Text from the relay as it may be logged: cleaned, its secrets hidden, then cut.</summary>
    private string Shown(string relayText, int maxLength) => LiveText.Sanitize(_relay.Scrub(LiveText.Clean(relayText)), maxLength);

    private void Open(string how)
    {
        if (_opened) return;
        _opened = true;
        _openedAt = Stopwatch.GetTimestamp();
        _client.SessionOpened(this);
        _client.Log.Info($"{LogLines.LiveConnected}{ShownHost} ({how})");
    }

    /// <summary>Handles one text frame, which usually holds one message but may hold an array of them
    /// or several one after another; returns a reason when it ends the stream.</summary>
    private string? Handle(ReadOnlySpan<byte> frame)
    {
        if ((_engineIo || frame.StartsWith("0{"u8)) && EngineIoFrames.Classify(frame, out var payload) is var packet and not EngineIoFrames.Packet.None)
            return HandleEngineIo(packet, frame, payload);
        if (LiveMessageParser.TryParse(frame, _names, out var m, out string? problem)) return Handle(frame, m);
        if (problem is LiveMessageParser.NotAnObject or LiveMessageParser.TextAfterTheObject or LiveMessageParser.NotJson
            && LiveMessageParser.TrySplit(frame, _parts))
        {
            // The parts are copied out: handling one may not touch the list, but a stream may end midway.
            foreach (var (start, length) in _parts.ToArray())
            {
                var part = frame.Slice(start, length);
                if (!LiveMessageParser.TryParse(part, _names, out m, out problem)) Skip(problem!, part);
                else if (Handle(part, m) is { } ended) return ended;
            }
            return null;
        }
        Skip(problem!, frame);
        return null;
    }

    private string? Handle(ReadOnlySpan<byte> json, LiveMessage m)
    {
        string Reason(string fallback) => m.Text is { } text ? Shown(text, 80) : fallback;
        switch (m.Kind)
        {
            case LiveMessageKind.Error when !Opened:
                throw new LiveConnectionException($"the relay refused: {Reason("no reason given")}");
            case LiveMessageKind.Ended when !Opened:
                throw new LiveConnectionException($"the stream is over: {Reason("no reason given")}");
            case LiveMessageKind.Error:
                Note($"live: the relay reports: {Reason("an error")}");
                return null;
            case LiveMessageKind.Ended:
                return $"the stream ended: {Reason("no reason given")}";
        }
        Open(m.Kind switch
        {
            LiveMessageKind.Connected => "the relay confirmed the stream",
            LiveMessageKind.RoomInfo => "the relay sent the room",
            _ => "the first event came",
        });
        if (m.Kind is LiveMessageKind.Like or LiveMessageKind.Gift or LiveMessageKind.Chat)
        {
            if (m.MessageId == 0 || _seenIds.Add(m.MessageId)) _client.Deliver(this, m);
        }
        else if (m.Kind == LiveMessageKind.Unknown) SkipFirstOf(_unknownNames, m.Text!, "unknown event", "of that name", json);
        else if (m.Kind == LiveMessageKind.OtherSource) SkipFirstOf(_otherSources, m.Text!, "an event from the source", "from it", json);
        return null;
    }

    /// <summary>Skips a message with a line the first time its name comes on the connection (every
    /// time past <see cref="MaxUnknownNames"/> names), silently after that.</summary>
    private void SkipFirstOf(HashSet<string> seen, string name, string what, string later, ReadOnlySpan<byte> json)
    {
        if (seen.Count >= MaxUnknownNames) Skip($"{what} \"{Shown(name, 32)}\"", json);
        else if (seen.Add(name)) Skip($"{what} \"{Shown(name, 32)}\"; later ones {later} are skipped silently", json);
    }

    /// <summary>A message too long to read: skipped with a line, but quietly when its start names an
    /// event the game has no use for (a relay's room information, a bridge's confirmation with the
    /// room's whole gift list), which still opens the connection as it would have.</summary>
    private void SkipOversized(long bytes, ReadOnlySpan<byte> start)
    {
        var kind = LiveMessageParser.KindOfStart(start);
        if (kind is not (LiveMessageKind.Ignored or LiveMessageKind.RoomInfo or LiveMessageKind.Connected))
        {
            Skip($"{bytes} bytes, over the limit of {_options.MaxMessageBytes}", start);
            return;
        }
        _client.Log.Debug($"live: passed over a message of {bytes} bytes, over the limit, of an event the game has no use for");
        if (kind == LiveMessageKind.Connected) Open("the relay confirmed the stream");
        else if (kind == LiveMessageKind.RoomInfo) Open("the relay sent the room");
    }

    private void Skip(string why, ReadOnlySpan<byte> text)
    {
        if (_skipped < _options.SkipLogLines) Note($"live: skipped a message ({why}): {Excerpt(text, ExcerptLength)}");
        else Note("");
    }

    /// <summary>The start of a message for its log line: read far enough past the cut that a secret
    /// straddling it is hidden whole before the cut is made.</summary>
    private string Excerpt(ReadOnlySpan<byte> bytes, int maxLength)
    {
        var head = bytes[..Math.Min(bytes.Length, (maxLength + _relay.LongestSecret) * 4)];
        string s = Shown(Encoding.UTF8.GetString(head), maxLength);
        return head.Length < bytes.Length && !s.EndsWith('…') ? s + "…" : s;
    }

    /// <summary>One line of the connection's bounded budget of warnings; past it lines are only counted.</summary>
    private void Note(string line)
    {
        int n = ++_skipped;
        int lines = _options.SkipLogLines;
        if (n <= lines) _client.Log.Warning(line);
        if (n == lines) _client.Log.Warning("live: further skipped messages on this connection are counted, not logged");
    }

    /// <summary>The error and its causes in one line ("Unable to connect … (Connection refused)"),
    /// with the relay address's secrets hidden.</summary>
    private string Describe(Exception e)
    {
        string text = e.Message;
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
            if (!text.Contains(inner.Message, StringComparison.Ordinal)) text += $" ({inner.Message})";
        return LiveText.Sanitize(_relay.Scrub(text), 160);
    }
}
