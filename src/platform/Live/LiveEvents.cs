namespace BarrelDeck.Platform;

/// <summary>A viewer as the relay names them.</summary>
public readonly record struct LiveUser(string UniqueId, string Nickname);

/// <summary>One batch of likes: <see cref="Count"/> likes from one viewer; <see cref="TotalCount"/>
/// is the broadcast's running total when the relay gives it, else 0.</summary>
public readonly record struct LiveLike(uint Count, ulong TotalCount, LiveUser User);

/// <summary>The client's connection state.</summary>
public enum LiveConnectionState
{
    /// <summary>No connection and no attempt.</summary>
    Idle,

    /// <summary>An attempt has started and has neither succeeded nor been ended by a disconnect
    /// (a failed attempt stays here until <see cref="LiveEventClient.Disconnect"/>).</summary>
    Connecting,

    /// <summary>The relay has confirmed the stream.</summary>
    Connected,
}

/// <summary>The relay refused or failed an attempt (the host is not live, a time-out, a socket error).</summary>
public sealed class LiveConnectionException(string message, Exception? inner = null) : Exception(message, inner);
