using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;

namespace BarrelDeck.Platform;

/// <summary>A relay in memory, the headless stand-in for the WebSocket one: tests send it relay
/// messages as text, and every open connection receives them, through the client's real parsing,
/// folding and main-thread delivery. Each connection is confirmed on opening unless
/// <see cref="RefuseWith"/> is set.</summary>
public sealed class MemoryLiveRelay : ILiveTransport
{
    private readonly Lock _lock = new();
    private readonly List<Connection> _open = [];
    private readonly List<Uri> _addresses = [];
    private readonly List<string> _received = [];

    /// <summary>Every text message a connection sent to the relay, in order.</summary>
    public IReadOnlyList<string> Received
    {
        get { lock (_lock) return [.. _received]; }
    }

    /// <summary>When set, attempts are answered with this relay error and closed.</summary>
    public string? RefuseWith { get; set; }

    /// <summary>Every address a connection was opened to, in order.</summary>
    public IReadOnlyList<Uri> Addresses
    {
        get { lock (_lock) return [.. _addresses]; }
    }

    public int OpenConnections
    {
        get { lock (_lock) return _open.Count; }
    }

    public Task<ILiveConnection> OpenAsync(Uri address, CancellationToken cancel)
    {
        var c = new Connection(this);
        lock (_lock)
        {
            _addresses.Add(address);
            _open.Add(c);
        }
        if (RefuseWith is { } refusal)
        {
            c.Push(Encoding.UTF8.GetBytes("{\"event\":\"error\",\"data\":{\"message\":" + System.Text.Json.JsonSerializer.Serialize(refusal) + "}}"));
            c.Push(null);
        }
        else
        {
            c.Push("""{"event":"connected","data":{"roomId":"memory"}}"""u8.ToArray());
        }
        return Task.FromResult<ILiveConnection>(c);
    }

    /// <summary>Sends one text message to every open connection.</summary>
    public void Send(string message) => Send(Encoding.UTF8.GetBytes(message));

    /// <summary>Sends one message, already UTF-8, to every open connection; the bytes are passed on
    /// as they are (a bench sends prepared messages without allocating), so they must not change.</summary>
    public void Send(byte[] message)
    {
        lock (_lock)
            foreach (var c in _open) c.Push(message);
    }

    /// <summary>Closes every connection from the relay's side, politely.</summary>
    public void Close()
    {
        foreach (var c in Snapshot()) c.Push(null);
    }

    /// <summary>Breaks every connection, as a lost network does.</summary>
    public void Drop()
    {
        foreach (var c in Snapshot()) c.Fail();
    }

    private Connection[] Snapshot()
    {
        lock (_lock) return [.. _open];
    }

    private void Forget(Connection c)
    {
        lock (_lock) _open.Remove(c);
    }

    private sealed class Connection(MemoryLiveRelay relay) : ILiveConnection
    {
        private readonly MemoryInbox _inbox = new();

        public void Push(byte[]? message) => _inbox.Push(message);

        public void Fail() => _inbox.Fail();

        public ValueTask<ValueWebSocketReceiveResult> ReceiveAsync(Memory<byte> buffer, CancellationToken cancel) =>
            _inbox.ReceiveAsync(buffer, cancel);

        public Task SendAsync(ReadOnlyMemory<byte> text, CancellationToken cancel)
        {
            lock (relay._lock) relay._received.Add(Encoding.UTF8.GetString(text.Span));
            return Task.CompletedTask;
        }

        public Task CloseAsync(CancellationToken cancel)
        {
            Push(null);
            return Task.CompletedTask;
        }

        public void Dispose()
        {
            _inbox.Complete();
            relay.Forget(this);
        }
    }
}
