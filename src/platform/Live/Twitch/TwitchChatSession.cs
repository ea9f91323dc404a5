using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;

namespace BarrelDeck.Platform;

/// <summary>One <see cref="TwitchChatClient.Connect"/>: opens the chat socket, asks for Twitch's tags
/// and commands, logs in as an anonymous <c>justinfan</c> reader and joins the channel; follows the
/// connection, reading it as a stream of CR LF lines whatever WebSocket messages carry them, answers
/// PING with PONG and, when the line has been quiet a while, sends a PING of its own; and when the
/// connection is lost (a close, a RECONNECT, a PING unanswered) or cannot be made, tries again after a
/// growing wait (<see cref="RetryBackoff"/>). The connection counts as open once the server confirms
/// the join (the JOIN echo, ROOMSTATE or the end of the names list) or the channel's first message
/// comes. Chat never ends on its own: only the client stops a session.</summary>
internal sealed class TwitchChatSession : ILiveSourceSession<TwitchChatSession>
{
    private enum Outcome { Failed, Lost, Stopped }

    private readonly TwitchChatClient _client;
    private readonly Action<Exception>? _onError;
    private readonly CancellationTokenSource _stop = new();
    private readonly RetryBackoff _backoff;
    private readonly Random _nicks;
    /// <summary>The ids of the events delivered, over every connection of the session: an event sent
    /// again (after a reconnection, say) is counted once.</summary>
    private readonly MessageIds _seenIds = new(4096);
    private volatile ITwitchChatConnection? _connection;
    private volatile bool _opened, _stopping;
    private volatile string? _dead;
    private long _openedAt, _lastHeard;
    private int _skipped;

    public TwitchChatSession(TwitchChatClient client, string channel, Uri address, Action<Exception>? onError)
    {
        _client = client;
        Channel = channel;
        Address = address;
        _onError = onError;
        var o = client.Options;
        _backoff = new RetryBackoff(o.FirstRetryDelay, o.MaxRetryDelay, o.RetryJitter, o.Seed);
        _nicks = o.Seed is { } seed ? new Random(seed ^ 0x7A17) : new Random();
    }

    /// <summary>The channel's login.</summary>
    public string Channel { get; }

    public Uri Address { get; }

    public bool Opened => _opened;

    public Task Loop { get; private set; } = Task.CompletedTask;

    public void Start(TwitchChatSession? previous) => Loop = Task.Run(() => RunAsync(previous));

