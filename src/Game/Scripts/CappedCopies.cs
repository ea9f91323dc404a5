using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>The copies of one kind of loose body (barbells, footballs): at most <see cref="Capacity"/>
/// about at once. Taking one more sends the oldest away in a burst of splinters where it was; a copy
/// whose lifetime ran out leaves quietly. Copies are made as they are first needed and then used
/// again, so once as many as the cap are made a flood of gifts makes and destroys nothing, while
/// every gift still brings its copy. The owner calls <see cref="Expire"/> every frame.</summary>
public sealed class CappedCopies(SceneObject template, BoxGenerator bursts, int capacity)
{
    private const float burstLifetime = 2f;

    private readonly record struct Live(SceneObject Copy, double Until);

    /// <summary>Copies about, oldest first.</summary>
    private readonly List<Live> _live = [];
    private readonly Stack<SceneObject> _spare = [];

    public int Capacity { get; set; } = capacity;

    /// <summary>Copies taken and not yet gone.</summary>
    public int Count
    {
        get
        {
            Expire();
            return _live.Count;
        }
    }

    /// <summary>Copies made so far, about or spare.</summary>
    public int Made { get; private set; }

    /// <summary>Puts a copy at <paramref name="at"/>, upright and at rest, for
    /// <paramref name="lifetime"/> seconds of game time (for good when 0), sending the oldest away
    /// first when the cap is reached.</summary>
    public SceneObject Take(Vector3 at, float lifetime)
    {
        Expire();
        while (_live.Count >= Math.Max(1, Capacity))
        {
            var oldest = _live[0].Copy;
            _live.RemoveAt(0);
            SendAway(oldest);
        }
        var copy = Spare() ?? Make();
        copy.Transform.Position = at;
        copy.Transform.Rotation = 0;
        copy.SetActive(true);
        if (copy.GetComponent<RigidBody2D>() is { } body)
        {
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0;
        }
        _live.Add(new Live(copy, lifetime > 0 ? template.Scene.Clock.Time + lifetime : double.PositiveInfinity));
        return copy;
    }

    /// <summary>Lets the copies whose lifetime ran out go, and forgets those taken away otherwise
    /// (switched off or destroyed by someone else).</summary>
    public void Expire()
    {
        double now = template.Scene.Clock.Time;
        int kept = 0;
        for (int i = 0; i < _live.Count; i++)
        {
            var live = _live[i];
            if (live.Copy.IsDestroyed) continue;
            if (!live.Copy.ActiveSelf || live.Until <= now)
            {
                Release(live.Copy);
                continue;
            }
            _live[kept++] = live;
        }
        _live.RemoveRange(kept, _live.Count - kept);
    }

    private SceneObject? Spare()
    {
        while (_spare.Count > 0)
        {
            var copy = _spare.Pop();
            if (!copy.IsDestroyed) return copy;
        }
        return null;
    }

    private SceneObject Make()
    {
        Made++;
        return template.Scene.Instantiate(template);
    }

    private void Release(SceneObject copy)
    {
        copy.SetActive(false);
        _spare.Push(copy);
    }

    private void SendAway(SceneObject old)
    {
        if (old.IsDestroyed) return;
        if (old.ActiveSelf && bursts.particlesObjectPool.GetPooledObject() is { } burst)
        {
            burst.Transform.Position = old.Transform.Position;
            burst.GetComponentInChildren<ParticleEffect>()?.Play();
            bursts.setActiveWithDelay(false, burst, burstLifetime);
        }
        Release(old);
    }
}
