using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace BarrelDeck.LiveRelay;

/// <summary>The relay: a WebSocket endpoint at <c>/live?host=NAME</c>. Each connection is confirmed
/// with a "connected" message and then plays the script (or random activity, or a flood) from its
/// start, until the script ends with close or drop, or the client goes. <see cref="Broadcast"/> fires
/// single events on every connection besides.</summary>
public sealed class RelayServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly RelayOptions _options;
    private readonly TextWriter _out;
    private readonly ConcurrentDictionary<int, RelayConnection> _open = new();
    private int _connections;

    private RelayServer(WebApplication app, RelayOptions options, TextWriter output)
    {
        _app = app;
        _options = options;
        _out = output;
    }

    /// <summary>The address clients connect to, with the port actually bound.</summary>
    public Uri Address { get; private set; } = null!;

    /// <summary>The Twitch-like chat, when the relay serves one.</summary>
    public TwitchChatEndpoint? Twitch { get; private set; }

    public Uri? TwitchAddress => Twitch is null ? null : new Uri(Address, TwitchRehearsal.Path);

    public static async Task<RelayServer> StartAsync(RelayOptions options, TextWriter output)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(options.Bind, options.Port));
        var app = builder.Build();
        var server = new RelayServer(app, options, output);
        app.UseWebSockets();
        app.Map("/live", server.AcceptAsync);
        if (options.Twitch is { } twitch)
        {
            server.Twitch = new TwitchChatEndpoint(twitch, options.Seed, options.Interval, output);
            app.Map(TwitchRehearsal.Path, server.Twitch.AcceptAsync);
        }
        await app.StartAsync().ConfigureAwait(false);
        string bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Address = new Uri(new Uri(bound.Replace("http://", "ws://", StringComparison.Ordinal)), "/live");
        return server;
    }

    /// <summary>The host is shutting down (a signal, or <see cref="DisposeAsync"/>).</summary>
    public CancellationToken Stopping => _app.Lifetime.ApplicationStopping;

    /// <summary>Plays <paramref name="steps"/> on every open connection at once, beside their own
    /// playback (the streamer's console); returns how many connections it reached.</summary>
    public int Broadcast(IReadOnlyList<RelayStep> steps)
    {
        var now = _open.Values.ToArray();
        foreach (var c in now) c.Queue(steps);
        return now.Length;
    }

    private async Task AcceptAsync(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        // Relays name the host's parameter differently; ours answers to the common names.
        string host = new[] { "host", "uniqueId", "username" }.Select(p => context.Request.Query[p].ToString()).FirstOrDefault(h => h.Length > 0) ?? "";
        int id = Interlocked.Increment(ref _connections);
        using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        using var gone = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        var connection = new RelayConnection(id, socket, gone);
        string shown = Printable(host);
        if (host.Trim().Length == 0 || _options.LiveHost is { } live && live != host)
        {
            Say($"client {id}: {shown} is not live, refused");
            await connection.SendAsync(RelayMessages.Error($"{host} is not live")).ConfigureAwait(false);
            await connection.CloseAsync().ConfigureAwait(false);
            using var refused = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await ListenAsync(socket, refused).ConfigureAwait(false);
            return;
        }
        Say($"client {id}: following {shown}");
        var listening = ListenAsync(socket, gone);
        _open[id] = connection;
        try
        {
            await connection.SendAsync(RelayMessages.Connected(host, $"rehearsal-{id}")).ConfigureAwait(false);
            string end = _options.Flood is { } flood
                ? await FloodAsync(connection, flood).ConfigureAwait(false)
                : await PlayAsync(connection, _options.Script ?? new RandomAudience(_options.Seed + id, _options.Interval).Steps()).ConfigureAwait(false);
            Say($"client {id}: {end}");
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException)
        {
            Say($"client {id}: gone");
        }
        catch (Exception e)
        {
            Say($"client {id}: failed: {e}");
        }
        finally
        {
            _open.TryRemove(id, out _);
        }
        // Let the client answer a close (or see a drop) before the connection is torn down: cutting
        // it at once would reset it under messages the client has not read yet.
        await Task.WhenAny(listening, Task.Delay(TimeSpan.FromSeconds(2))).ConfigureAwait(false);
        await gone.CancelAsync().ConfigureAwait(false);
        await listening.ConfigureAwait(false);
    }

    private static async Task<string> PlayAsync(RelayConnection connection, IEnumerable<RelayStep> steps)
    {
        foreach (var step in steps)
            if (await connection.PlayAsync(step).ConfigureAwait(false) is { } end) return end;
        // The script is over: stay connected until the client goes (or the console ends it).
        await Task.Delay(Timeout.Infinite, connection.Gone).ConfigureAwait(false);
        return "gone";
    }

    /// <summary>Sends likes and gift messages at the flood's rates, interleaved, for its seconds;
    /// then ends every open streak, prints what was sent and stays connected.</summary>
    private async Task<string> FloodAsync(RelayConnection connection, FloodRate rate)
    {
        var audience = new FloodAudience(_options.Seed + connection.Id);
        var clock = Stopwatch.StartNew();
        while (true)
        {
            double t = Math.Min(clock.Elapsed.TotalSeconds, rate.Seconds);
            long likesDue = (long)(t * rate.LikesPerSecond), giftsDue = (long)(t * rate.GiftsPerSecond);
            while (audience.LikeMessages < likesDue || audience.GiftMessages < giftsDue)
            {
                // Whichever is further behind its share goes next, so the two stay interleaved.
                bool like = audience.GiftMessages >= giftsDue
                    || audience.LikeMessages < likesDue && (likesDue - audience.LikeMessages) * rate.GiftsPerSecond >= (giftsDue - audience.GiftMessages) * rate.LikesPerSecond;
                await connection.SendAsync(like ? audience.NextLike() : audience.NextGift()).ConfigureAwait(false);
            }
            if (t >= rate.Seconds) break;
            await Task.Delay(5, connection.Gone).ConfigureAwait(false);
        }
        foreach (string last in audience.Finish()) await connection.SendAsync(last).ConfigureAwait(false);
        Say($"client {connection.Id}: flood over after {clock.Elapsed.TotalSeconds:0.0} s: {audience.Summary()}");
        await Task.Delay(Timeout.Infinite, connection.Gone).ConfigureAwait(false);
        return "gone";
    }

    /// <summary>Reads until the client closes, answering its close; cancels playback then.</summary>
    private static async Task ListenAsync(WebSocket socket, CancellationTokenSource gone)
    {
        byte[] buffer = new byte[1024];
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                var r = await socket.ReceiveAsync(buffer, gone.Token).ConfigureAwait(false);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    if (socket.State == WebSocketState.CloseReceived)
                        await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None).ConfigureAwait(false);
                    break;
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException) { }
        await gone.CancelAsync().ConfigureAwait(false);
    }

    /// <summary>A host name as it may be printed: no control characters, bounded.</summary>
    private static string Printable(string host)
    {
        var sb = new StringBuilder("\"");
        foreach (char c in host.Length > 40 ? host[..40] : host) sb.Append(char.IsControl(c) || char.IsSurrogate(c) ? '?' : c);
        return sb.Append(host.Length > 40 ? "…\"" : "\"").ToString();
    }

    private void Say(string line)
    {
        lock (_out) _out.WriteLine($"relay: {line}");
    }

    public async ValueTask DisposeAsync()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        try { await _app.StopAsync(timeout.Token).ConfigureAwait(false); }
        catch (OperationCanceledException) { }
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
