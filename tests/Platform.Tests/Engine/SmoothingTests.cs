using System.Numerics;

namespace BarrelDeck.Platform.Tests;

public class SmoothingTests
{
    // Hand-computed with the spring's formula; x is the only axis that moves.
    [Theory]
    [InlineData(0f, 8f, 0f, 0.05f, float.PositiveInfinity, 0.02f, 1.535420f, 114.9258f)]  // from rest
    [InlineData(1.535420f, 8f, 114.9258f, 0.05f, float.PositiveInfinity, 0.02f, 3.808021f, 103.1872f)] // second step
    [InlineData(0f, 1f, 100f, 0.05f, float.PositiveInfinity, 0.02f, 1f, 0f)]           // would overshoot: lands on the target
    [InlineData(0f, 10f, 0f, 0.05f, 20f, 0.02f, 0.191928f, 14.36574f)]                // capped at 20 per second
    [InlineData(0f, 1f, 0f, 0f, float.PositiveInfinity, 0.02f, 0.9999735f, 0.5292f)]    // smoothing time raised to 0.0001
    [InlineData(3f, 3f, 0f, 0.05f, float.PositiveInfinity, 0.02f, 3f, 0f)]             // at the target
    public void SmoothDampMatchesHandComputedSteps(float current, float target, float velocity, float time, float maxSpeed, float dt, float expected, float expectedVelocity)
    {
        var v = new Vector3(velocity, 0, 0);
        var result = Smoothing.SmoothDamp(new Vector3(current, 2, 0), new Vector3(target, 2, 0), ref v, time, maxSpeed, dt);
        Assert.Equal(expected, result.X, 4);
        Assert.Equal(2f, result.Y);
        Assert.Equal(expectedVelocity, v.X, 2);
    }
}
