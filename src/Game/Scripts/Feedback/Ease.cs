namespace BarrelDeck.Game;

/// <summary>The few curves the feedback moves along, each from 0 at t = 0 to 1 at t = 1.</summary>
public static class Ease
{
    public static float Clamp01(float t) => t < 0 ? 0 : t > 1 ? 1 : t;

    public static float OutCubic(float t)
    {
        t = 1 - Clamp01(t);
        return 1 - t * t * t;
    }

    /// <summary>Overshoots a little and settles: a pop.</summary>
    public static float OutBack(float t)
    {
        t = Clamp01(t) - 1;
        const float s = 1.70158f;
        return 1 + t * t * ((s + 1) * t + s);
    }

    /// <summary>0 → 1 → 0 over the interval: a pulse.</summary>
    public static float Bump(float t) => MathF.Sin(Clamp01(t) * MathF.PI);
}
