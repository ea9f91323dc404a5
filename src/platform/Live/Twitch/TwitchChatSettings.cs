namespace BarrelDeck.Platform;

/// <summary>Where the Twitch chat is read when the scene does not give the client its options: the
/// environment variable <see cref="EnvironmentVariable"/>, else the string <see cref="PreferenceKey"/>
/// in the preferences file, else Twitch's own (<see cref="TwitchChatOptions.TwitchAddress"/>). The
/// rehearsal relay's is <c>ws://127.0.0.1:PORT/twitch</c>.</summary>
public static class TwitchChatSettings
{
    public const string PreferenceKey = "twitchChatAddress";

    public const string EnvironmentVariable = "BARREL_DECK_TWITCH_CHAT";

    public static TwitchChatOptions Resolve(IPreferenceStore? preferences, Log log, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        environment ??= Environment.GetEnvironmentVariable;
        string? fromEnvironment = environment(EnvironmentVariable);
        string? fromPreferences = preferences?.TypeOf(PreferenceKey) == PreferenceType.String ? preferences.GetString(PreferenceKey) : null;
        var (value, source) = !string.IsNullOrWhiteSpace(fromEnvironment) ? (fromEnvironment.Trim(), $"the environment variable {EnvironmentVariable}")
            : !string.IsNullOrWhiteSpace(fromPreferences) ? (fromPreferences.Trim(), $"the preference {PreferenceKey}")
            : (null, null);
        if (value is null) return new TwitchChatOptions();
        // A bad address is kept all the same: every attempt is then refused with the reason, where the streamer looks.
        log.Info($"twitch: chat address from {source}: {TwitchChatOptions.Shown(value)}");
        return new TwitchChatOptions { Address = value };
    }
}
