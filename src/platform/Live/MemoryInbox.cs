using System.Net.WebSockets;
using System.Threading.Channels;

namespace BarrelDeck.Platform;

/// <summary>What an in-memory connection has yet to receive: whole messages, handed out as a socket
/// would, in pieces as large as the reader's buffer; null is a polite close, <see cref="Fail"/> a
/// broken line. Used by <see cref="MemoryLiveRelay"/> and <see cref="MemoryTwitchChat"/>.</summary>
internal sealed class MemoryInbox
{
    private readonly Channel<byte[]?> _messages = Channel.CreateUnbounded<byte[]?>(new() { SingleReader = true });
    private byte[]? _current;
    private int _offset;

    public void Push(byte[]? message) => _messages.Writer.TryWrite(message);

    public void Fail() => _messages.Writer.TryComplete(new WebSocketException(WebSocketError.ConnectionClosedPrematurely));

    public void Complete() => _messages.Writer.TryComplete();

    public async ValueTask<ValueWebSocketReceiveResult> ReceiveAsync(Memory<byte> buffer, CancellationToken cancel)
    {
        if (_current is null)
        {
            try { _current = await _messages.Reader.ReadAsync(cancel).ConfigureAwait(false); }
            catch (ChannelClosedException e) when (e.InnerException is WebSocketException w) { throw w; }
            if (_current is null) return new ValueWebSocketReceiveResult(0, WebSocketMessageType.Close, true);
            _offset = 0;
        }
        int n = Math.Min(buffer.Length, _current.Length - _offset);
        _current.AsSpan(_offset, n).CopyTo(buffer.Span);
        _offset += n;
        bool end = _offset == _current.Length;
        if (end) _current = null;
        return new ValueWebSocketReceiveResult(n, WebSocketMessageType.Text, end);
    }
}
