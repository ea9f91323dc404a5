using System.Net.WebSockets;
using System.Text;

namespace BarrelDeck.Platform;

/// <summary>A Twitch chat in memory, the headless stand-in for the WebSocket one: it confirms every
/// JOIN as Twitch does and answers PING, and tests send it chat lines as text (CR LF each, for the
/// channel joined), which every open connection receives through the client's real reading and
/// main-thread delivery.</summary>
public sealed class MemoryTwitchChat : ITwitchChatTransport
{
    private readonly Lock _lock = new();
    private readonly List<Connection> _open = [];

    public int OpenConnections
    {
        get { lock (_lock) return _open.Count; }
    }

    public Task<ITwitchChatConnection> OpenAsync(Uri address, CancellationToken cancel)
    {
        var c = new Connection(this);
        lock (_lock) _open.Add(c);
        return Task.FromResult<ITwitchChatConnection>(c);
    }

    /// <summary>Sends text (whole lines, CR LF each) to every open connection.</summary>
    public void Send(string lines) => Send(Encoding.UTF8.GetBytes(lines));

    /// <summary>Sends bytes, passed on as they are (a bench sends prepared lines without allocating).</summary>
    public void Send(byte[] lines)
    {
        lock (_lock)
            foreach (var c in _open) c.Push(lines);
    }

    /// <summary>Breaks every connection, as a lost network does.</summary>
    public void Drop()
    {
        Connection[] open;
        lock (_lock) open = [.. _open];
        foreach (var c in open) c.Fail();
    }

    private void Forget(Connection c)
    {
        lock (_lock) _open.Remove(c);
    }

    private sealed class Connection(MemoryTwitchChat chat) : ITwitchChatConnection
    {
        private readonly MemoryInbox _inbox = new();

        public void Push(byte[]? message) => _inbox.Push(message);

        public void Fail() => _inbox.Fail();

        public ValueTask<ValueWebSocketReceiveResult> ReceiveAsync(Memory<byte> buffer, CancellationToken cancel) =>
            _inbox.ReceiveAsync(buffer, cancel);

        public ValueTask SendAsync(ReadOnlyMemory<byte> text, CancellationToken cancel)
        {
            foreach (string line in Encoding.UTF8.GetString(text.Span).Split("\r\n", StringSplitOptions.RemoveEmptyEntries))
            {
                if (line.StartsWith("JOIN #", StringComparison.Ordinal))
                    Push(Encoding.UTF8.GetBytes($":justinfan1!justinfan1@justinfan1.tmi.twitch.tv {line}\r\n"));
                else if (line.StartsWith("PING", StringComparison.Ordinal))
                    Push(Encoding.UTF8.GetBytes($":tmi.twitch.tv PONG tmi.twitch.tv {line[4..].Trim()}\r\n"));
            }
            return ValueTask.CompletedTask;
        }

        public Task CloseAsync(CancellationToken cancel)
        {
            Push(null);
            return Task.CompletedTask;
        }

        public void Dispose()
        {
            _inbox.Complete();
            chat.Forget(this);
        }
    }
}
