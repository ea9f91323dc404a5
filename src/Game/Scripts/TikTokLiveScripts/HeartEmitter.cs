using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Turns the viewers' activity into the game: every batch of likes sets the heart effect's
/// rate and plays it, every gift streak gets a <see cref="GiftWrapper"/>, which calls back here by
/// delayed calls to drop barbells, throw footballs and strike columns with lightning. The object's
/// position is the spawn point. None of it looks at the game state: the menu, pause and game over
/// do not stop it (pause holds the delayed calls, as it holds all game time).</summary>
public sealed class HeartEmitter : Component
{
    [SceneRef] public BoxGenerator boxGenerator = null!;
    [SceneRef] public AudioPlayer audioPlayer = null!;
    [SceneRef] public SceneObject barbell = null!;
    [SceneRef] public SceneObject ball = null!;
    public float barbellYOffset = 6f;
    public float destroyAfterSeconds = 5f;
    public float spawnDelay = 2f;
    public float destroyBallAfterSeconds = 60f;
    public ParticleEffect? particleSystem;
    /// <summary>Live copies at most: a new one sends the oldest away in a burst (see <see cref="CappedCopies"/>).</summary>
    public int maxBarbells = BarbellDropper.MaxLiveBarbells;
    public int maxBalls = 20;

    private CappedCopies? _barbells;
    private CappedCopies? _balls;

    /// <summary>Barbells and footballs the show has dropped that are still about.</summary>
    public int liveBarbells => _barbells?.Count ?? 0;

    public int liveBalls => _balls?.Count ?? 0;

    /// <summary>Force of a football's throw, for one physics step, and where it acts, left of the
    /// ball's centre so the ball spins as it flies.</summary>
    private static readonly Vector2 s_throwForce = new(-1, -10);
    private const float throwLever = 0.1f;

    /// <summary>Raised for every rise of a gift streak's total, with the units it adds and whether the
    /// gift's name has an effect: what the streamer's toasts and counters show. It decides nothing.</summary>
    public event Action<LiveGift, uint, bool>? GiftUnits;

    public LiveEventClient mgr => SharedLiveClient.Get(Scene);

    protected override void OnFirstFrame()
    {
        particleSystem = GetComponent<ParticleEffect>();
        var client = SharedLiveClient.Get(Scene);
        client.LikeReceived += OnLike;
        client.GiftReceived += OnGift;
        Scene.Log.Info("Start Heart Emitter");
    }

    protected override void OnDestroyed()
    {
        // Tear-down must not bring a client into being only to leave it.
        if (!SharedLiveClient.Exists) return;
        var client = SharedLiveClient.Get(Scene);
        client.LikeReceived -= OnLike;
        client.GiftReceived -= OnGift;
    }

    public void OnLike(object? sender, LiveLike like)
    {
        if (IsDestroyed) return;
        var hearts = particleSystem!;
        hearts.RateOverTime = unchecked(like.Count + 1u);
        hearts.Play();
    }

    public void OnGift(object? sender, LiveGift gift)
    {
        // A client destroyed before this emitter still runs its last notifications.
        if (IsDestroyed) return;
        _ = new GiftWrapper(gift, this);
    }

    public void SpawnBarbell()
    {
        audioPlayer.play(AudioClips.FallingBarbell);
        Invoke(nameof(SpawnBarbellPrivate), spawnDelay);
    }

    public void SpawnBarbellPrivate()
    {
        var p = Transform.Position;
        var copy = Spawn(barbell, new Vector3(p.X, p.Y + barbellYOffset, p.Z));
        if (destroyAfterSeconds > 0) Scene.Destroy(copy, destroyAfterSeconds);
        Keep(ref _barbells, maxBarbells, copy);
    }

    public void SpawnBall()
    {
        audioPlayer.play(AudioClips.Football);
        var p = Transform.Position;
        float h = p.Y + barbellYOffset;
        var copy = Spawn(ball, new Vector3(p.X, h, p.Z));
        copy.GetComponent<RigidBody2D>()!.AddForceAtPosition(s_throwForce, new Vector2(p.X - throwLever, h));
        if (destroyBallAfterSeconds > 0) Scene.Destroy(copy, destroyBallAfterSeconds);
        Keep(ref _balls, maxBalls, copy);
    }

    private void Keep(ref CappedCopies? copies, int capacity, SceneObject copy)
    {
        copies ??= new CappedCopies(boxGenerator, capacity);
        copies.Capacity = capacity;
        copies.Add(copy);
    }

    public void SpawnLighting() => boxGenerator.destroyRandomColumnWithLighting();

    internal void reportGiftUnits(LiveGift gift, uint units, bool hasEffect) => GiftUnits?.Invoke(gift, units, hasEffect);

    private SceneObject Spawn(SceneObject template, Vector3 at)
    {
        var copy = Scene.Instantiate(template);
        copy.Transform.Position = at;
        copy.Transform.Rotation = 0;
        copy.SetActive(true);
        return copy;
    }
}
