/*
 * Times the live-event client on one prepared list of JSON messages, replayed until a fixed number
 * have been handled. Run builds the list and hands it to Measure twice, behind two transports: one
 * that copies messages out of memory, and one that connects to a small server task in this
 * process. Measure prints what Once returns, and Once connects a new client and steps a bare scene
 * until its event handlers have counted enough messages. Both transports send the connected
 * message first, outside the count. The server must be listening before Once connects, and Run
 * waits for its task last.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using BarrelDeck.Platform;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Bench;

/// <summary>A flood of relay messages (likes and interleaved gift streaks from 16 viewers) through
/// the live-event client into a headless scene's frames, stepped as fast as they go: messages
/// handled per second and bytes allocated per message (all threads), first from memory (parsing,
/// folding and dispatch alone), then over a real WebSocket on the loopback from a server that only
/// writes pre-built frames.</summary>
internal static class LiveBench
{
    private const int Messages = 400_000;

    public static void Run()
    {
        byte[][] messages = Flood(10_000);
        Console.WriteLine($"   {Messages} messages, {messages.Average(m => m.Length):0} bytes each on average, 60 % likes");
        // Only the memory transport can be warmed up, because opening it again rewinds it, while
        // the server accepts a single connection.
        Measure("from memory", new ReplayTransport(messages, Messages), warm: true);
        Measure("loopback WebSocket", LoopbackServer.Start(messages, Messages, out var server), warm: false);
        server.Wait();
    }

    private static void Measure(string what, ILiveTransport transport, bool warm)
    {
        // The warm-up plays 100,000 messages, a quarter of the measured pass, and its figures are
        // dropped.
        if (warm) Once(transport, Messages / 4);
        var (seconds, bytes, gcs) = Once(transport, Messages);
        Console.WriteLine($"   {what,-20} {Messages / seconds,10:0} messages/s  {bytes / (double)Messages,7:0.0} B/message  {gcs} gen-0 collections");
    }

    private static (double Seconds, long Bytes, int Gcs) Once(ILiveTransport transport, int expected)
    {
        var run = new SceneRunner(_ => { });
        using var client = new LiveEventClient(run.Log, run.Scene.MainThread, new LiveClientOptions(), transport);
        long handled = 0;
        client.LikeReceived += (_, _) => handled++;
        // A gift message reaches the tally either as a newly received gift or as a change to the
        // repeat count of one already received, so both handlers are needed to get to the expected
        // number.
        client.GiftReceived += (_, g) =>
        {
            handled++;
            g.RepeatCountChanged += (_, _) => handled++;
        };
        // Must be set before Connect, since the transport goes quiet once it has delivered this
        // many messages.
        if (transport is ReplayTransport replay) replay.Limit = expected;
        int gc0 = GC.CollectionCount(0);
        // Read after the scene and client are built, so their construction is not counted, but
        // opening the connection is.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var sw = Stopwatch.StartNew();
        client.Connect("bench");
        while (handled < expected && sw.Elapsed.TotalSeconds < 20) run.Step();
        double seconds = sw.Elapsed.TotalSeconds;
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        // Falling short is possible only through the 20 s limit, which keeps lost messages from
        // hanging the bench.
        if (handled < expected) Console.WriteLine($"   (only {handled} of {expected} arrived)");
        return (seconds, bytes, GC.CollectionCount(0) - gc0);
    }

    /// <summary>Likes and complete streaks (totals 1 … 10) of six gifts from sixteen viewers, interleaved.</summary>
    private static byte[][] Flood(int count)
    {
        string[] gifts = ["Weights", "Football", "TikTok", "Lightning Bolt ", "GG", "Rose"];
        // The last repeat count sent for each viewer and gift, with 0 meaning that no streak is
        // open.
        var totals = new int[16, gifts.Length];
        // The fixed seed gives every run the same messages, so figures can be compared.
        var random = new Random(7);
        var list = new List<byte[]>(count);
        while (list.Count < count)
        {
            int u = random.Next(16);
            string user = $"viewer{u:00}";
            if (random.NextDouble() < 0.6)
            {
                list.Add(Encoding.UTF8.GetBytes("{\"event\":\"like\",\"data\":{\"likeCount\":" + random.Next(1, 30) + ",\"totalLikeCount\":" + list.Count * 7 + User(user, u) + "}}"));
                continue;
            }
            int g = random.Next(gifts.Length);
            int total = ++totals[u, g];
            // The tenth message ends the streak and clears its total, so the pair's next gift
            // starts again at 1.
            bool end = total == 10;
            if (end) totals[u, g] = 0;
            list.Add(Encoding.UTF8.GetBytes("{\"event\":\"gift\",\"data\":{\"giftName\":\"" + gifts[g] + "\",\"giftId\":" + (7000 + g) + ",\"repeatCount\":" + total + ",\"repeatEnd\":" + (end ? "true" : "false") + ",\"giftType\":1,\"diamondCount\":1" + User(user, u) + "}}"));
        }
        // End the streaks still open, so that each replay of the list starts them afresh.
        for (int u = 0; u < 16; u++)
            for (int g = 0; g < gifts.Length; g++)
                if (totals[u, g] > 0)
                    list.Add(Encoding.UTF8.GetBytes("{\"event\":\"gift\",\"data\":{\"giftName\":\"" + gifts[g] + "\",\"giftId\":" + (7000 + g) + ",\"repeatCount\":" + (totals[u, g] + 1) + ",\"repeatEnd\":true,\"giftType\":1,\"diamondCount\":1" + User($"viewer{u:00}", u) + "}}"));
        return [.. list];
    }

    /// <summary>
    /// Starts with a comma because it follows the last data field; the caller closes both outer
    /// objects.
    /// </summary>
    private static string User(string user, int u) => ",\"user\":{\"uniqueId\":\"" + user + "\",\"nickname\":\"Viewer " + u + "\"}";

    private static readonly byte[] s_connected = """{"event":"connected","data":{"roomId":"bench"}}"""u8.ToArray();

    /// <summary>Replays the messages from memory, synchronously, allocating nothing per message.</summary>
    private sealed class ReplayTransport(byte[][] messages, int limit) : ILiveTransport, ILiveConnection
    {
        /// <summary>
        /// -1 until the connected message has gone out, then the number of flood messages
        /// delivered.
        /// </summary>
        private int _sent = -1;

        public int Limit { get; set; } = limit;

        public Task<ILiveConnection> OpenAsync(Uri address, CancellationToken cancel)
        {
            _sent = -1;
            return Task.FromResult<ILiveConnection>(this);
        }

        public async ValueTask<ValueWebSocketReceiveResult> ReceiveAsync(Memory<byte> buffer, CancellationToken cancel)
        {
            // At the limit the call waits until it is cancelled, like an idle socket, and the
            // cancellation throws, so nothing below runs.
            if (_sent >= Limit)
            {
                await Task.Delay(Timeout.Infinite, cancel).ConfigureAwait(false);
            }
            // The index wraps round: with 10,050 messages, number 10,050 is the first one again.
            byte[] m = _sent < 0 ? s_connected : messages[_sent % messages.Length];
            _sent++;
            m.CopyTo(buffer);
            return new ValueWebSocketReceiveResult(m.Length, WebSocketMessageType.Text, true);
        }

        public Task SendAsync(ReadOnlyMemory<byte> text, CancellationToken cancel) => Task.CompletedTask;

        public Task CloseAsync(CancellationToken cancel) => Task.CompletedTask;

        public void Dispose() { }
    }

    /// <summary>A one-connection WebSocket server that answers the upgrade and writes the flood as
    /// pre-built unmasked text frames.</summary>
    private static class LoopbackServer
    {
        public static ILiveTransport Start(byte[][] messages, int count, out Task done)
        {
            // Port 0 lets the system pick a free port, which can be read only after Start.
            var listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            int port = ((IPEndPoint)listener.LocalEndpoint).Port;
            // Joined before the client connects, so building the frames stays out of the timing
            // and each write sends the whole list.
            byte[] frames = Frames(messages);
            done = Task.Run(async () =>
            {
                using var tcp = await listener.AcceptTcpClientAsync().ConfigureAwait(false);
                listener.Stop();
                var stream = tcp.GetStream();
                string request = await ReadRequestAsync(stream).ConfigureAwait(false);
                // The header name with its colon is 18 characters long.
                string key = request.Split("\r\n").First(l => l.StartsWith("Sec-WebSocket-Key:", StringComparison.OrdinalIgnoreCase))[18..].Trim();
                // The WebSocket handshake requires this digest of the client's key and the
                // protocol's fixed GUID; a client refuses the upgrade without it.
                string accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
                await stream.WriteAsync(Encoding.ASCII.GetBytes(
                    $"HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: {accept}\r\n\r\n")).ConfigureAwait(false);
                await stream.WriteAsync(Frame(s_connected)).ConfigureAwait(false);
                // Sends whole lists only, so the total may pass count: 10,050 messages go out 40
                // times, 402,000 for 400,000.
                for (int sent = 0; sent < count; sent += messages.Length)
                    await stream.WriteAsync(frames).ConfigureAwait(false);
                // Keeps the connection open for half a second after the last write, before leaving
                // the block closes it.
                await Task.Delay(500).ConfigureAwait(false);
            });
            return new ForPort(port);
        }

        /// <summary>
        /// Ignores the address the client asks for and opens the real transport on the local port
        /// instead.
        /// </summary>
        private sealed class ForPort(int port) : ILiveTransport
        {
            public Task<ILiveConnection> OpenAsync(Uri address, CancellationToken cancel) =>
                new WebSocketLiveTransport().OpenAsync(new Uri($"ws://127.0.0.1:{port}/live?host=bench"), cancel);
        }

        private static async Task<string> ReadRequestAsync(NetworkStream stream)
        {
            var sb = new StringBuilder();
            byte[] b = new byte[1024];
            // The request may arrive in several reads, so it is gathered up to the blank line that
            // ends its headers.
            while (!sb.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                sb.Append(Encoding.ASCII.GetString(b, 0, await stream.ReadAsync(b).ConfigureAwait(false)));
            return sb.ToString();
        }

        private static byte[] Frames(byte[][] messages) => [.. messages.SelectMany(Frame)];

        /// <summary>
        /// 0x81 marks a final text frame. Lengths below 126 fit in the second byte; longer ones put
        /// 126 there and the length in two bytes, high byte first, so 200 becomes 126, 0, 200. This
        /// form holds at most 65,535 bytes.
        /// </summary>
        private static byte[] Frame(byte[] payload) => payload.Length < 126
            ? [0x81, (byte)payload.Length, .. payload]
            : [0x81, 126, (byte)(payload.Length >> 8), (byte)payload.Length, .. payload];
    }
}
