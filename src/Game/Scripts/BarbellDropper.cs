using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Drops a barbell over the hero's head, as a viewer's gift will; for the debug keys and for
/// rehearsing hits until the live stream brings barbells for real. At most <see cref="maxLive"/>
/// barbells lie about at once: a new one sends the oldest away in a burst of splinters, so a flood of
/// gifts never piles up more bodies than a frame can step.</summary>
public sealed class BarbellDropper : Component
{
    /// <summary>Seconds a dropped barbell stays before it is destroyed.</summary>
    public const float lifetime = 8f;

    private const float burstLifetime = 2f;

    [SceneRef] public SceneObject barbell = null!;
    [SceneRef] public Transform hero = null!;
    [SceneRef] public AudioPlayer audioPlayer = null!;
    /// <summary>Lends its splinter bursts and its delayed switch-off for a barbell sent away.</summary>
    [SceneRef] public BoxGenerator boxGenerator = null!;
    /// <summary>Height of the drop above the hero's position.</summary>
    public float height = 11f;
    /// <summary>Barbells that may lie about at once.</summary>
    public int maxLive = 40;

    private readonly Queue<SceneObject> _live = new();

    /// <summary>Barbells dropped and not yet gone.</summary>
    public int liveCount
    {
        get
        {
            Forget();
            return _live.Count;
        }
    }

    public SceneObject dropOverHero()
    {
        Forget();
        while (_live.Count >= Math.Max(1, maxLive)) sendAway(_live.Dequeue());
        var p = hero.Position;
        var copy = Scene.Instantiate(barbell);
        copy.Transform.Position = new Vector3(p.X, p.Y + height, 0);
        copy.SetActive(true);
        audioPlayer.play(AudioClips.FallingBarbell);
        Scene.Destroy(copy, lifetime);
        _live.Enqueue(copy);
        return copy;
    }

    /// <summary>Drops the barbells whose lifetime ran out from the front of the queue.</summary>
    private void Forget()
    {
        while (_live.Count > 0 && _live.Peek().IsDestroyed) _live.Dequeue();
    }

    private void sendAway(SceneObject old)
    {
        if (old.IsDestroyed) return;
        if (boxGenerator.particlesObjectPool.GetPooledObject() is { } burst)
        {
            burst.Transform.Position = old.Transform.Position;
            burst.GetComponentInChildren<ParticleEffect>()?.Play();
            boxGenerator.setActiveWithDelay(false, burst, burstLifetime);
        }
        Scene.Destroy(old);
    }
}
