using System.Net.WebSockets;

namespace BarrelDeck.Platform;

/// <summary>Opens connections to the chat server: WebSockets in the game
/// (<see cref="WebSocketTwitchChatTransport"/>), a chat in memory in headless tests
/// (<see cref="MemoryTwitchChat"/>).</summary>
public interface ITwitchChatTransport
{
    Task<ITwitchChatConnection> OpenAsync(Uri address, CancellationToken cancel);
}

/// <summary>One open connection: text in, lines out, a close. One receive and one send may overlap.</summary>
public interface ITwitchChatConnection : IDisposable
{
    ValueTask<ValueWebSocketReceiveResult> ReceiveAsync(Memory<byte> buffer, CancellationToken cancel);

    /// <summary>Sends one text message (the caller's lines, each ending in CR LF).</summary>
    ValueTask SendAsync(ReadOnlyMemory<byte> text, CancellationToken cancel);

    Task CloseAsync(CancellationToken cancel);
}

/// <summary>The chat over <see cref="ClientWebSocket"/>.</summary>
public sealed class WebSocketTwitchChatTransport : ITwitchChatTransport
{
    public async Task<ITwitchChatConnection> OpenAsync(Uri address, CancellationToken cancel) =>
        new Connection(await WebSocketLiveTransport.ConnectAsync(address, cancel).ConfigureAwait(false));

    private sealed class Connection(ClientWebSocket socket) : ITwitchChatConnection
    {
        private readonly SemaphoreSlim _sending = new(1, 1);

        public ValueTask<ValueWebSocketReceiveResult> ReceiveAsync(Memory<byte> buffer, CancellationToken cancel) =>
            socket.ReceiveAsync(buffer, cancel);

        public async ValueTask SendAsync(ReadOnlyMemory<byte> text, CancellationToken cancel)
        {
            await _sending.WaitAsync(cancel).ConfigureAwait(false);
            try { await socket.SendAsync(text, WebSocketMessageType.Text, true, cancel).ConfigureAwait(false); }
            finally { _sending.Release(); }
        }

        public async Task CloseAsync(CancellationToken cancel)
        {
            if (socket.State is not (WebSocketState.Open or WebSocketState.CloseReceived)) return;
            await _sending.WaitAsync(cancel).ConfigureAwait(false);
            try { await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", cancel).ConfigureAwait(false); }
            finally { _sending.Release(); }
        }

        public void Dispose() => socket.Dispose();
    }
}
