using System.Buffers;
using System.Net.WebSockets;

namespace BarrelDeck.Platform;

/// <summary>One connection attempt and, once the relay confirms the stream, the connection: its
/// receive loop runs on a worker, parses each message and hands it to the client in arrival order.
/// Gift streaks are folded on the main thread, per connection.</summary>
internal sealed class LiveSession
{
    private readonly LiveEventClient _client;
    private readonly Action<Exception>? _onError;
    private readonly CancellationTokenSource _stop = new();
    private readonly Utf8NameCache _names = new();
    private volatile ILiveConnection? _connection;
    private volatile bool _opened, _stopping;
    private int _skipped;

    public LiveSession(LiveEventClient client, string host, Uri address, Action<Exception>? onError)
    {
        _client = client;
        Host = host;
        Address = address;
        _onError = onError;
        Streaks = new GiftStreaks(client.Log);
    }

    public string Host { get; }

    public Uri Address { get; }

    /// <summary>Main thread only.</summary>
    public GiftStreaks Streaks { get; }

    /// <summary>The relay confirmed the stream on this connection.</summary>
    public bool Opened => _opened;

    public Task Loop { get; private set; } = Task.CompletedTask;

    public void Start(LiveSession? previous) => Loop = Task.Run(() => RunAsync(previous));

    /// <summary>Closes the connection (politely when it is open) and waits for the loop to end.</summary>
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
        var options = _client.Options;
        byte[] buffer = ArrayPool<byte>.Shared.Rent(options.MaxMessageBytes);
        using var attempt = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        attempt.CancelAfter(options.ConnectTimeout);
        string? endReason = null;
        try
        {
            if (_stop.IsCancellationRequested) return;
            _connection = await _client.Transport.OpenAsync(Address, attempt.Token).ConfigureAwait(false);
            endReason = await ReceiveAsync(_connection, buffer, attempt).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested) { endReason = "disconnected"; }
        catch (Exception e) when (!Opened)
        {
            var error = e as LiveConnectionException ?? new LiveConnectionException(
                e is OperationCanceledException ? $"no answer from the relay within {options.ConnectTimeout.TotalSeconds:0.#} s" : Describe(e), e);
            _client.Log.Error($"live: could not connect to {LiveText.Sanitize(Host, 40)}: {error.Message}");
            try { _onError?.Invoke(error); }
            catch (Exception callbackFault) { _client.Log.Error($"live: the failure callback failed: {callbackFault}"); }
        }
        catch (Exception e) { endReason = Describe(e); }
        finally
        {
            _connection?.Dispose();
            ArrayPool<byte>.Shared.Return(buffer);
            if (Opened && endReason is not null) _client.Log.Info($"live: connection to {LiveText.Sanitize(Host, 40)} closed ({endReason})");
            if (_skipped > _client.Options.SkipLogLines)
                _client.Log.Warning($"live: {_skipped} messages skipped on this connection in all");
            _client.SessionEnded(this);
        }
    }

    /// <summary>Reads messages until the relay ends the stream; returns why it ended.</summary>
    private async Task<string> ReceiveAsync(ILiveConnection connection, byte[] buffer, CancellationTokenSource attempt)
    {
        int max = _client.Options.MaxMessageBytes;
        while (true)
        {
            int length = 0;
            long oversized = 0;
            ValueWebSocketReceiveResult r;
            do
            {
                if (length == max) { oversized += length; length = 0; }
                r = await connection.ReceiveAsync(buffer.AsMemory(length, max - length), attempt.Token).ConfigureAwait(false);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    if (!Opened) throw new LiveConnectionException("the relay closed the connection before confirming the stream");
                    return _stopping ? "disconnected" : "closed by the relay";
                }
                length += r.Count;
            }
            while (!r.EndOfMessage);

            if (oversized > 0) Skip($"{oversized + length} bytes, over the limit of {max}", buffer.AsSpan(0, Math.Min(length, 40)));
            else if (r.MessageType != WebSocketMessageType.Text) Skip($"binary, {length} bytes", default);
            else if (Handle(buffer.AsSpan(0, length), attempt) is { } ended) return ended;
            await _client.WaitForRoomAsync(_stop.Token).ConfigureAwait(false);
        }
    }

    /// <summary>Handles one text message; returns a reason when it ends the stream.</summary>
    private string? Handle(ReadOnlySpan<byte> json, CancellationTokenSource attempt)
    {
        if (!LiveMessageParser.TryParse(json, _names, out var m, out string? problem))
        {
            Skip(problem!, json);
            return null;
        }
        switch (m.Kind)
        {
            case LiveMessageKind.Connected when !Opened:
                _opened = true;
                attempt.CancelAfter(Timeout.InfiniteTimeSpan);
                _client.SessionOpened(this);
                _client.Log.Info($"live: connected to {LiveText.Sanitize(Host, 40)}");
                return null;
            case LiveMessageKind.Error when !Opened:
                throw new LiveConnectionException($"the relay refused: {m.Text ?? "no reason given"}");
            case LiveMessageKind.Error:
                _client.Log.Warning($"live: the relay reports: {m.Text ?? "an error"}");
                return null;
            case LiveMessageKind.Ended:
                if (!Opened) throw new LiveConnectionException($"the stream is over: {m.Text ?? "no reason given"}");
                return $"the stream ended: {m.Text ?? "no reason given"}";
            case LiveMessageKind.Like or LiveMessageKind.Gift:
                _client.Deliver(this, m);
                return null;
            default:
                return null;
        }
    }

    private void Skip(string why, ReadOnlySpan<byte> text)
    {
        int n = ++_skipped;
        int lines = _client.Options.SkipLogLines;
        if (n <= lines)
            _client.Log.Warning($"live: skipped a message ({why}): {LiveText.SanitizeUtf8(text, 60)}");
        if (n == lines)
            _client.Log.Warning("live: further skipped messages on this connection are counted, not logged");
    }

    /// <summary>The error and its causes in one line ("Unable to connect … (Connection refused)").</summary>
    private static string Describe(Exception e)
    {
        string text = e.Message;
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
            if (!text.Contains(inner.Message, StringComparison.Ordinal)) text += $" ({inner.Message})";
        return LiveText.Sanitize(text, 160);
    }
}
