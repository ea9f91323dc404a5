namespace BarrelDeck.Game;

public sealed partial class AudioPlayer
{
    // The stored volumes, read once when the player is created.
    private static float storedMusicVolume() => Defaults.musicValue();

    private static float storedEffectsVolume() => Defaults.soundEffectsValue();
}
