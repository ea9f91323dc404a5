namespace BarrelDeck.Platform;

/// <summary>The Twitch chat client's settings.</summary>
public sealed record TwitchChatOptions
{
    /// <summary>Twitch's chat over a secure WebSocket.</summary>
    public const string TwitchAddress = "wss://irc-ws.chat.twitch.tv:443";

    /// <summary>Where the chat is read: Twitch's, or a stand-in on this computer (the rehearsal relay's
    /// <c>/twitch</c>). A ws:// or wss:// address with no query.</summary>
    public string Address { get; init; } = TwitchAddress;

    /// <summary>An address as it may be logged: its scheme, server and path, never a query or a user
    /// name and password typed into it by mistake.</summary>
    public static string Shown(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Host.Length > 0
            ? LiveText.Sanitize($"{uri.Scheme}://{uri.Host}{(uri.IsDefaultPort ? "" : $":{uri.Port}")}{uri.AbsolutePath}", 120) + (uri.Query.Length > 0 ? "?…" : "")
            : "(not an address)";

    /// <summary>How long opening the socket may take.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long the server may take, once the socket is open, to confirm the channel was joined.</summary>
    public TimeSpan JoinTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>A connection that carried nothing for this long gets a PING of ours; Twitch's own
    /// come about every five minutes.</summary>
    public TimeSpan QuietBeforePing { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>Time the server has to answer our PING (with anything) before the connection is taken
    /// for lost and tried again.</summary>
    public TimeSpan PongTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The wait after the first failure of an attempt; it doubles with each further failure
    /// up to <see cref="MaxRetryDelay"/>.</summary>
    public TimeSpan FirstRetryDelay { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromSeconds(30);

    public double RetryJitter { get; init; } = 0.2;

    /// <summary>Seed of the retry scatter and of the anonymous nick's digits; null takes one from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>A connection that stayed open this long starts its retries again from
    /// <see cref="FirstRetryDelay"/> when it is lost.</summary>
    public TimeSpan StableConnection { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Lines longer than this are skipped (and logged) without being parsed. IRC with tags
    /// allows 8191 bytes of tags and 512 of message.</summary>
    public int MaxLineBytes { get; init; } = 16 * 1024;

    /// <summary>Notifications waiting for the main thread beyond which the client stops reading.</summary>
    public int MaxPendingNotifications { get; init; } = 65_536;

    public int NotificationsPerFrame { get; init; } = 4096;

    /// <summary>Skipped lines logged one line each per connection; later ones are only counted.</summary>
    public int SkipLogLines { get; init; } = 50;
}
