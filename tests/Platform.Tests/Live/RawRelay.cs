using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace BarrelDeck.Platform.Tests.Live;

/// <summary>A relay of another make, written on a bare socket: it answers the WebSocket upgrade and
/// then plays, to every connection, steps that no relay of ours would take.
/// <code>
/// send TEXT       one text frame
/// half TEXT       a frame header announcing TEXT and twice as much again, then only TEXT
/// big N           one text message of N bytes, in 64 KiB frames
/// wait SECONDS
/// await PATH      nothing until the file PATH exists (a test's script says when to go on)
/// close STATUS [REASON]   a close frame with that status and reason
/// abort           the socket shut without a close
/// expect SECONDS  waits that long for a text message from the client (kept in <see cref="Received"/>),
///                 else closes with 1008 and plays no further, as bridges waiting for a subscribe do
/// </code>
/// After its steps a connection stays open, silent, until the client goes.</summary>
internal sealed class RawRelay : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly string[] _steps;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;
    private int _connections;
    private readonly List<string> _received = [];

    /// <summary>The text messages the clients sent, in order.</summary>
    public string[] Received
    {
        get { lock (_received) return [.. _received]; }
    }

    public RawRelay(params string[] steps)
    {
        _steps = steps;
        _listener.Start();
        _accepting = AcceptAsync();
    }

    /// <summary>
    /// The real number is known only once the listener has started, which the constructor sees to.
    /// </summary>
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Address => $"ws://127.0.0.1:{Port}/live?host={{host}}";

    /// <summary>
    /// Counts accepted sockets, even ones that fail the upgrade, and doesn't fall when they close,
    /// so reconnects add up.
    /// </summary>
    public int Connections => Volatile.Read(ref _connections);

    private async Task AcceptAsync()
    {
        var open = new List<Task>();
        try
        {
            while (true)
            {
                var tcp = await _listener.AcceptTcpClientAsync(_stop.Token);
                Interlocked.Increment(ref _connections);
                open.Add(PlayAsync(tcp));
            }
        }
        // Stopped: the token, or the listener closed between two accepts ("Not listening").
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException
                                      || e is InvalidOperationException && _stop.IsCancellationRequested) { }
        await Task.WhenAll(open);
    }

    private async Task PlayAsync(TcpClient tcp)
    {
        using var _ = tcp;
        var stream = tcp.GetStream();
        try
        {
            await UpgradeAsync(stream);
            foreach (string step in _steps)
            {
                string[] w = step.Split(' ', 2);
                string rest = w.Length > 1 ? w[1] : "";
                switch (w[0])
                {
                    case "send":
                        await stream.WriteAsync(Frame(Encoding.UTF8.GetBytes(rest), 0x81), _stop.Token);
                        break;
                    case "half":
                        byte[] part = Encoding.UTF8.GetBytes(rest);
                        byte[] header = Frame(new byte[part.Length * 3], 0x81)[..^(part.Length * 3)];
                        await stream.WriteAsync(header.Concat(part).ToArray(), _stop.Token);
                        break;
                    case "big":
                        await SendBigAsync(stream, int.Parse(rest, CultureInfo.InvariantCulture));
                        break;
                    case "await":
                        while (!File.Exists(rest)) await Task.Delay(50, _stop.Token);
                        break;
                    case "wait":
                        await Task.Delay(TimeSpan.FromSeconds(double.Parse(rest, CultureInfo.InvariantCulture)), _stop.Token);
                        break;
                    case "close":
                        string[] c = rest.Split(' ', 2);
                        int status = int.Parse(c[0], CultureInfo.InvariantCulture);
                        byte[] reason = c.Length > 1 ? Encoding.UTF8.GetBytes(c[1]) : [];
                        await stream.WriteAsync(Frame([(byte)(status >> 8), (byte)status, .. reason], 0x88), _stop.Token);
                        break;
                    case "expect":
                        using (var wait = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
                        {
                            wait.CancelAfter(TimeSpan.FromSeconds(double.Parse(rest, CultureInfo.InvariantCulture)));
                            string? text = null;
                            try { text = await ReadTextAsync(stream, wait.Token); }
                            catch (OperationCanceledException) when (!_stop.IsCancellationRequested) { }
                            if (text is null)
                            {
                                await stream.WriteAsync(Frame([0x03, 0xF0], 0x88), _stop.Token);
                                return;
                            }
                            lock (_received) _received.Add(text);
                        }
                        break;
                    case "abort":
                        tcp.Client.LingerState = new LingerOption(true, 0);
                        return;
                    default:
                        throw new InvalidOperationException($"no such step: {step}");
                }
            }
            // Silent until the client goes: reads and drops whatever it sends.
            byte[] sink = new byte[1024];
            while (await stream.ReadAsync(sink, _stop.Token) > 0) { }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException) { }
    }

    /// <summary>One masked text frame from the client, unmasked.</summary>
    private static async Task<string> ReadTextAsync(NetworkStream stream, CancellationToken cancel)
    {
        byte[] head = new byte[2];
        await stream.ReadExactlyAsync(head, cancel);
        long length = head[1] & 0x7F;
        if (length >= 126)
        {
            byte[] ext = new byte[length == 126 ? 2 : 8];
            await stream.ReadExactlyAsync(ext, cancel);
            length = 0;
            foreach (byte b in ext) length = (length << 8) | b;
        }
        byte[] mask = new byte[4];
        await stream.ReadExactlyAsync(mask, cancel);
        byte[] payload = new byte[length];
        await stream.ReadExactlyAsync(payload, cancel);
        for (int i = 0; i < payload.Length; i++) payload[i] ^= mask[i % 4];
        return Encoding.UTF8.GetString(payload);
    }

    private async Task SendBigAsync(NetworkStream stream, int bytes)
    {
        const int chunk = 64 * 1024;
        byte[] filler = Encoding.ASCII.GetBytes(new string('x', chunk));
        for (int sent = 0; sent < bytes; sent += chunk)
        {
            int n = Math.Min(chunk, bytes - sent);
            // The first frame says text, later ones continuation, and the last carries the final
            // bit: 150000 bytes go as 65536, 65536 and 18928, with first bytes 0x01, 0x00 and
            // 0x80.
            byte opcode = (byte)((sent == 0 ? 0x01 : 0x00) | (sent + n >= bytes ? 0x80 : 0x00));
            await stream.WriteAsync(Frame(filler.AsMemory(0, n).ToArray(), opcode), _stop.Token);
        }
    }

    private async Task UpgradeAsync(NetworkStream stream)
    {
        var request = new StringBuilder();
        byte[] b = new byte[1024];
        while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int n = await stream.ReadAsync(b, _stop.Token);
            if (n == 0) throw new IOException("the client went during the upgrade");
            request.Append(Encoding.ASCII.GetString(b, 0, n));
        }
        string key = request.ToString().Split("\r\n")
            .First(l => l.StartsWith("Sec-WebSocket-Key:", StringComparison.OrdinalIgnoreCase))[18..].Trim();
        // The WebSocket protocol fixes this suffix and hash; a client refuses the upgrade if the
        // answer doesn't match its key.
        string accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
        await stream.WriteAsync(Encoding.ASCII.GetBytes(
            $"HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: {accept}\r\n\r\n"), _stop.Token);
    }

    /// <summary>One unmasked frame, as a server sends it.</summary>
    private static byte[] Frame(byte[] payload, byte first) => payload.Length switch
    {
        < 126 => [first, (byte)payload.Length, .. payload],
        < 65536 => [first, 126, (byte)(payload.Length >> 8), (byte)payload.Length, .. payload],
        _ => [first, 127, 0, 0, 0, 0, (byte)(payload.Length >> 24), (byte)(payload.Length >> 16), (byte)(payload.Length >> 8), (byte)payload.Length, .. payload],
    };

    public async ValueTask DisposeAsync()
    {
        // Cancelling comes first: a play task in a wait or a silent read would otherwise hold up
        // the last await.
        await _stop.CancelAsync();
        _listener.Stop();
        await _accepting;
    }
}
