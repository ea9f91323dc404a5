namespace BarrelDeck.Platform;

/// <summary>The kinds of haptic feedback a device gives.</summary>
public enum HapticFeedback
{
    /// <summary>A short series of strong pulses.</summary>
    Failure,

    /// <summary>A short series of lighter pulses.</summary>
    Success,

    /// <summary>One weak pulse.</summary>
    LightImpact,

    /// <summary>One strong pulse.</summary>
    HeavyImpact,
}

/// <summary>Device vibration. Each request is fire-and-forget; a device that cannot vibrate ignores it.
/// Every request is logged at debug level with its kind.</summary>
public interface IHaptics
{
    void Play(HapticFeedback feedback);
}
