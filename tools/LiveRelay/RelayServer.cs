using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace BarrelDeck.LiveRelay;

/// <summary>The relay: a WebSocket endpoint at <c>/live?host=NAME</c>. Each connection is confirmed
/// with a "connected" message and then plays the script (or random activity) from its start, until
/// the script ends with close or drop, or the client goes.</summary>
public sealed class RelayServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly RelayOptions _options;
    private readonly TextWriter _out;
    private int _connections;

    private RelayServer(WebApplication app, RelayOptions options, TextWriter output)
    {
        _app = app;
        _options = options;
        _out = output;
    }

    /// <summary>The address clients connect to, with the port actually bound.</summary>
    public Uri Address { get; private set; } = null!;

    public static async Task<RelayServer> StartAsync(RelayOptions options, TextWriter output)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(options.Bind, options.Port));
        var app = builder.Build();
        var server = new RelayServer(app, options, output);
        app.UseWebSockets();
        app.Map("/live", server.AcceptAsync);
        await app.StartAsync().ConfigureAwait(false);
        string bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Address = new Uri(new Uri(bound.Replace("http://", "ws://", StringComparison.Ordinal)), "/live");
        return server;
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
        string shown = Printable(host);
        if (host.Trim().Length == 0 || _options.LiveHost is { } live && live != host)
        {
            Say($"client {id}: {shown} is not live, refused");
            await SendAsync(socket, RelayMessages.Error($"{host} is not live"), context.RequestAborted).ConfigureAwait(false);
            await CloseAsync(socket).ConfigureAwait(false);
            using var refused = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await ListenAsync(socket, refused).ConfigureAwait(false);
            return;
        }
        Say($"client {id}: following {shown}");
        using var gone = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        var listening = ListenAsync(socket, gone);
        try
        {
            await SendAsync(socket, RelayMessages.Connected(host, $"rehearsal-{id}"), gone.Token).ConfigureAwait(false);
            var steps = _options.Script ?? new RandomAudience(_options.Seed + id, _options.Interval).Steps();
            string end = await PlayAsync(socket, context, steps, gone.Token).ConfigureAwait(false);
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
        // Let the client answer a close (or see a drop) before the connection is torn down: cutting
        // it at once would reset it under messages the client has not read yet.
        await Task.WhenAny(listening, Task.Delay(TimeSpan.FromSeconds(2))).ConfigureAwait(false);
        await gone.CancelAsync().ConfigureAwait(false);
        await listening.ConfigureAwait(false);
    }

    private async Task<string> PlayAsync(WebSocket socket, HttpContext context, IEnumerable<RelayStep> steps, CancellationToken cancel)
    {
        ulong likes = 0;
        foreach (var step in steps)
        {
            switch (step)
            {
                case RelayStep.Wait w:
                    await Task.Delay(TimeSpan.FromSeconds(w.Seconds), cancel).ConfigureAwait(false);
                    break;
                case RelayStep.Send s:
                    await SendAsync(socket, s.Text, cancel).ConfigureAwait(false);
                    break;
                case RelayStep.Like l:
                    likes += l.Count;
                    await SendAsync(socket, RelayMessages.Like(l.User, l.Count, likes), cancel).ConfigureAwait(false);
                    break;
                case RelayStep.Drop:
                    // What was sent leaves the server's buffers before the line breaks.
                    await Task.Delay(100, cancel).ConfigureAwait(false);
                    socket.Abort();
                    return "dropped";
                case RelayStep.Close:
                    await SendAsync(socket, RelayMessages.StreamEnd("the rehearsal is over"), cancel).ConfigureAwait(false);
                    await CloseAsync(socket).ConfigureAwait(false);
                    return "closed";
            }
        }
        // The script is over: stay connected until the client goes.
        await Task.Delay(Timeout.Infinite, cancel).ConfigureAwait(false);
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

    private static Task SendAsync(WebSocket socket, string text, CancellationToken cancel) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, cancel);

    private static async Task CloseAsync(WebSocket socket)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        try { await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "done", timeout.Token).ConfigureAwait(false); }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException) { }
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
