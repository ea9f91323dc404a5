using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;

namespace BarrelDeck.LiveRelay;

/// <summary>A Twitch-like chat on this computer, at <c>/twitch</c>: IRC over WebSocket as Twitch
/// speaks it. It acknowledges the capabilities asked for, welcomes any nick, and on <c>JOIN #channel</c>
/// confirms as Twitch does (the JOIN echo, the names list, ROOMSTATE) and starts playing made-up
/// activity into that channel; it answers PING and sends its own every minute. Every joined
/// connection also gets what <see cref="Broadcast"/> fires (the streamer's console).</summary>
public sealed class TwitchChatEndpoint(TwitchRehearsal rehearsal, int seed, double interval, TextWriter output)
{
    private static readonly TimeSpan s_pingEvery = TimeSpan.FromSeconds(60);

    private readonly ConcurrentDictionary<int, Connection> _joined = new();
    private int _connections;

    /// <summary>Sends <paramref name="lines"/> to every joined connection; returns how many it reached.</summary>
    public int Broadcast(IReadOnlyList<string> lines)
    {
        var now = _joined.Values.ToArray();
        foreach (var c in now) _ = c.SendLinesAsync(lines);
        return now.Length;
    }

    public async Task AcceptAsync(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        int id = Interlocked.Increment(ref _connections);
        using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        using var gone = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        var connection = new Connection(id, socket, gone);
        Task playing = Task.CompletedTask;
        try
        {
            await foreach (string line in connection.ReadLinesAsync().ConfigureAwait(false))
            {
                if (Answer(connection, line) is { } channel)
                {
                    Say($"twitch client {id}: joined #{channel}");
                    // Joined before it is confirmed, so whatever the console fires once the client
                    // hears the confirmation reaches it.
                    _joined[id] = connection;
                    await connection.SendLinesAsync(Confirmation(connection.Nick ?? "justinfan1", "#" + channel)).ConfigureAwait(false);
                    playing = PlayAsync(connection);
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException) { }
        finally
        {
            _joined.TryRemove(id, out _);
            await gone.CancelAsync().ConfigureAwait(false);
        }
        try { await playing.ConfigureAwait(false); }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException) { }
        Say($"twitch client {id}: gone");
    }

    /// <summary>Answers one line of the client's; returns the channel when it is a JOIN, which the
    /// caller confirms (<see cref="Confirmation"/>).</summary>
    private static string? Answer(Connection c, string line)
    {
        string[] w = line.Split(' ', 2);
        string rest = w.Length > 1 ? w[1].Trim() : "";
        switch (w[0].ToUpperInvariant())
        {
            case "CAP" when rest.StartsWith("REQ", StringComparison.OrdinalIgnoreCase):
                _ = c.SendLinesAsync([$":tmi.twitch.tv CAP * ACK {rest[3..].Trim()}\r\n"]);
                return null;
            case "NICK":
                c.Nick = rest.Length is > 0 and <= 40 && rest.All(char.IsAsciiLetterOrDigit) ? rest : "justinfan1";
                _ = c.SendLinesAsync([$":tmi.twitch.tv 001 {c.Nick} :Welcome, GLHF!\r\n", $":tmi.twitch.tv 376 {c.Nick} :>\r\n"]);
                return null;
            case "PING":
                _ = c.SendLinesAsync([$":tmi.twitch.tv PONG tmi.twitch.tv {rest}\r\n"]);
                return null;
            case "JOIN" when c.Channel is null && rest.StartsWith('#') && rest.Length is > 1 and <= 26 && rest[1..].All(ch => char.IsAsciiLetterLower(ch) || char.IsAsciiDigit(ch) || ch == '_'):
                c.Channel = rest[1..];
                return c.Channel;
            default:
                return null; // PASS, PONG, PART and the rest need no answer
        }
    }

    /// <summary>A JOIN confirmed as Twitch confirms it: the JOIN echo, the names list and ROOMSTATE.</summary>
    private static string[] Confirmation(string n, string channel) =>
    [
        $":{n}!{n}@{n}.tmi.twitch.tv JOIN {channel}\r\n", $":{n}.tmi.twitch.tv 353 {n} = {channel} :{n}\r\n",
        $":{n}.tmi.twitch.tv 366 {n} {channel} :End of /NAMES list\r\n",
        $"@emote-only=0;followers-only=-1;r9k=0;room-id=12345678;slow=0;subs-only=0 :tmi.twitch.tv ROOMSTATE {channel}\r\n",
    ];

    private async Task PlayAsync(Connection c)
    {
        var pinging = PingAsync(c);
        if (rehearsal.LinesPerSecond > 0) await FloodAsync(c).ConfigureAwait(false);
        else if (!rehearsal.Quiet)
            foreach (var step in new TwitchAudience(seed + c.Id, interval).Steps())
            {
                if (step is RelayStep.Wait w) await Task.Delay(TimeSpan.FromSeconds(w.Seconds), c.Gone).ConfigureAwait(false);
                else if (step is RelayStep.Send s) await c.SendLinesAsync([s.Text]).ConfigureAwait(false);
            }
        await pinging.ConfigureAwait(false);
    }

    private static async Task PingAsync(Connection c)
    {
        while (!c.Gone.IsCancellationRequested)
        {
            await Task.Delay(s_pingEvery, c.Gone).ConfigureAwait(false);
            await c.SendLinesAsync(["PING :tmi.twitch.tv\r\n"]).ConfigureAwait(false);
        }
    }

    /// <summary>Chat lines at the flood's rate for its seconds, the lines due every few milliseconds
    /// sent together in one message, as Twitch sends a busy chat.</summary>
    private async Task FloodAsync(Connection c)
    {
        var flood = new TwitchFlood(seed + c.Id);
        var clock = Stopwatch.StartNew();
        var batch = new List<string>();
        while (true)
        {
            double t = Math.Min(clock.Elapsed.TotalSeconds, rehearsal.Seconds);
            long due = (long)(t * rehearsal.LinesPerSecond);
            while (flood.Lines < due)
            {
                batch.Clear();
                while (flood.Lines < due && batch.Count < 32) batch.Add(flood.Next());
                await c.SendLinesAsync(batch).ConfigureAwait(false);
            }
            if (t >= rehearsal.Seconds) break;
            await Task.Delay(5, c.Gone).ConfigureAwait(false);
        }
        Say($"twitch client {c.Id}: twitch flood over after {clock.Elapsed.TotalSeconds:0.0} s: {flood.Summary()}");
    }

    private void Say(string line)
    {
        lock (output) output.WriteLine($"relay: {line}");
    }

    private sealed class Connection(int id, WebSocket socket, CancellationTokenSource gone)
    {
        private readonly SemaphoreSlim _sending = new(1, 1);

        public int Id { get; } = id;

        public string? Nick { get; set; }

        public string? Channel { get; set; }

        public CancellationToken Gone => gone.Token;

        /// <summary>Sends the lines, with the joined channel filled in, in one message.</summary>
        public async Task SendLinesAsync(IReadOnlyList<string> lines)
        {
            var text = new StringBuilder();
            foreach (string line in lines) text.Append(Channel is null ? line : TwitchLines.For(line, Channel));
            byte[] bytes = Encoding.UTF8.GetBytes(text.ToString());
            await _sending.WaitAsync(gone.Token).ConfigureAwait(false);
            try { await socket.SendAsync(bytes, WebSocketMessageType.Text, true, gone.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is WebSocketException or ObjectDisposedException) { }
            finally { _sending.Release(); }
        }

        /// <summary>The client's lines until it closes; a close is answered.</summary>
        public async IAsyncEnumerable<string> ReadLinesAsync()
        {
            byte[] buffer = new byte[4096];
            var pending = new StringBuilder();
            while (socket.State == WebSocketState.Open)
            {
                var r = await socket.ReceiveAsync(buffer, gone.Token).ConfigureAwait(false);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    if (socket.State == WebSocketState.CloseReceived)
                        await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None).ConfigureAwait(false);
                    yield break;
                }
                pending.Append(Encoding.UTF8.GetString(buffer, 0, r.Count));
                if (pending.Length > 64 * 1024) yield break; // no client of ours sends such lines
                string all = pending.ToString();
                int cut = all.LastIndexOf('\n');
                if (cut < 0) continue;
                pending.Clear().Append(all[(cut + 1)..]);
                foreach (string line in all[..cut].Split('\n')) yield return line.TrimEnd('\r');
            }
        }
    }
}
