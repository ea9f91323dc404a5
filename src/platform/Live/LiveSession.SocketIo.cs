using System.Diagnostics;
using System.Net.WebSockets;

namespace BarrelDeck.Platform;

/// <summary>A connection to a socket.io bridge (<see cref="EngineIoFrames"/>): joining its namespace,
/// the subscribe message once joined, pings and pongs, its events read as events.</summary>
internal sealed partial class LiveSession
{
    /// <summary>The Engine.IO version the address asks for (socket.io bridges), else 0.</summary>
    private readonly int _engineIoAsked;
    /// <summary>The current connection speaks socket.io: its open packet came.</summary>
    private bool _engineIo;
    /// <summary>How often the client pings (Engine.IO 3 servers wait for it), in ticks; 0 when it does not.</summary>
    private long _pingEvery, _lastPing;
    private Outgoing _outgoing;

    /// <summary>What the receive loop owes the relay after a frame.</summary>
    [Flags]
    private enum Outgoing { None = 0, Join = 1, Pong = 2, Subscribe = 4 }

    /// <summary>A socket.io server's packet: the open packet has the client join the default namespace
    /// (Engine.IO 4; an Engine.IO 3 server joins it by itself and waits for the client's pings), the
    /// join has it send the subscribe message, pings get pongs, events are read as events.</summary>
    private string? HandleEngineIo(EngineIoFrames.Packet packet, ReadOnlySpan<byte> frame, ReadOnlySpan<byte> payload)
    {
        switch (packet)
        {
            case EngineIoFrames.Packet.Open when !_engineIo:
                _engineIo = true;
                bool joins = _engineIoAsked >= 4;
                if (joins) _outgoing |= Outgoing.Join;
                else if (EngineIoFrames.PingInterval(payload) is { } every)
                {
                    _lastPing = Stopwatch.GetTimestamp();
                    Volatile.Write(ref _pingEvery, every.Ticks);
                }
                _client.Log.Info($"live: the relay speaks socket.io (Engine.IO {(joins ? 4 : 3)}); {(joins ? "joining" : "joined")} its default namespace");
                return null;
            case EngineIoFrames.Packet.Ping:
                _outgoing |= Outgoing.Pong;
                return null;
            case EngineIoFrames.Packet.Joined when _engineIoAsked != 0:
                _outgoing |= Outgoing.Subscribe;
                return null;
            case EngineIoFrames.Packet.SentAway:
                const string away = "the relay's socket.io server sent the client away";
                if (!Opened) throw new LiveConnectionException(away);
                return away;
            case EngineIoFrames.Packet.Refused:
                string why = $"the relay refused: {(EngineIoFrames.RefusalMessage(payload) is { } message ? Shown(message, 80) : "no reason given")}";
                if (!Opened) throw new LiveConnectionException(why);
                Note($"live: {why}");
                return null;
            case EngineIoFrames.Packet.Event:
                if (LiveMessageParser.TryParseEventArray(payload, _names, out var m, out string? problem)) return Handle(frame, m);
                Skip(problem!, frame);
                return null;
            case EngineIoFrames.Packet.BinaryEvent:
                Skip("a binary socket.io event", frame);
                return null;
            default:
                return null;
        }
    }

    /// <summary>An Engine.IO 3 server closes a connection whose client does not ping it.</summary>
    private async Task PingIfDueAsync()
    {
        long every = Volatile.Read(ref _pingEvery);
        if (every == 0 || _connection is not { } connection || Stopwatch.GetElapsedTime(_lastPing) < TimeSpan.FromTicks(every)) return;
        _lastPing = Stopwatch.GetTimestamp();
        try { await SendAsync(connection, "2").ConfigureAwait(false); }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or InvalidOperationException) { }
    }
}
