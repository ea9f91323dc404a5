using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Turns game events into short vibrations while the player has vibration switched on.</summary>
public static class VibroController
{
    public enum VibrationType
    {
        barrelCrash = 0,
        barrelsCollected = 1,
        skillUsed = 2,
        vibroTurnedOn = 3,
        doubleJumpUsed = 4,
    }

    // Bound per flow of control, as the preference store is (see Defaults).
    private static readonly AsyncLocal<IHaptics?> attachedHaptics = new();

    // The scene's haptics device; the scene attaches it when it is built.
    public static void attachHaptics(IHaptics haptics) =>
        attachedHaptics.Value = haptics ?? throw new ArgumentNullException(nameof(haptics));

    public static void vibrate(VibrationType type)
    {
        // Read on every call, so switching vibration on takes effect at once.
        if (!Defaults.vibroValue()) return;
        HapticFeedback? feedback = type switch
        {
            VibrationType.barrelCrash => HapticFeedback.Failure,
            VibrationType.barrelsCollected => HapticFeedback.Success,
            VibrationType.skillUsed => HapticFeedback.LightImpact,
            VibrationType.vibroTurnedOn or VibrationType.doubleJumpUsed => HapticFeedback.HeavyImpact,
            _ => null,
        };
        if (feedback is { } kind) haptics.Play(kind);
    }

    private static IHaptics haptics =>
        attachedHaptics.Value ?? throw new InvalidOperationException("VibroController has no haptics: the scene must call VibroController.attachHaptics when it is built");
}
