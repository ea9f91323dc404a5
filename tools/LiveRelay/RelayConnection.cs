/*
 * Plays steps on one client's WebSocket, from the connection's own playback through PlayAsync and
 * from typed commands through Queue. Both end in SendAsync, which lets one message through at a
 * time, and both add to the same running like total. The shared token source marks the connection
 * as gone: cancelling it breaks off pending waits and sends.
 */
using System.Net.WebSockets;
using System.Text;

namespace BarrelDeck.LiveRelay;

/// <summary>One client of the relay. Its playback and the streamer's console both send on it, one
/// message at a time.</summary>
internal sealed class RelayConnection(int id, WebSocket socket, CancellationTokenSource gone)
{
    /// <summary>
    /// A WebSocket allows only one outstanding send, so concurrent senders have to take turns here.
    /// </summary>
    private readonly SemaphoreSlim _sending = new(1, 1);
    private readonly Lock _queueing = new();
    private Task _console = Task.CompletedTask;
    private ulong _likes;

    public int Id { get; } = id;

    public CancellationToken Gone => gone.Token;

    public async Task SendAsync(string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        await _sending.WaitAsync(gone.Token).ConfigureAwait(false);
        try { await socket.SendAsync(bytes, WebSocketMessageType.Text, true, gone.Token).ConfigureAwait(false); }
        finally { _sending.Release(); }
    }

    /// <summary>Plays <paramref name="steps"/> after those queued before them, beside the connection's
    /// own playback.</summary>
    public void Queue(IReadOnlyList<RelayStep> steps)
    {
        // Each batch is chained to the one before and runs however that one ended. Unwrap makes
        // the stored task last until the batch has played; without it the next batch would start
        // at this one's first await.
        lock (_queueing) _console = _console.ContinueWith(_ => PlayAllAsync(steps), TaskScheduler.Default).Unwrap();
    }

    private async Task PlayAllAsync(IReadOnlyList<RelayStep> steps)
    {
        try
        {
            // A step that ends the connection also discards the rest of its batch.
            foreach (var step in steps)
                if (await PlayAsync(step).ConfigureAwait(false) is not null) return;
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException) { }
    }

    /// <summary>Plays one step; returns how the connection ended when the step ends it, else null.</summary>
    public async Task<string?> PlayAsync(RelayStep step)
    {
        switch (step)
        {
            case RelayStep.Wait w:
                await Task.Delay(TimeSpan.FromSeconds(w.Seconds), gone.Token).ConfigureAwait(false);
                return null;
            case RelayStep.Send s:
                await SendAsync(s.Text).ConfigureAwait(false);
                return null;
            case RelayStep.Like l:
                // Added atomically because playback and console can both send likes: batches of 10
                // and then 5 report totals of 10 and 15.
                ulong total = Interlocked.Add(ref _likes, l.Count);
                await SendAsync(RelayMessages.Like(l.User, l.Count, total)).ConfigureAwait(false);
                return null;
            case RelayStep.Drop:
                // What was sent leaves the server's buffers before the line breaks.
                await Task.Delay(100, gone.Token).ConfigureAwait(false);
                // Abort breaks the connection without a closing handshake, and the cancel that
                // follows releases whatever still waits on this connection.
                socket.Abort();
                await gone.CancelAsync().ConfigureAwait(false);
                return "dropped";
            case RelayStep.Close:
                await SendAsync(RelayMessages.StreamEnd("the rehearsal is over")).ConfigureAwait(false);
                await CloseAsync().ConfigureAwait(false);
                return "closed";
            default:
                throw new InvalidOperationException($"no such step: {step}");
        }
    }

    public async Task CloseAsync()
    {
        // Uses its own two-second limit rather than the connection's token, so a close can still
        // be tried after that token is cancelled, and a stalled client cannot hold it up for
        // longer.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        try { await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "done", timeout.Token).ConfigureAwait(false); }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException) { }
    }
}
