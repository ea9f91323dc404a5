namespace BarrelDeck.Platform;

/// <summary>Where the events come from, as the stream panel offers it.</summary>
public enum LiveRelayPreset
{
    /// <summary>The socket the desktop gift-relay tools streamers run expose on this computer: no
    /// subscribe, the sender flat in the data; they follow the streamer's own account, so no host
    /// name is sent.</summary>
    LocalGiftRelay,

    /// <summary>The rehearsal relay (tools/LiveRelay) on its own port.</summary>
    Rehearsal,

    /// <summary>An address template of the streamer's, with an optional message to send once open.</summary>
    Custom,
}

/// <summary>Where the relay address comes from when the scene does not give the client its options:
/// the environment variable <see cref="EnvironmentVariable"/> (a custom address, and it wins), else the
/// preset stored as <see cref="PresetKey"/> in the preferences: the local gift relay, the rehearsal
/// relay, or the custom address <see cref="PreferenceKey"/> with the message <see cref="SubscribeKey"/>.
/// With no preset stored, a stored custom address makes it custom, else it is the local gift relay.</summary>
public static class LiveRelaySettings
{
    public const string PreferenceKey = "liveRelayAddress";

    public const string SubscribeKey = "liveRelaySubscribe";

    public const string PresetKey = "liveRelayPreset";

    public const string EnvironmentVariable = "BARREL_DECK_RELAY";

    /// <summary>The desktop gift relays' socket.</summary>
    public const string LocalGiftRelay = "ws://127.0.0.1:21213/";

    /// <summary>The rehearsal relay's own port, away from the gift relays'.</summary>
    public const int RehearsalPort = 21290;

    public static readonly string RehearsalRelay = $"ws://127.0.0.1:{RehearsalPort}/live?host={{host}}";

    private static readonly string[] s_presetNames = ["local", "rehearsal", "custom"];

    /// <summary>The stored name of a preset.</summary>
    public static string NameOf(LiveRelayPreset preset) => s_presetNames[(int)preset];

    /// <summary>The preset in use, and whether the environment imposes it.</summary>
    public static (LiveRelayPreset Preset, bool FromEnvironment) PresetOf(IPreferenceStore? preferences, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(environment(EnvironmentVariable))) return (LiveRelayPreset.Custom, true);
        string? stored = Text(preferences, PresetKey);
        int i = stored is null ? -1 : Array.IndexOf(s_presetNames, stored);
        if (i >= 0) return ((LiveRelayPreset)i, false);
        return (string.IsNullOrWhiteSpace(Text(preferences, PreferenceKey)) ? LiveRelayPreset.LocalGiftRelay : LiveRelayPreset.Custom, false);
    }

    /// <summary>The client's options for the preset in use, the address logged (secrets masked)
    /// when it is a custom one.</summary>
    public static LiveClientOptions Resolve(IPreferenceStore? preferences, Log log, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        environment ??= Environment.GetEnvironmentVariable;
        var options = new LiveClientOptions();
        var (preset, fromEnvironment) = PresetOf(preferences, environment);
        switch (preset)
        {
            case LiveRelayPreset.LocalGiftRelay:
                return options with { RelayUrl = LocalGiftRelay, SendsHost = false };
            case LiveRelayPreset.Rehearsal:
                return options with { RelayUrl = RehearsalRelay };
        }
        string? subscribe = fromEnvironment ? null : Text(preferences, SubscribeKey) is { Length: > 0 } m ? m : null;
        options = options with { SubscribeMessage = subscribe };
        string? fromPreferences = Text(preferences, PreferenceKey);
        var (value, source) = fromEnvironment ? (environment(EnvironmentVariable)!.Trim(), $"the environment variable {EnvironmentVariable}")
            : !string.IsNullOrWhiteSpace(fromPreferences) ? (fromPreferences.Trim(), $"the preference {PreferenceKey}")
            : (null, null);
        if (value is null) return options;
        string shown;
        try { shown = LiveRelayUrl.Parse(value).Masked; }
        catch (ArgumentException e)
        {
            // Kept all the same: every attempt is then refused with this reason, where the streamer looks.
            log.Error($"live: {source}: {e.Message}");
            return options with { RelayUrl = value };
        }
        log.Info($"live: relay address from {source}: {LiveText.Sanitize(shown, 160)}");
        return options with { RelayUrl = value };
    }

    private static string? Text(IPreferenceStore? preferences, string key) =>
        preferences?.TypeOf(key) == PreferenceType.String ? preferences.GetString(key) : null;
}