    /// <summary>Closes the connection politely, ends any wait between tries and waits for the loop.</summary>
    public async Task StopAsync()
    {
        _stopping = true;
        if (_connection is { } c)
        {
            using var polite = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            try { await c.CloseAsync(polite.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException) { }
        }
        await _stop.CancelAsync().ConfigureAwait(false);
        try { await Loop.ConfigureAwait(false); }
        catch (OperationCanceledException) { }
    }

    private async Task RunAsync(TwitchChatSession? previous)
    {
        if (previous is not null) await previous.StopAsync().ConfigureAwait(false);
        byte[] buffer = ArrayPool<byte>.Shared.Rent(_client.Options.MaxLineBytes);
        try
        {
            await RetryRun.RunAsync(async () =>
                {
                    var (outcome, reason) = await FollowOnceAsync(buffer).ConfigureAwait(false);
                    return (outcome switch
                    {
                        Outcome.Stopped => RetryRun.Result.Over,
                        Outcome.Lost => RetryRun.Result.Lost,
                        _ => RetryRun.Result.Failed,
                    }, reason);
                },
                _backoff,
                (reason, again) => _client.Log.Warning($"twitch: lost the connection to #{Channel} ({reason}); {again}"),
                (reason, again) => _client.Log.Error($"twitch: could not follow #{Channel}: {reason}; {again}"),
                Report, _stop.Token).ConfigureAwait(false);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            _client.SessionEnded(this);
        }
    }

    private void Report(Exception error) => RetryRun.Report(_onError, error, _client.Log, "twitch");

    private async Task<(Outcome, string)> FollowOnceAsync(byte[] buffer)
    {
        var options = _client.Options;
        _opened = false;
        _dead = null;
        _skipped = 0;
        ITwitchChatConnection connection;
        using (var opening = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
        {
            opening.CancelAfter(options.ConnectTimeout);
            try { connection = await _client.Transport.OpenAsync(Address, opening.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested) { return (Outcome.Stopped, "disconnected"); }
            catch (OperationCanceledException) { return (Outcome.Failed, $"no answer from the chat server within {options.ConnectTimeout.TotalSeconds:0.#} s"); }
            catch (Exception e) { return (Outcome.Failed, Describe(e)); }
        }
        _connection = connection;
        long since = Stopwatch.GetTimestamp();
        Volatile.Write(ref _lastHeard, since);
        using var watching = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        var watchdog = Task.Run(() => WatchAsync(connection, since, watching.Token));
        (Outcome, string) result;
        try
        {
            string nick = "justinfan" + _nicks.Next(10_000, 100_000).ToString(CultureInfo.InvariantCulture);
            foreach (string hello in (string[])["CAP REQ :twitch.tv/tags twitch.tv/commands", "PASS anonymous", $"NICK {nick}", $"JOIN #{Channel}"])
                await SendLineAsync(connection, hello).ConfigureAwait(false);
            result = await ReceiveAsync(connection, buffer).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested) { result = (Outcome.Stopped, "disconnected"); }
        catch (LiveConnectionException e) { result = (Outcome.Failed, e.Message); }
        catch (Exception e) { result = (Opened ? Outcome.Lost : Outcome.Failed, _dead ?? Describe(e)); }
        finally
        {
            _connection = null;
            await watching.CancelAsync().ConfigureAwait(false);
            try { await watchdog.ConfigureAwait(false); }
            catch (OperationCanceledException) { }
            connection.Dispose();
        }
        if (_stopping) result = (Outcome.Stopped, "disconnected");
        if (_skipped > options.SkipLogLines) _client.Log.Warning($"twitch: {_skipped} lines skipped on this connection in all");
        if (Opened)
        {
            if (result.Item1 == Outcome.Stopped) _client.Log.Info($"twitch: left #{Channel}");
            else if (Stopwatch.GetElapsedTime(_openedAt) >= options.StableConnection) _backoff.Reset();
            _client.ConnectionEnded(this, retrying: result.Item1 != Outcome.Stopped);
        }
        return result;
    }

    /// <summary>Reads lines until the connection ends; a line split across messages is joined, and
    /// several in one message are each read.</summary>
    private async Task<(Outcome, string)> ReceiveAsync(ITwitchChatConnection connection, byte[] buffer)
    {
        int max = _client.Options.MaxLineBytes;
        int filled = 0;
        long oversized = 0;
        while (true)
        {
            if (filled == max)
            {
                // No line break in the whole buffer: the line is dropped up to its end.
                if (oversized == 0) Note(""); // counted when its end comes
                oversized += filled;
                filled = 0;
            }
            var r = await connection.ReceiveAsync(buffer.AsMemory(filled, max - filled), _stop.Token).ConfigureAwait(false);
            if (r.MessageType == WebSocketMessageType.Close)
            {
                if (_dead is { } dead) return (Opened ? Outcome.Lost : Outcome.Failed, dead);
                if (!Opened) throw new LiveConnectionException("the chat server closed the connection before the channel was joined");
                return (Outcome.Lost, "the chat server closed it");
            }
            Volatile.Write(ref _lastHeard, Stopwatch.GetTimestamp());
            int start = 0, end = filled + r.Count;
            for (int i = filled; i < end; i++)
            {
                if (buffer[i] != (byte)'\n') continue;
                var line = buffer.AsSpan(start, i - start);
                if (line.Length > 0 && line[^1] == '\r') line = line[..^1];
                start = i + 1;
                if (oversized > 0)
                {
                    SkipLong(oversized + line.Length + 2);
                    oversized = 0;
                    continue;
                }
                if (Handle(line, out string? pong) is { } reason) return (Outcome.Lost, reason);
                if (pong is not null) await SendLineAsync(connection, pong).ConfigureAwait(false);
            }
            filled = end - start;
            if (start > 0 && filled > 0) buffer.AsSpan(start, filled).CopyTo(buffer);
            await _client.WaitForRoomAsync(_stop.Token).ConfigureAwait(false);
        }
    }

    /// <summary>Handles one line; returns a reason when it ends the connection, and the answer to send in <paramref name="reply"/>.</summary>
    private string? Handle(ReadOnlySpan<byte> bytes, out string? reply)
    {
        reply = null;
        string text = Encoding.UTF8.GetString(bytes);
        if (!TwitchLineReader.TryRead(text, Channel, out var line, out string? problem))
        {
            Skip(problem!, text);
            return null;
        }
        switch (line.Kind)
        {
            case TwitchLineKind.Ping:
                reply = line.Text is { Length: > 0 } token ? "PONG :" + token : "PONG";
                return null;
            case TwitchLineKind.Reconnect:
                return "the chat server asked to reconnect";
            case TwitchLineKind.Joined:
                Open("the server confirmed the join");
                return null;
            case TwitchLineKind.Refused when !Opened:
                throw new LiveConnectionException($"the chat server refused: {line.Text}");
            case TwitchLineKind.Refused:
                Note($"twitch: the chat server says: {line.Text}");
                return null;
            case TwitchLineKind.Unknown:
                Skip($"unknown command {line.Text}", text);
                return null;
            case TwitchLineKind.Chat or TwitchLineKind.Subscription or TwitchLineKind.GiftedSubscriptions or TwitchLineKind.Raid:
                Open("the channel's first message came");
                if (line.MessageId == 0 || _seenIds.Add(line.MessageId)) _client.Deliver(this, line);
                return null;
            default:
                return null;
        }
    }

    /// <summary>Sends our PING when the line has been quiet, and ends a connection whose server does not
    /// confirm the join in time or does not answer the PING.</summary>
    private async Task WatchAsync(ITwitchChatConnection connection, long since, CancellationToken stop)
    {
        var o = _client.Options;
        var tick = TimeSpan.FromMilliseconds(Math.Clamp(Math.Min(o.PongTimeout.TotalMilliseconds, o.QuietBeforePing.TotalMilliseconds) / 4, 10, 1000));
        long pingSent = 0;
        while (!stop.IsCancellationRequested)
        {
            await Task.Delay(tick, stop).ConfigureAwait(false);
            long heard = Volatile.Read(ref _lastHeard);
            if (!Opened)
            {
                if (Stopwatch.GetElapsedTime(since) < o.JoinTimeout) continue;
                Abandon(connection, $"the chat server did not confirm the join within {o.JoinTimeout.TotalSeconds:0.#} s");
                return;
            }
            if (pingSent != 0 && heard > pingSent) pingSent = 0;
            if (pingSent == 0 && Stopwatch.GetElapsedTime(heard) >= o.QuietBeforePing)
            {
                pingSent = Stopwatch.GetTimestamp();
                try { await SendLineAsync(connection, "PING :tmi.twitch.tv").ConfigureAwait(false); }
                catch (Exception e) when (e is WebSocketException or ObjectDisposedException or InvalidOperationException) { }
            }
            else if (pingSent != 0 && Stopwatch.GetElapsedTime(pingSent) >= o.PongTimeout)
            {
                Abandon(connection, $"no answer to a PING within {o.PongTimeout.TotalSeconds:0.#} s");
                return;
            }
        }
    }

    private void Abandon(ITwitchChatConnection connection, string why)
    {
        _dead = why;
        connection.Dispose(); // the pending receive fails, and the loop reads why
    }

    private ValueTask SendLineAsync(ITwitchChatConnection connection, string line) =>
        connection.SendAsync(Encoding.UTF8.GetBytes(line + "\r\n"), _stop.Token);

    private void Open(string how)
    {
        if (_opened) return;
        _opened = true;
        _openedAt = Stopwatch.GetTimestamp();
        _client.SessionOpened(this);
        _client.Log.Info($"{LogLines.TwitchFollowing}{Channel} ({how})");
    }

    private void SkipLong(long bytes)
    {
        // Its place in the budget was taken when it outgrew the buffer.
        if (_skipped <= _client.Options.SkipLogLines)
            _client.Log.Warning($"twitch: skipped a line ({bytes} bytes, over the limit of {_client.Options.MaxLineBytes})");
    }

    private void Skip(string why, string line)
    {
        Note(_skipped < _client.Options.SkipLogLines ? $"twitch: skipped a line ({why}): {LiveText.Sanitize(line, 60)}" : "");
    }

    /// <summary>One line of the connection's bounded budget of warnings; past it lines are only counted.</summary>
    private void Note(string line)
    {
        int n = ++_skipped;
        int lines = _client.Options.SkipLogLines;
        if (n <= lines && line.Length > 0) _client.Log.Warning(line);
        if (n == lines) _client.Log.Warning("twitch: further skipped lines on this connection are counted, not logged");
    }

    private static string Describe(Exception e)
    {
        string text = e.Message;
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
            if (!text.Contains(inner.Message, StringComparison.Ordinal)) text += $" ({inner.Message})";
        return LiveText.Sanitize(text, 160);
    }
}
