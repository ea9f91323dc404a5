namespace BarrelDeck.Platform;

/// <summary>A viewer as the relay names them. Control and direction-changing characters are removed
/// when the message is read; each text is at most 64 characters.</summary>
public readonly record struct LiveUser(string UniqueId, string Nickname)
{
    private readonly string? _userId;

    /// <summary>The relay's numeric or opaque id of the viewer, when it gives one, else empty.</summary>
    public string UserId { get => _userId ?? ""; init => _userId = value; }

    /// <summary>What tells this viewer apart: the unique id, else the user id.</summary>
    public string Key => UniqueId.Length > 0 ? UniqueId : UserId;
}

/// <summary>One batch of likes: <see cref="Count"/> likes from one viewer; <see cref="TotalCount"/>
/// is the broadcast's running total when the relay gives it, else 0.</summary>
public readonly record struct LiveLike(uint Count, ulong TotalCount, LiveUser User);

/// <summary>One chat message: the viewer's <see cref="Comment"/>, cleaned and cut like every text.</summary>
public readonly record struct LiveChat(string Comment, LiveUser User);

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
