using System.Numerics;

namespace BarrelDeck.Platform;

/// <summary>A particle effect drawn in the world. Particles live in a fixed-capacity array made when
/// the component is created (or when <see cref="MaxParticles"/> changed and the effect is played
/// again), so nothing is allocated while it plays. It runs on scaled game time times
/// <see cref="SimulationSpeed"/>, unless <see cref="SteppedByHand"/>: then only
/// <see cref="Simulate"/> moves it (a UI renderer driving it on real time).
/// <para>Play starts emission: bursts at time 0 come out at once, the rate emits over time, and a
/// cycle lasts <see cref="Duration"/> (then starts over when <see cref="Looping"/>, else emission
/// ends). Stop ends emission and lets live particles finish; Clear removes them. Random draws come
/// from the scene's random source. Deactivating the object stops and clears the effect.</para></summary>
public sealed partial class ParticleEffect : Component, IFrameStep, IWorldDrawable
{
    // ---- main ----
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 5f;
    public bool Looping = true;
    /// <summary>A looping effect starts as if it had already run one cycle (snow already falling).</summary>
    public bool Prewarm;
    public bool PlayOnEnable;
    /// <summary>Multiplies the time the simulation advances by (a slowed field sets 1/3).</summary>
    public float SimulationSpeed = 1f;
    /// <summary>Capacity of the particle array; emission beyond it is dropped.</summary>
    public int MaxParticles = 256;
    public SimulationSpace SimulationSpace = SimulationSpace.Local;
    public ParticleScaling Scaling = ParticleScaling.Hierarchy;

    // ---- each new particle ----
    public FloatRange StartLifetime = 1f;
    public FloatRange StartSpeed = 1f;
    public FloatRange StartSize = 0.2f;
    /// <summary>Degrees, clockwise positive.</summary>
    public FloatRange StartRotation = 0f;
    public FloatRange AngularVelocity = 0f;
    public ColorRange StartColor = Rgba.White;

    // ---- emission and shape ----
    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime = 10f;
    public ParticleBurst[] Bursts = [];
    public ParticleShape Shape = ParticleShape.Point();

    // ---- over life ----
    /// <summary>Acceleration in world units per second², in world directions.</summary>
    public Vector2 Gravity;
    /// <summary>Fraction of the velocity lost per second.</summary>
    public float Drag;
    /// <summary>Multiplies the start colour over the particle's life; null keeps it.</summary>
    public ColorGradient? ColorOverLife;
    /// <summary>Multiplies the start size over the particle's life; null keeps it.</summary>
    public Curve? SizeOverLife;

    // ---- drawing ----
    /// <summary>Atlas sprite of each particle; empty draws plain squares.</summary>
    public string Sprite = "";
    public int SortingOrder { get; set; }
    /// <summary>False leaves drawing to someone else (a UI renderer reading the particles).</summary>
    public bool RenderInWorld = true;
    public TextureSheetAnimation TextureSheet = new();

    /// <summary>When true the per-frame step leaves the simulation alone; <see cref="Simulate"/> drives it.</summary>
    public bool SteppedByHand;

    private Particle[] _particles = [];
    private int _count;
    private bool _emitting;
    private float _time;
    private float _emitCarry;
    private List<ParticleEffect>? _effectsBelow;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => _time;

    /// <summary>The live particles, in the effect's order. Valid until the next step.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Copies as many live particles as fit into <paramref name="into"/>; returns how many.</summary>
    public int GetParticles(Span<Particle> into)
    {
        int n = Math.Min(into.Length, _count);
        _particles.AsSpan(0, n).CopyTo(into);
        return n;
    }

    public bool Visible => RenderInWorld && _count > 0 && IsActiveAndEnabled;

    /// <summary>Starts emitting. An effect still inside its cycle keeps running and does not start
    /// over (a one-shot replayed quickly wants a short <see cref="Duration"/>, or <see cref="Emit"/>).
    /// With <paramref name="withChildren"/> the effects on descendant objects play too.</summary>
    public void Play(bool withChildren = true)
    {
        if (!_emitting)
        {
            EnsureCapacity();
            _emitting = true;
            _time = 0;
            _emitCarry = 0;
            FireBursts(-1f, 0f, age: 0f);
            if (Prewarm && Looping) RunPrewarm();
        }
        if (withChildren) ForEffectsBelow(static e => e.Play(false));
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not (as far as the capacity allows).</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        // What the free room cannot hold would only be dropped.
        count = Math.Min(count, _particles.Length - _count);
        for (int i = 0; i < count; i++) EmitOne(0f);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
        if (withChildren) ForEffectsBelow(clear ? static e => e.Stop(false, true) : static e => e.Stop(false));
    }

    /// <summary>Removes every live particle; emission goes on if it was running.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForEffectsBelow(static e => e.Clear(false));
    }

    /// <summary>Advances this effect alone (not its children) by <paramref name="seconds"/> times
    /// <see cref="SimulationSpeed"/>, whatever the game's time scale.</summary>
    public void Simulate(float seconds) => Advance(seconds * SimulationSpeed);

    public void OnFrame()
    {
        if (SteppedByHand || !IsPlaying) return;
        Advance(Scene.Clock.DeltaTime * SimulationSpeed);
    }

    protected internal override void OnCreated()
    {
        EnsureCapacity();
        Scene.Drawables.Add(this);
    }

    /// <summary>A copy arrives with its template's particles and state: it starts empty and stopped.</summary>
    protected internal override void OnCopied(Component original)
    {
        _particles = [];
        _count = 0;
        _emitting = false;
        _effectsBelow = null;
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable) Play(withChildren: false);
    }

    protected internal override void OnDisabled() => Stop(withChildren: false, clear: true);

    protected internal override void OnDestroyed() => Scene.Drawables.Remove(this);

    /// <summary>Makes the particle array match <see cref="MaxParticles"/>, keeping what fits.</summary>
    private void EnsureCapacity()
    {
        int capacity = Math.Max(0, MaxParticles);
        if (_particles.Length == capacity) return;
        var resized = new Particle[capacity];
        _count = Math.Min(_count, capacity);
        _particles.AsSpan(0, _count).CopyTo(resized);
        _particles = resized;
    }

    private void ForEffectsBelow(Action<ParticleEffect> act)
    {
        if (Owner.Children.Count == 0) return;
        var list = _effectsBelow ??= [];
        list.Clear();
        foreach (var child in Owner.Children) child.GetComponentsInChildren(list, includeInactive: true);
        foreach (var e in list) act(e);
        list.Clear();
    }
}
