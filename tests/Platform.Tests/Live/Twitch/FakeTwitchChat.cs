using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;

namespace BarrelDeck.Platform.Tests.Live.Twitch;

/// <summary>A Twitch-like chat server on a bare socket (the upgrade by hand, the frames by the
/// runtime's server-side WebSocket). It answers as Twitch's documentation shows: CAP ACK, the welcome
/// numerics after NICK, and after JOIN the JOIN echo, the names list and ROOMSTATE; it answers PING
/// with PONG unless told not to. Once a connection has joined, it plays that connection's steps
/// (the n-th connection plays <c>scripts[n]</c>, later ones nothing):
/// <code>
/// send TEXT       one WebSocket text message, \r and \n written as such
/// wait SECONDS
/// close           a close frame
/// </code>
/// Every line a client sends is kept in <see cref="Received"/>.</summary>
internal sealed class FakeTwitchChat : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly string[][] _scripts;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;
    private int _connections;

    public FakeTwitchChat(params string[][] scripts)
    {
        _scripts = scripts;
        _listener.Start();
        _accepting = AcceptAsync();
    }

    public bool AnswersPings { get; init; } = true;

    public bool ConfirmsJoin { get; init; } = true;

    /// <summary>Sent instead of the welcome after NICK when set (a refused login).</summary>
    public string? RefuseLogin { get; init; }

    public string Address => $"ws://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    public int Connections => Volatile.Read(ref _connections);

    public ConcurrentQueue<string> Received { get; } = new();

    private async Task AcceptAsync()
    {
        var open = new List<Task>();
        try
        {
            while (true)
            {
                var tcp = await _listener.AcceptTcpClientAsync(_stop.Token);
                int n = Interlocked.Increment(ref _connections) - 1;
                open.Add(ServeAsync(tcp, n < _scripts.Length ? _scripts[n] : []));
            }
        }
        // Stopped: the token, or the listener closed between two accepts ("Not listening").
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException
                                      || e is InvalidOperationException && _stop.IsCancellationRequested) { }
        await Task.WhenAll(open);
    }

    private async Task ServeAsync(TcpClient tcp, string[] steps)
    {
        using var _ = tcp;
        var stream = tcp.GetStream();
        try
        {
            await UpgradeAsync(stream);
            using var socket = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero });
            var sending = new SemaphoreSlim(1, 1);
            async Task Send(byte[] bytes)
            {
                await sending.WaitAsync(_stop.Token);
                try { await socket.SendAsync(bytes, WebSocketMessageType.Text, true, _stop.Token); }
                finally { sending.Release(); }
            }
            var joined = new TaskCompletionSource();
            var reading = ReadAsync(socket, Send, joined);
            await Task.WhenAny(joined.Task, reading);
            if (joined.Task.IsCompleted)
                foreach (string step in steps)
                {
                    string[] w = step.Split(' ', 2);
                    string rest = w.Length > 1 ? w[1] : "";
                    switch (w[0])
                    {
                        case "send": await Send(Encoding.UTF8.GetBytes(rest)); break;
                        case "wait": await Task.Delay(TimeSpan.FromSeconds(double.Parse(rest, CultureInfo.InvariantCulture)), _stop.Token); break;
                        case "close": await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", _stop.Token); break;
                        default: throw new InvalidOperationException($"no such step: {step}");
                    }
                }
            await reading;
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or WebSocketException) { }
    }

    /// <summary>Reads the client's lines and answers them as Twitch does.</summary>
    private async Task ReadAsync(WebSocket socket, Func<byte[], Task> send, TaskCompletionSource joined)
    {
        byte[] buffer = new byte[4096];
        var text = new StringBuilder();
        while (socket.State is WebSocketState.Open or WebSocketState.CloseSent)
        {
            var r = await socket.ReceiveAsync(buffer, _stop.Token);
            if (r.MessageType == WebSocketMessageType.Close) return;
            text.Append(Encoding.UTF8.GetString(buffer, 0, r.Count));
            string all = text.ToString();
            int cut = all.LastIndexOf("\r\n", StringComparison.Ordinal);
            if (cut < 0) continue;
            text.Clear().Append(all[(cut + 2)..]);
            foreach (string line in all[..cut].Split("\r\n"))
            {
                Received.Enqueue(line);
                string? answer = Answer(line);
                if (answer is not null) await send(Encoding.UTF8.GetBytes(answer));
                if (line.StartsWith("JOIN ", StringComparison.Ordinal) && ConfirmsJoin) joined.TrySetResult();
            }
        }
    }

    private string? Answer(string line)
    {
        string[] w = line.Split(' ', 2);
        string rest = w.Length > 1 ? w[1] : "";
        switch (w[0])
        {
            case "CAP":
                return ":tmi.twitch.tv CAP * ACK :twitch.tv/tags twitch.tv/commands\r\n";
            case "NICK":
                return RefuseLogin is { } refusal ? $":tmi.twitch.tv NOTICE * :{refusal}\r\n"
                    : $":tmi.twitch.tv 001 {rest} :Welcome, GLHF!\r\n:tmi.twitch.tv 002 {rest} :Your host is tmi.twitch.tv\r\n"
                      + $":tmi.twitch.tv 003 {rest} :This server is rather new\r\n:tmi.twitch.tv 004 {rest} :-\r\n"
                      + $":tmi.twitch.tv 375 {rest} :-\r\n:tmi.twitch.tv 372 {rest} :You are in a maze of twisty passages.\r\n:tmi.twitch.tv 376 {rest} :>\r\n";
            case "JOIN" when ConfirmsJoin:
                string nick = Array.Find(Received.ToArray(), l => l.StartsWith("NICK ", StringComparison.Ordinal))?[5..] ?? "justinfan1";
                return $":{nick}!{nick}@{nick}.tmi.twitch.tv JOIN {rest}\r\n:{nick}.tmi.twitch.tv 353 {nick} = {rest} :{nick}\r\n"
                    + $":{nick}.tmi.twitch.tv 366 {nick} {rest} :End of /NAMES list\r\n"
                    + $"@emote-only=0;followers-only=-1;r9k=0;room-id=12345678;slow=0;subs-only=0 :tmi.twitch.tv ROOMSTATE {rest}\r\n";
            case "PING" when AnswersPings:
                return $":tmi.twitch.tv PONG tmi.twitch.tv {rest}\r\n";
            default:
                return null;
        }
    }

    private async Task UpgradeAsync(NetworkStream stream)
    {
        var request = new StringBuilder();
        byte[] b = new byte[1];
        // Byte by byte, so nothing after the request is read into it.
        while (!request.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(b, _stop.Token) == 0) throw new IOException("the client went during the upgrade");
            request.Append((char)b[0]);
        }
        string key = request.ToString().Split("\r\n")
            .First(l => l.StartsWith("Sec-WebSocket-Key:", StringComparison.OrdinalIgnoreCase))[18..].Trim();
        string accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
        await stream.WriteAsync(Encoding.ASCII.GetBytes(
            $"HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: {accept}\r\n\r\n"), _stop.Token);
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _listener.Stop();
        await _accepting;
    }
}
