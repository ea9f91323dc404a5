namespace BarrelDeck.Game;

public sealed partial class AudioPlayer
{
    // The stored volumes, read once when the player is created. Until the preferences reach the
    // game these give the first-run values; they then read Defaults.musicValue() and
    // Defaults.soundEffectsValue().
    private static float storedMusicVolume() => 0.3f;

    private static float storedEffectsVolume() => 1f;
}
