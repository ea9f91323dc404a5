using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Drops a barbell over the hero's head, as a viewer's gift will; for the debug keys and for
/// rehearsing hits until the live stream brings barbells for real.</summary>
public sealed class BarbellDropper : Component
{
    /// <summary>Seconds a dropped barbell stays before it is destroyed.</summary>
    public const float lifetime = 8f;

    [SceneRef] public SceneObject barbell = null!;
    [SceneRef] public Transform hero = null!;
    [SceneRef] public AudioPlayer audioPlayer = null!;
    /// <summary>Height of the drop above the hero's position.</summary>
    public float height = 11f;

    public SceneObject dropOverHero()
    {
        var p = hero.Position;
        var copy = Scene.Instantiate(barbell);
        copy.Transform.Position = new Vector3(p.X, p.Y + height, 0);
        copy.SetActive(true);
        audioPlayer.play(AudioClips.FallingBarbell);
        Scene.Destroy(copy, lifetime);
        return copy;
    }
}
