namespace BarrelDeck.Platform;

/// <summary>The live-event client's settings.</summary>
public sealed record LiveClientOptions
{
    /// <summary>The relay's WebSocket address; the host name is added to it (<see cref="LiveRelayUrl"/>).</summary>
    public string RelayUrl { get; init; } = LiveRelayUrl.DefaultRelay;

    /// <summary>How long an attempt may take, from the start to the relay's confirmation.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Messages longer than this are skipped (and logged) without being parsed.</summary>
    public int MaxMessageBytes { get; init; } = 16 * 1024;

    /// <summary>Notifications waiting for the main thread beyond which the client stops reading the
    /// socket until the frame loop catches up (nothing is dropped).</summary>
    public int MaxPendingNotifications { get; init; } = 65_536;

    /// <summary>Notifications run per frame at most; the rest wait for the next frame, in order.</summary>
    public int NotificationsPerFrame { get; init; } = 4096;

    /// <summary>Skipped messages logged one line each per connection; later ones are only counted.</summary>
    public int SkipLogLines { get; init; } = 50;
}
