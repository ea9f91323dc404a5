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

    /// <summary>Copies about, oldest first, and the game time each leaves at (in step with it). A list
    /// of a class and a plain array rather than a list of a struct: their code comes compiled with the
    /// runtime, so the first gift of a stream does not wait for it to be compiled.</summary>
    private readonly List<SceneObject> _live = [];
    private double[] _until = new double[Math.Max(1, capacity)];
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
            var oldest = _live[0];
            _live.RemoveAt(0);
            Array.Copy(_until, 1, _until, 0, _live.Count);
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
        if (_until.Length == _live.Count)
        {
            var longer = new double[_live.Count * 2];
            Array.Copy(_until, longer, _live.Count);
            _until = longer;
        }
        _until[_live.Count] = lifetime > 0 ? template.Scene.Clock.Time + lifetime : double.PositiveInfinity;
        _live.Add(copy);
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
            var copy = _live[i];
            if (copy.IsDestroyed) continue;
            if (!copy.ActiveSelf || _until[i] <= now)
            {
                Release(copy);
                continue;
            }
            _live[kept] = copy;
            _until[kept++] = _until[i];
        }
        _live.RemoveRange(kept, _live.Count - kept);
    }

    /// <summary>Makes one more copy ahead of need and parks it, switched off, while fewer than
    /// <see cref="Capacity"/> are made; false once they all are. Loading calls it, so a stream's first
    /// gifts take copies made already instead of making them mid-flood.</summary>
    public bool PrepareOne()
    {
        if (Made >= Math.Max(1, Capacity)) return false;
        Release(Make());
        return true;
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
