namespace BarrelDeck.Platform;

/// <summary>One pulse of a rumble: from <see cref="Start"/> for <see cref="Duration"/> seconds, with the
/// low-frequency (strong) and high-frequency (weak) motors at the given speeds, each 0..1.</summary>
public readonly record struct RumblePulse(float Start, float Duration, float LowMotor, float HighMotor)
{
    public float End => Start + Duration;
}

/// <summary>The rumble each kind of feedback plays on a gamepad.</summary>
public static class HapticPattern
{
    private static readonly string[] s_requestLines =
        [.. Enum.GetValues<HapticFeedback>().Select(f => $"haptics: {f} requested")];

    /// <summary>The debug line a request writes, made once per kind so that a request allocates nothing.</summary>
    public static string RequestLine(HapticFeedback feedback) =>
        (uint)feedback < (uint)s_requestLines.Length ? s_requestLines[(int)feedback] : $"haptics: {feedback} requested";

    private static readonly RumblePulse[] s_failure =
    [
        new(0.00f, 0.07f, 0.9f, 0.6f),
        new(0.12f, 0.07f, 0.9f, 0.6f),
        new(0.24f, 0.07f, 0.9f, 0.6f),
    ];

    private static readonly RumblePulse[] s_success =
    [
        new(0.00f, 0.05f, 0.0f, 0.6f),
        new(0.11f, 0.06f, 0.4f, 0.8f),
    ];

    private static readonly RumblePulse[] s_light = [new(0f, 0.04f, 0.0f, 0.35f)];

    private static readonly RumblePulse[] s_heavy = [new(0f, 0.09f, 1.0f, 1.0f)];

    public static IReadOnlyList<RumblePulse> For(HapticFeedback feedback) => feedback switch
    {
        HapticFeedback.Failure => s_failure,
        HapticFeedback.Success => s_success,
        HapticFeedback.LightImpact => s_light,
        HapticFeedback.HeavyImpact => s_heavy,
        _ => [],
    };
}
