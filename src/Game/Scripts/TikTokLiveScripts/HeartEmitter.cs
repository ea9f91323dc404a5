using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Turns the viewers' activity into the game: every batch of likes sets the heart effect's
/// rate and plays it, every gift streak gets a <see cref="GiftWrapper"/>, which puts effects due
/// later in this emitter's <see cref="effects"/> queue by the first rule of the streamer's show
/// (<see cref="show"/>) the gift matches; each frame the emitter produces those due: barbells
/// dropped, footballs thrown, columns struck with lightning, hearts, the skills. The object's
/// position is the spawn point. None of it looks at the game state: the menu, pause and game over
/// do not stop it (pause holds the delayed calls, as it holds all game time).</summary>
public sealed class HeartEmitter : Component, IFrameStep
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
    /// <summary>Live copies at most: a new one sends the oldest away in a burst (see <see cref="CappedCopies"/>).
    /// The lifetimes above are how long a copy stays, in seconds of game time (0: until sent away).</summary>
    public int maxBarbells = BarbellDropper.MaxLiveBarbells;
    public int maxBalls = 20;
    /// <summary>Effects waiting to be produced at most; more are dropped and counted in the log.</summary>
    public int maxQueuedEffects = LiveEffectQueue.DefaultCapacity;
    /// <summary>The streamer's rules; without one, the gifts do what the default show says.</summary>
    public StreamerShow? show;
    /// <summary>For the skills as show effects; without it they do nothing.</summary>
    public UIActions? uiActions;
    /// <summary>Hearts one "hearts" effect bursts out.</summary>
    public int heartsPerBurst = 40;

    private CappedCopies? _barbells;
    private CappedCopies? _balls;
    private LiveEffectQueue? _effects;

    /// <summary>The effects the gifts have promised and that are not yet due (made at the first use,
    /// with <see cref="maxQueuedEffects"/> as it is then).</summary>
    public LiveEffectQueue effects => _effects ??= new LiveEffectQueue(Scene, Math.Max(1, maxQueuedEffects));

    /// <summary>Barbells and footballs the show has dropped that are still about.</summary>
    public int liveBarbells => _barbells?.Count ?? 0;

    public int liveBalls => _balls?.Count ?? 0;

    /// <summary>Force of a football's throw, for one physics step, and where it acts, left of the
    /// ball's centre so the ball spins as it flies.</summary>
    private static readonly Vector2 s_throwForce = new(-1, -10);
    private const float throwLever = 0.1f;

    /// <summary>Raised for every rise of a gift streak's total, with the units it adds and whether the
    /// gift's name has an effect: what the streamer's toasts and counters show. It decides nothing.</summary>
    public event Action<GiftReport>? GiftUnits;

    private static readonly Show s_defaultShow = Show.Default;

    /// <summary>The show the gifts are matched against: the streamer's, else the default one.</summary>
    public Show currentShow => show?.current ?? s_defaultShow;

    public LiveEventClient mgr => SharedLiveClient.Get(Scene);

    protected override void OnFirstFrame()
    {
        particleSystem = GetComponent<ParticleEffect>();
        var client = SharedLiveClient.Get(Scene);
        client.LikeReceived += OnLike;
        client.GiftReceived += OnGift;
        Scene.Log.Info("Start Heart Emitter");
        _barbells ??= new CappedCopies(barbell, boxGenerator, maxBarbells);
        _balls ??= new CappedCopies(ball, boxGenerator, maxBalls);
        _preparing = true;
    }

    /// <summary>Copies of each kind made ahead a frame, once the first frame is on the screen.</summary>
    public const int CopiesPreparedPerFrame = 2;

    // Whether copies are still to be made ahead.
    private bool _preparing;

    /// <summary>Makes the barbell and football copies a stream's gifts will take, up to their caps,
    /// a few a frame in the frames right after the first one is shown (which then comes sooner), parked
    /// and switched off: the first gifts of a stream take copies whose objects, bodies and shapes
    /// already exist, and the code that makes them has run. A gift before they are all made makes
    /// its own.</summary>
    private void PrepareSomeCopies()
    {
        if (!_preparing || Scene.Clock.FramesShown == 0 || _barbells == null || _balls == null) return;
        bool more = false;
        for (int i = 0; i < CopiesPreparedPerFrame; i++) more = _barbells.PrepareOne() | _balls.PrepareOne();
        if (more) return;
        _preparing = false;
        Scene.Log.Debug($"{GameLogLines.LiveCopiesPrepared}{_barbells.Made} barbells and {_balls.Made} footballs");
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
        Take(ref _barbells, barbell, maxBarbells, new Vector3(p.X, p.Y + barbellYOffset, p.Z), destroyAfterSeconds);
        Scene.Log.Debug(GameLogLines.LiveBarbellFalls);
    }

    public void SpawnBall()
    {
        audioPlayer.play(AudioClips.Football);
        var p = Transform.Position;
        float h = p.Y + barbellYOffset;
        var copy = Take(ref _balls, ball, maxBalls, new Vector3(p.X, h, p.Z), destroyBallAfterSeconds);
        copy.GetComponent<RigidBody2D>()!.AddForceAtPosition(s_throwForce, new Vector2(p.X - throwLever, h));
    }

    /// <summary>Lets the copies whose lifetime ran out go and produces the effects due.</summary>
    public void OnFrame()
    {
        PrepareSomeCopies();
        _barbells?.Expire();
        _balls?.Expire();
        if (_effects is not { } queue) return;
        while (queue.TryTakeDue(out var effect)) Produce(effect);
        queue.Report();
    }

    public void Produce(LiveEffect effect)
    {
        switch (effect)
        {
            case LiveEffect.Barbell: SpawnBarbell(); break;
            case LiveEffect.Ball: SpawnBall(); break;
            case LiveEffect.Lightning: SpawnLighting(); break;
            case LiveEffect.Hearts: SpawnHearts(); break;
            case LiveEffect.Dynamite: SpawnDynamite(); break;
            case LiveEffect.FreezeTime: SpawnFreezeTime(); break;
            case LiveEffect.Meal: SpawnMeal(); break;
        }
    }

    /// <summary>The name of the method producing <paramref name="effect"/>.</summary>
    public static string MethodOf(LiveEffect effect) => ShowEffects.MethodOf(effect);

    /// <summary>Queues <paramref name="times"/> firings of <paramref name="rule"/>'s effect, spaced as
    /// the rule says, as far as the queue has room; the rest are dropped and counted.</summary>
    public void produce(ShowRule rule, ulong times)
    {
        var queue = effects;
        for (ulong i = 0; i < times; i++)
        {
            if (queue.TryAdd(rule.Effect, rule.Delay((uint)Math.Min(i, uint.MaxValue)))) continue;
            queue.Drop(rule.Effect, (long)Math.Min(times - i - 1, long.MaxValue));
            return;
        }
    }

    public void SpawnHearts()
    {
        if (particleSystem is not { } hearts) return;
        hearts.Play();
        hearts.Emit(heartsPerBurst);
    }

    public void SpawnDynamite() => uiActions?.showDynamite();

    public void SpawnFreezeTime() => uiActions?.showFreezeTime();

    public void SpawnMeal() => uiActions?.showMeal();

    private SceneObject Take(ref CappedCopies? copies, SceneObject template, int capacity, Vector3 at, float lifetime)
    {
        copies ??= new CappedCopies(template, boxGenerator, capacity);
        copies.Capacity = capacity;
        return copies.Take(at, lifetime);
    }

    public void SpawnLighting() => boxGenerator.destroyRandomColumnWithLighting();

    internal void reportGiftUnits(in GiftReport report) => GiftUnits?.Invoke(report);
}
