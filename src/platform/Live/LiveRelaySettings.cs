namespace BarrelDeck.Platform;

/// <summary>Where the relay address comes from when the scene does not give the client its options:
/// the environment variable <see cref="EnvironmentVariable"/>, else the string
/// <see cref="PreferenceKey"/> in the preferences file, else <see cref="LiveRelayUrl.DefaultRelay"/>.
/// The value is a template with a <c>{host}</c> placeholder (<see cref="LiveRelayUrl"/>).</summary>
public static class LiveRelaySettings
{
    public const string PreferenceKey = "liveRelayAddress";

    public const string EnvironmentVariable = "BARREL_DECK_RELAY";

    /// <summary>The client's options with the relay address from the environment or the preferences,
    /// logged (secrets masked) when it is not the default.</summary>
    public static LiveClientOptions Resolve(IPreferenceStore? preferences, Log log, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        environment ??= Environment.GetEnvironmentVariable;
        var options = new LiveClientOptions();
        string? fromEnvironment = environment(EnvironmentVariable);
        string? fromPreferences = preferences?.TypeOf(PreferenceKey) == PreferenceType.String ? preferences.GetString(PreferenceKey) : null;
        var (value, source) = !string.IsNullOrWhiteSpace(fromEnvironment) ? (fromEnvironment.Trim(), $"the environment variable {EnvironmentVariable}")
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
}
