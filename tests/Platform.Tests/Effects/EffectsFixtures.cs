using System.Numerics;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Platform.Tests;

/// <summary>Small presets of the three kinds of effect the game uses, and a painter that records
/// what is drawn.</summary>
internal static class EffectsFixtures
{
    /// <summary>A one-shot puff of splinters: 12 particles at once, nothing after.</summary>
    public static ParticleEffect Burst(Scene scene, string name = "burst")
    {
        var e = scene.CreateObject(name).AddComponent<ParticleEffect>();
        e.Looping = false;
        e.Duration = 1f;
        e.RateOverTime = 0;
        e.Bursts = [new ParticleBurst(0f, 12)];
        e.StartLifetime = new FloatRange(0.5f, 0.8f);
        e.StartSpeed = new FloatRange(1f, 3f);
        e.Gravity = new Vector2(0, -9.8f);
        e.SimulationSpace = SimulationSpace.World;
        e.ColorOverLife = ColorGradient.FadeOut();
        return e;
    }

    /// <summary>A flash of 40 fast sparks that slow down and shrink, and a second wave at 0.1 s.</summary>
    public static ParticleEffect Explosion(Scene scene, string name = "explosion")
    {
        var e = scene.CreateObject(name).AddComponent<ParticleEffect>();
        e.Looping = false;
        e.Duration = 0.5f;
        e.RateOverTime = 0;
        e.Bursts = [new ParticleBurst(0f, 40), new ParticleBurst(0.1f, 20)];
        e.Shape = ParticleShape.Circle(0.2f);
        e.StartLifetime = new FloatRange(0.4f, 1f);
        e.StartSpeed = new FloatRange(4f, 8f);
        e.Drag = 3f;
        e.StartColor = new ColorRange(Rgba.FromHex(0xFFD040), Rgba.FromHex(0xFF6020));
        e.SizeOverLife = Curve.Linear(1f, 0f);
        e.SimulationSpace = SimulationSpace.World;
        return e;
    }

    /// <summary>Snow falling from a line across the top of a 10-wide view.</summary>
    public static ParticleEffect Snow(Scene scene, string name = "snow")
    {
        var o = scene.CreateObject(name);
        o.Transform.LocalPosition = new Vector3(0, 5.5f, 0);
        var e = o.AddComponent<ParticleEffect>();
        e.Looping = true;
        e.Duration = 5f;
        e.RateOverTime = 30f;
        e.MaxParticles = 400;
        e.Shape = ParticleShape.Box(new Vector2(10, 0), new Vector2(0, -1), spreadDegrees: 20);
        e.StartLifetime = 8f;
        e.StartSpeed = new FloatRange(0.8f, 1.4f);
        e.StartSize = new FloatRange(0.05f, 0.12f);
        e.AngularVelocity = new FloatRange(-90f, 90f);
        e.SimulationSpace = SimulationSpace.World;
        return e;
    }

    public static SceneRunner Runner(Action<Scene> build, ulong seed = 7) => new(build, seed);
}

/// <summary>Counts the sprites and lines drawn and keeps the last ones, without allocating per call.</summary>
internal sealed class RecordingPainter : IWorldPainter
{
    public int Sprites;
    public int Lines;
    public Vector2 LastPosition;
    public Vector2 LastSize;
    public float LastDegrees;
    public Rgba LastColor;

    public void DrawSprite(string sprite, Vector2 position, Vector2 size, float degrees, Rgba color, bool flipX = false)
    {
        Sprites++;
        LastPosition = position;
        LastSize = size;
        LastDegrees = degrees;
        LastColor = color;
    }

    public Vector2 NativeSize(string sprite) => Vector2.One;

    public void DrawLine(Vector2 from, Vector2 to, float width, Rgba color, string sprite = "white")
    {
        Lines++;
        LastColor = color;
    }

    public void Reset() => Sprites = Lines = 0;
}
