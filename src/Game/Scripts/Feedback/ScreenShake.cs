using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Shakes the main camera for a moment, on the game's clock (a pause holds it still). The
/// shake is an offset over wherever the camera is put by anything else: each frame it takes the
/// camera's place without its last offset as the base.</summary>
public sealed class ScreenShake : Component, IFrameStep
{
    [SceneRef] public Camera camera = null!;

    /// <summary>Shakes per second.</summary>
    public float frequency = 28f;

    private float amplitude, duration, left;
    private Vector3 written, offset, origin;
    private float phase;

    /// <summary>Starts a shake unless a stronger one is under way.</summary>
    public void Kick(float strength, float seconds)
    {
        float current = left > 0 ? amplitude * (left / duration) : 0;
        if (strength < current) return;
        amplitude = strength;
        duration = left = seconds;
    }

    public bool Shaking => left > 0;

    public void OnFrame()
    {
        var t = camera.Transform;
        var placed = t.Position;
        // Unmoved since the last shake frame: the base is the one kept, exactly (subtracting the
        // offset again would let rounding creep the camera away).
        origin = placed == written ? origin : placed;
        float dt = Scene.Clock.DeltaTime;
        if (left > 0 && dt > 0)
        {
            left = MathF.Max(0, left - dt);
            phase += dt * frequency * MathF.Tau;
            float k = amplitude * (left / duration);
            offset = new Vector3(MathF.Sin(phase) * k, MathF.Sin(phase * 1.37f + 1.1f) * k * 0.7f, 0);
        }
        else if (left <= 0) offset = Vector3.Zero;
        written = origin + offset;
        t.Position = written;
    }
}
