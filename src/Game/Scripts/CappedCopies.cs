using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>The live copies of one kind of loose body (barbells, footballs), at most
/// <see cref="Capacity"/> at once: adding one more sends the oldest away in a burst of splinters where
/// it was. Copies destroyed on their own (their lifetime ran out) simply leave the count. This keeps
/// a flood of gifts from piling up more bodies than a frame can step, while every gift still brings
/// its copy.</summary>
public sealed class CappedCopies(BoxGenerator bursts, int capacity)
{
    private const float burstLifetime = 2f;

    private readonly Queue<SceneObject> _live = new();

    public int Capacity { get; set; } = capacity;

    /// <summary>Copies added and not yet gone.</summary>
    public int Count
    {
        get
        {
            Forget();
            return _live.Count;
        }
    }

    /// <summary>Makes room for <paramref name="copy"/> (sending the oldest away if need be) and keeps it.</summary>
    public void Add(SceneObject copy)
    {
        Forget();
        while (_live.Count >= Math.Max(1, Capacity)) SendAway(_live.Dequeue());
        _live.Enqueue(copy);
    }

    private void Forget()
    {
        while (_live.Count > 0 && _live.Peek().IsDestroyed) _live.Dequeue();
    }

    private void SendAway(SceneObject old)
    {
        if (old.IsDestroyed) return;
        if (bursts.particlesObjectPool.GetPooledObject() is { } burst)
        {
            burst.Transform.Position = old.Transform.Position;
            burst.GetComponentInChildren<ParticleEffect>()?.Play();
            bursts.setActiveWithDelay(false, burst, burstLifetime);
        }
        old.Scene.Destroy(old);
    }
}
