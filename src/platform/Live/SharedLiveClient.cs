namespace BarrelDeck.Platform;

/// <summary>The one live-event client of the process, and beside it the one Twitch chat client. Each
/// is made on first access, from the scene's options service when it has one (else from
/// <see cref="LiveRelaySettings"/> and <see cref="TwitchChatSettings"/>: the environment and the
/// scene's preferences) and its transport, and outlives scene loads: each access points its
/// notifications at the asking scene's main thread.</summary>
public static class SharedLiveClient
{
    private static readonly Lock s_lock = new();
    private static LiveEventClient? s_client;
    private static TwitchChatClient? s_twitch;

    /// <summary>True while the shared client exists; never makes one.</summary>
    public static bool Exists
    {
        get { lock (s_lock) return s_client is not null; }
    }

    public static LiveEventClient Get(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        lock (s_lock)
        {
            s_client ??= new LiveEventClient(scene.Log, scene.MainThread,
                scene.GetService<LiveClientOptions>() ?? LiveRelaySettings.Resolve(scene.GetService<IPreferenceStore>(), scene.Log),
                scene.GetService<ILiveTransport>());
            if (s_client.Dispatcher != scene.MainThread) s_client.Dispatcher = scene.MainThread;
            return s_client;
        }
    }

    /// <summary>The TikTok LIVE stream or the Twitch chat is followed; makes no client.</summary>
    public static bool AnyConnected => RelayConnected || TwitchConnected;

    /// <summary>The TikTok LIVE stream is followed; makes no client.</summary>
    public static bool RelayConnected
    {
        get { lock (s_lock) return s_client is { IsConnected: true }; }
    }

    /// <summary>The Twitch chat is followed; makes no client.</summary>
    public static bool TwitchConnected
    {
        get { lock (s_lock) return s_twitch is { IsConnected: true }; }
    }

    /// <summary>True while the shared Twitch chat client exists; never makes one.</summary>
    public static bool TwitchExists
    {
        get { lock (s_lock) return s_twitch is not null; }
    }

    public static TwitchChatClient Twitch(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        lock (s_lock)
        {
            s_twitch ??= new TwitchChatClient(scene.Log, scene.MainThread,
                scene.GetService<TwitchChatOptions>() ?? TwitchChatSettings.Resolve(scene.GetService<IPreferenceStore>(), scene.Log),
                scene.GetService<ITwitchChatTransport>());
            if (s_twitch.Dispatcher != scene.MainThread) s_twitch.Dispatcher = scene.MainThread;
            return s_twitch;
        }
    }

    /// <summary>Disconnects and forgets the shared clients (at shut-down, and between tests).</summary>
    public static void Destroy()
    {
        lock (s_lock)
        {
            s_client?.Dispose();
            s_client = null;
            s_twitch?.Dispose();
            s_twitch = null;
        }
    }
}
