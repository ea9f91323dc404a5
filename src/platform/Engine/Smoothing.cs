using System.Numerics;

namespace BarrelDeck.Platform;

/// <summary>Eases a value towards a target with a critically damped spring.</summary>
public static class Smoothing
{
    /// <summary>One step of the spring from <paramref name="current"/> towards <paramref name="target"/>.
    /// <paramref name="velocity"/> is the spring's state, carried from step to step; the move per second
    /// is capped at <paramref name="maxSpeed"/>. The result never passes the target: a step that would
    /// overshoot lands on it and stops the spring.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        var change = current - target;
        float maxChange = maxSpeed * smoothTime;
        float lengthSq = change.LengthSquared();
        if (lengthSq > maxChange * maxChange) change *= maxChange / MathF.Sqrt(lengthSq);
        var goal = current - change;

        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var result = goal + (change + temp) * exp;

        if (Vector3.Dot(target - current, result - target) > 0)
        {
            result = target;
            velocity = Vector3.Zero;
        }
        return result;
    }
}
