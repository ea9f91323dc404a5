namespace BarrelDeck.Platform;

/// <summary>The live-event client's settings.</summary>
public sealed record LiveClientOptions
{
    /// <summary>The relay's WebSocket address as a template with a <c>{host}</c> placeholder
    /// (<see cref="LiveRelayUrl"/>); every query value but the host's is a secret.</summary>
    public string RelayUrl { get; init; } = LiveRelayUrl.DefaultRelay;

    /// <summary>Whether the host name goes into the address (as <c>{host}</c>, or <c>host=</c> added).
    /// The desktop gift relays follow the streamer's own account and take no host.</summary>
    public bool SendsHost { get; init; } = true;

    /// <summary>A text message sent once each connection's socket is open, for relays that wait for a
    /// subscribe message; <c>{host}</c> in it is the host name as a JSON string's contents. It may hold
    /// a key: it is never logged.</summary>
    public string? SubscribeMessage { get; init; }

    /// <summary>How long opening the socket may take.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>A socket open this long with no event and no error counts as a connection: many
    /// relays confirm nothing and only speak when viewers do.</summary>
    public TimeSpan OpenGrace { get; init; } = TimeSpan.FromSeconds(1.5);

    /// <summary>The wait after the first failure of an attempt; it doubles with each further failure
    /// up to <see cref="MaxRetryDelay"/>.</summary>
    public TimeSpan FirstRetryDelay { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Each wait is scattered by up to this fraction either way, so many games do not retry
    /// a relay in step.</summary>
    public double RetryJitter { get; init; } = 0.2;

    /// <summary>Seed of the scatter; null takes one from the clock.</summary>
    public int? RetrySeed { get; init; }

    /// <summary>A connection that stayed open this long starts its retries again from
    /// <see cref="FirstRetryDelay"/> when it is lost; a shorter one goes on doubling.</summary>
    public TimeSpan StableConnection { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Messages longer than this are skipped (and logged) without being parsed.</summary>
    public int MaxMessageBytes { get; init; } = 16 * 1024;

    /// <summary>Notifications waiting for the main thread beyond which the client stops reading the
    /// socket until the frame loop catches up (nothing is dropped).</summary>
    public int MaxPendingNotifications { get; init; } = 65_536;

    /// <summary>Notifications run per frame at most; the rest wait for the next frame, in order.</summary>
    public int NotificationsPerFrame { get; init; } = 4096;

    /// <summary>Skipped messages logged one line each per connection; later ones are only counted.</summary>
    public int SkipLogLines { get; init; } = 50;

    /// <summary>Gift streaks open at once on one connection; past it the oldest is dropped unfinished.</summary>
    public int MaxOpenStreaks { get; init; } = 1024;

    /// <summary>A streak with no message for this long is finished with the total it reached: an end
    /// flag that never comes loses nothing and holds nothing open.</summary>
    public TimeSpan StreakIdleTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>An open connection that has carried no message for this long is logged as silent, once.</summary>
    public TimeSpan SilentAfter { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>How often an open connection is looked at for silence and idle streaks.</summary>
    public TimeSpan WatchInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Message ids remembered per connection; an id seen again among them is counted once.</summary>
    public int RememberedMessageIds { get; init; } = 4096;
}
