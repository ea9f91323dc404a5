namespace BarrelDeck.Platform.Desktop;

/// <summary>The one line the desktop host draws along the top of the screen when the game works
/// around something the player should know of: pictures that could not be loaded, or progress that
/// this game cannot save.</summary>
internal static class PlayerNotice
{
    public const string OtherGameSaves = "Another Barrel Deck is using these settings, so this game's record and settings are not saved.";

    public const string SettingsUnreadable = "The settings file could not be read, so this game's record and settings are not saved.";

    /// <summary>The line to show now, or null. Cheap enough for every frame: it only reads flags.</summary>
    public static string? For(DesktopAssets? assets, FilePreferenceStore? preferences) =>
        assets?.Notice
        ?? (preferences is null ? null
            : preferences.IsReadOnly ? OtherGameSaves
            : preferences.KeepsFileAsItIs ? SettingsUnreadable
            : null);
}
