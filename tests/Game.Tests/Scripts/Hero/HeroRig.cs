using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game.Tests.Hero;

/// <summary>The real main scene in a running game, with the hero's parts at hand. Each frame is
/// one fixed step long (0.02 s), so one frame is one step of the hero's physics.</summary>
internal sealed class HeroRig
{
    public const float Step = GameClock.DefaultFixedDeltaTime;

    public HeroRig()
    {
        Game = GameScene.Playing();
        Game.HoldSpawner();
        Run.FrameSeconds = Step;
        var hero = Game.Hero;
        Movement = hero.GetComponent<PlayerMovement>()!;
        Controller = hero.GetComponent<CharacterController2D>()!;
        Detector = hero.GetComponent<CollisionDetector>()!;
        Body = hero.GetComponent<RigidBody2D>()!;
        Animator = hero.GetComponent<Animator>()!;
        Audio = Run.Scene.RequireService<AudioEngine>();
        Haptics = (RecordingHaptics)Run.Scene.RequireService<IHaptics>();
        // Stand-ins for the parts of the screens controller the hero reaches that the scene has not
        // got yet (the skills' bar and particles, the game-over view).
        var scene = Run.Scene;
        Ui.jumpParticles ??= scene.CreateObject("JumpParticles").AddComponent<ParticleEffect>();
        Ui.slider ??= scene.CreateObject("Slider").AddComponent<UiSlider>();
        Ui.gameUIPanel ??= scene.CreateObject("GameUI");
        Ui.gameOverPanel ??= scene.CreateObject("GameOver");
        Ui.gameOverScore ??= scene.CreateObject("GameOverScore").AddComponent<TextLabel>();
        Ui.gameOverRecord ??= scene.CreateObject("GameOverRecord").AddComponent<TextLabel>();
        Ui.backdrop ??= scene.CreateObject("Backdrop").AddComponent<UiImage>();
        Run.StepUntil(() => Controller.m_Grounded && Body.Velocity == Vector2.Zero, 300, "the hero stands on the deck");
        // Past the greeting the hero speaks one second after Play, so tests hear only their own sounds.
        Run.StepSeconds(1.1);
    }

    /// <summary>Sets the double jump inside the skill's cooldown (armed, or already spent), so the
    /// screens controller, which disarms it and stops its sparks once the cooldown is over, leaves it be.</summary>
    public void ArmDoubleJump(bool armed = true)
    {
        Controller.doubleJumpEnabled = armed;
        Ui.doubleJumpCooldown = UIActions.doubleJumpCooldownTime;
    }

    public GameScene Game { get; }

    public Platform.Headless.SceneRunner Run => Game.Run;

    public UIActions Ui => Game.Ui;

    public BoxGenerator Field => Game.Field;

    public PlayerMovement Movement { get; }

    public CharacterController2D Controller { get; }

    public CollisionDetector Detector { get; }

    public RigidBody2D Body { get; }

    public Animator Animator { get; }

    public AudioEngine Audio { get; }

    public RecordingHaptics Haptics { get; }

    public Vector3 Position => Game.Hero.Transform.Position;

    /// <summary>The hero's centre when it stands on the deck.</summary>
    public static float DeckY => MainScene.DeckTop + MainScene.HeroSize.Y / 2;

    /// <summary>Puts the hero at rest at <paramref name="x"/> on the deck.</summary>
    public void StandAt(float x)
    {
        Game.Hero.Transform.Position = new Vector3(x, DeckY, 0);
        Body.Velocity = Vector2.Zero;
        Run.StepUntil(() => Controller.m_Grounded, 60, "the hero stands");
    }

    /// <summary>Stands the hero at the deck's left end, with the whole deck to run along.</summary>
    public void StandAtLeftEnd() => StandAt(MainScene.DeckLeft + 0.5f);

    /// <summary>Presses a key for one frame and steps one more: input is read in the per-frame step,
    /// after the frame's fixed step, so the body answers in the next frame's fixed step.</summary>
    public void Press(Key key)
    {
        Run.Tap(key);
        Run.Step();
    }

    /// <summary>Clips started since <paramref name="mark"/> (an index into the played list).</summary>
    public string[] PlayedSince(int mark, string? source = null) =>
        [.. Audio.Played.Skip(mark).Where(p => source == null || p.SourceName == source).Select(p => p.Clip)];

    public int Mark => Audio.Played.Count;
}
