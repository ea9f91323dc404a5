using System.Net.WebSockets;

namespace BarrelDeck.Platform;

/// <summary>Opens connections to the relay: WebSockets in the game (<see cref="WebSocketLiveTransport"/>),
/// an in-memory relay in headless tests (<see cref="MemoryLiveRelay"/>).</summary>
public interface ILiveTransport
{
    Task<ILiveConnection> OpenAsync(Uri address, CancellationToken cancel);
}

/// <summary>One open connection: text messages in, a close out. Receiving and closing may overlap.</summary>
public interface ILiveConnection : IDisposable
{
    ValueTask<ValueWebSocketReceiveResult> ReceiveAsync(Memory<byte> buffer, CancellationToken cancel);

    Task CloseAsync(CancellationToken cancel);

    /// <summary>Sends one text message to the relay (a subscribe message).</summary>
    Task SendAsync(ReadOnlyMemory<byte> text, CancellationToken cancel);

    /// <summary>The status the relay gave when it closed the connection, once it has.</summary>
    WebSocketCloseStatus? CloseStatus => null;

    /// <summary>The reason the relay gave with its close, once it has (untrusted text).</summary>
    string? CloseReason => null;
}

/// <summary>The relay over <see cref="ClientWebSocket"/>.</summary>
public sealed class WebSocketLiveTransport : ILiveTransport
{
    public async Task<ILiveConnection> OpenAsync(Uri address, CancellationToken cancel) =>
        new Connection(await ConnectAsync(address, cancel).ConfigureAwait(false));

    /// <summary>A socket connected to <paramref name="address"/>, pinged every 20 s; disposed when it fails.</summary>
    internal static async Task<ClientWebSocket> ConnectAsync(Uri address, CancellationToken cancel)
    {
        var socket = new ClientWebSocket();
        socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(20);
        try
        {
            await socket.ConnectAsync(address, cancel).ConfigureAwait(false);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private sealed class Connection(ClientWebSocket socket) : ILiveConnection
    {
        public ValueTask<ValueWebSocketReceiveResult> ReceiveAsync(Memory<byte> buffer, CancellationToken cancel) =>
            socket.ReceiveAsync(buffer, cancel);

        public Task CloseAsync(CancellationToken cancel) =>
            socket.State is WebSocketState.Open or WebSocketState.CloseReceived
                ? socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", cancel)
                : Task.CompletedTask;

        public WebSocketCloseStatus? CloseStatus => socket.CloseStatus;

        public Task SendAsync(ReadOnlyMemory<byte> text, CancellationToken cancel) =>
            socket.SendAsync(text, WebSocketMessageType.Text, endOfMessage: true, cancel).AsTask();

        public string? CloseReason => socket.CloseStatusDescription;

        public void Dispose() => socket.Dispose();
    }
}
