using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Drops a barbell over the hero's head, as a viewer's gift will; for the debug keys and for
/// rehearsing hits until the live stream brings barbells for real. At most <see cref="maxLive"/>
/// barbells lie about at once: a new one sends the oldest away in a burst of splinters, so a flood of
/// gifts never piles up more bodies than a frame can step.</summary>
public sealed class BarbellDropper : Component, IFrameStep
{
    /// <summary>Seconds of game time a dropped barbell stays.</summary>
    public const float lifetime = 8f;

    [SceneRef] public SceneObject barbell = null!;
    [SceneRef] public Transform hero = null!;
    [SceneRef] public AudioPlayer audioPlayer = null!;
    /// <summary>Lends its splinter bursts and its delayed switch-off for a barbell sent away.</summary>
    [SceneRef] public BoxGenerator boxGenerator = null!;
    /// <summary>Height of the drop above the hero's position.</summary>
    public float height = 11f;
    /// <summary>Barbells that may lie about at once.</summary>
    public int maxLive = MaxLiveBarbells;

    /// <summary>The scene's cap on live barbells, dropped here or by the live show.</summary>
    public const int MaxLiveBarbells = 40;

    private CappedCopies? _live;

    private CappedCopies Live => _live ??= new CappedCopies(barbell, boxGenerator, maxLive);

    /// <summary>Barbells dropped and not yet gone.</summary>
    public int liveCount => Live.Count;

    public SceneObject dropOverHero()
    {
        var p = hero.Position;
        Live.Capacity = maxLive;
        var copy = Live.Take(new Vector3(p.X, p.Y + height, 0), lifetime);
        audioPlayer.play(AudioClips.FallingBarbell);
        return copy;
    }

    /// <summary>Lets the barbells whose lifetime ran out go.</summary>
    public void OnFrame() => _live?.Expire();
}
