using System.Numerics;

namespace BarrelDeck.Platform;

public sealed partial class ParticleEffect
{
    private const float PrewarmStep = 1f / 30f;
    /// <summary>
    /// Keeps the cycle above zero, so that Emit's loop gets through its time even when Duration is
    /// 0.
    /// </summary>
    private const float MinimumCycle = 0.001f;

    /// <summary>Ages, moves and retires the live particles, then emits what the time span calls for.</summary>
    private void Advance(float dt)
    {
        // NaN fails every comparison, so it needs its own test.
        if (dt <= 0 || float.IsNaN(dt)) return;
        UpdateParticles(dt);
        if (_emitting) Emit(dt);
    }

    private void UpdateParticles(float dt)
    {
        var gravity = GravityInSimulationSpace();
        // Drag 2 over 0.1 s keeps 0.8 of the velocity; the floor at 0 stops a long step from
        // reversing it.
        float keep = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0)
            {
                // The last particle was already updated (the walk runs backwards): move it here.
                _particles[i] = _particles[--_count];
                continue;
            }
            Integrate(ref p, dt, gravity, keep);
            RefreshLook(ref p);
        }
    }

    private static void Integrate(ref Particle p, float dt, Vector3 gravity, float keep)
    {
        // Exact for constant gravity, so a fall does not depend on the frame rate.
        p.Position += (p.Velocity + gravity * (0.5f * dt)) * dt;
        p.Velocity = (p.Velocity + gravity * dt) * keep;
        p.Rotation += p.AngularVelocity * dt;
    }

    /// <summary>
    /// Works from the start values, not the last frame's, so the curves do not compound from step
    /// to step.
    /// </summary>
    private void RefreshLook(ref Particle p)
    {
        float age = p.NormalizedAge;
        p.Size = SizeOverLife is { } s ? p.StartSize * s.Evaluate(age) : p.StartSize;
        p.Color = ColorOverLife is { } g ? Multiply(p.StartColor, g.Evaluate(age)) : p.StartColor;
    }

    private static Rgba Multiply(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Emits over <paramref name="dt"/> seconds of the cycle, wrapping into new cycles while
    /// looping. Each particle is aged by the part of the span that is left after its birth.</summary>
    private void Emit(float dt)
    {
        float cycle = MathF.Max(Duration, MinimumCycle);
        float remaining = dt;
        while (remaining > 0 && _emitting)
        {
            // With a cycle of 1, _time 0.9 and dt 0.3, the first pass covers 0.1 and leaves 0.2,
            // which a looping effect spends in the next cycle.
            float span = MathF.Min(remaining, cycle - _time);
            float after = remaining - span;
            float t0 = _time, t1 = _time + span;
            FireBursts(t0, t1, after);
            EmitByRate(span, after);
            _time = t1;
            remaining = after;
            if (_time >= cycle)
            {
                // Only emission stops here; Advance goes on updating the particles still alive.
                if (!Looping) { _emitting = false; break; }
                _time = 0;
                // FireBursts leaves out its lower bound, so bursts at time 0 would be missed after
                // a wrap; starting from -1 lets them in.
                FireBursts(-1f, 0f, after);
            }
        }
    }

    /// <summary>Bursts timed after <paramref name="from"/> and up to <paramref name="to"/>.</summary>
    private void FireBursts(float from, float to, float age)
    {
        foreach (var b in Bursts)
        {
            // Leaving out one end means a burst exactly where two spans meet fires once, not
            // twice.
            if (b.Time <= from || b.Time > to) continue;
            // A burst at 0.95 in a span ending at 1, with 0.2 left after it, starts 0.25 s old.
            float burstAge = age + (to - MathF.Max(b.Time, 0f));
            for (int k = 0; k < b.Count; k++) EmitOne(burstAge);
        }
    }

    private void EmitByRate(float span, float after)
    {
        if (!(RateOverTime > 0) || span <= 0) return;
        float before = _emitCarry;
        double due = (double)_emitCarry + (double)RateOverTime * span;
        double whole = Math.Floor(due);
        _emitCarry = double.IsFinite(due) ? (float)(due - whole) : 0f;
        // Particles beyond the free room would only be dropped: at any rate, the work is bounded by
        // the capacity, not by the rate (a stream may set millions a second).
        int n = (int)Math.Min(whole, _particles.Length - _count);
        for (int j = 1; j <= n; j++)
        {
            // The j-th particle of the span is born when the carry reaches j.
            float bornAt = (j - before) / RateOverTime;
            EmitOne(after + MathF.Max(0f, span - bornAt));
        }
    }

    /// <summary>Adds one particle, already <paramref name="age"/> seconds old.</summary>
    private void EmitOne(float age)
    {
        // A full buffer drops the new particle; nothing is queued for later.
        if (_count >= _particles.Length) return;
        var random = Scene.Random;
        PickShapePoint(random, out var offset, out var direction);
        var p = new Particle
        {
            StartLifetime = StartLifetime.Pick(random),
            StartSize = StartSize.Pick(random),
            Rotation = StartRotation.Pick(random),
            AngularVelocity = AngularVelocity.Pick(random),
            StartColor = StartColor.Pick(random),
        };
        float speed = StartSpeed.Pick(random);
        p.RemainingLifetime = p.StartLifetime - age;
        // A particle whose whole life fits in the rest of the span never takes a slot.
        if (p.RemainingLifetime <= 0) return;
        var shapeScale = ShapeScale();
        offset *= shapeScale;
        if (SimulationSpace == SimulationSpace.World)
        {
            var t = Transform;
            float rad = t.Rotation * (MathF.PI / 180f);
            // The object's turn and position are fixed in at birth, so later movement of the
            // object leaves world particles behind.
            offset = Geometry.Rotate(offset, rad);
            direction = Geometry.Rotate(direction, rad);
            var origin = t.Position;
            p.Position = new Vector3(origin.X + offset.X, origin.Y + offset.Y, origin.Z);
        }
        else
        {
            // Local positions are drawn through the particle scale: keep the shape's scale out of them.
            var ps = ParticleScale();
            // An offset of 2 under a particle scale of 2 is stored as 1, and Draw brings it back
            // to 2.
            p.Position = new Vector3(SafeDivide(offset.X, ps.X), SafeDivide(offset.Y, ps.Y), 0);
        }
        p.Velocity = new Vector3(direction * speed, 0);
        // Catches up from birth to the end of the span in a single step, by the same rule as live
        // particles.
        if (age > 0) Integrate(ref p, age, GravityInSimulationSpace(), Drag > 0 ? MathF.Max(0f, 1f - Drag * age) : 1f);
        RefreshLook(ref p);
        _particles[_count++] = p;
    }

    /// <summary>
    /// A scale near zero leaves the value undivided, which avoids infinities.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) > 1e-6f ? a / b : a;

    private void PickShapePoint(GameRandom random, out Vector2 offset, out Vector2 direction)
    {
        var s = Shape;
        switch (s.Kind)
        {
            case ParticleShapeKind.Circle:
            {
                float angle = random.Range(0f, MathF.Tau);
                // Uniform over the disc: the radius goes with the square root.
                float r = s.FromEdge ? s.Radius : s.Radius * MathF.Sqrt(random.Value());
                var unit = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                offset = unit * r;
                // A zero Direction means straight out from the centre; any other is the middle of
                // a cone.
                direction = s.Direction == Vector2.Zero ? unit : Spread(random, s.Direction, s.SpreadDegrees);
                return;
            }
            case ParticleShapeKind.Box:
                offset = new Vector2(random.Range(-0.5f, 0.5f) * s.Size.X, random.Range(-0.5f, 0.5f) * s.Size.Y);
                direction = s.Direction == Vector2.Zero ? Outward(random, offset) : Spread(random, s.Direction, s.SpreadDegrees);
                return;
            // All other kinds emit from a point; with a zero offset, Outward picks a random
            // direction.
            default:
                offset = Vector2.Zero;
                direction = s.Direction == Vector2.Zero ? Outward(random, offset) : Spread(random, s.Direction, s.SpreadDegrees);
                return;
        }
    }

    private static Vector2 Outward(GameRandom random, Vector2 offset)
    {
        // Too close to the centre there is no reliable direction to normalise.
        if (offset.LengthSquared() > 1e-12f) return Vector2.Normalize(offset);
        float angle = random.Range(0f, MathF.Tau);
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    private static Vector2 Spread(GameRandom random, Vector2 direction, float spreadDegrees)
    {
        // Callers rule out a zero direction, which would normalise to NaN.
        var d = Vector2.Normalize(direction);
        if (spreadDegrees <= 0) return d;
        // The angle is the full width of the cone: 30 gives -15 to +15 degrees.
        float half = spreadDegrees * 0.5f * (MathF.PI / 180f);
        return Geometry.Rotate(d, random.Range(-half, half));
    }


    /// <summary>Gravity is a world acceleration; local particles feel it turned into the object's frame.</summary>
    private Vector3 GravityInSimulationSpace()
    {
        if (Gravity == Vector2.Zero) return Vector3.Zero;
        if (SimulationSpace == SimulationSpace.World) return new Vector3(Gravity, 0);
        // Undoes the object's turn, and then its scale, because Draw applies both again to local
        // positions.
        var g = Geometry.Rotate(Gravity, -Transform.Rotation * (MathF.PI / 180f));
        var ps = ParticleScale();
        return new Vector3(SafeDivide(g.X, ps.X), SafeDivide(g.Y, ps.Y), 0);
    }

    /// <summary>
    /// Unlike ParticleScale, every mode but Local uses the lossy scale here, so the emitting shape
    /// still grows with the object when its particles do not.
    /// </summary>
    private Vector2 ShapeScale()
    {
        var s = Scaling == ParticleScaling.Local ? Transform.LocalScale : Transform.LossyScale;
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The scale that local positions and particle sizes are drawn with.</summary>
    private Vector2 ParticleScale() => Scaling switch
    {
        ParticleScaling.Hierarchy => new Vector2(Transform.LossyScale.X, Transform.LossyScale.Y),
        ParticleScaling.Local => new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y),
        _ => Vector2.One,
    };

    private void RunPrewarm()
    {
        float cycle = MathF.Max(Duration, MinimumCycle);
        // The last step is cut short so that the steps add up to one cycle.
        for (float done = 0; done < cycle; done += PrewarmStep) Advance(MathF.Min(PrewarmStep, cycle - done));
    }
}
