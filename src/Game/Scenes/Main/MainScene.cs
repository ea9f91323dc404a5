using System.Numerics;
using BarrelDeck.Platform;

using static BarrelDeck.Game.AudioBuilder;
using static BarrelDeck.Game.CameraBuilder;
using static BarrelDeck.Game.DebugBuilder;
using static BarrelDeck.Game.EffectsBuilder;
using static BarrelDeck.Game.FeedbackBuilder;
using static BarrelDeck.Game.HeroBuilder;
using static BarrelDeck.Game.HudBuilder;
using static BarrelDeck.Game.LiveBuilder;
using static BarrelDeck.Game.MenuBuilder;
using static BarrelDeck.Game.OverlaysBuilder;
using static BarrelDeck.Game.ShapeLayoutBuilder;
using static BarrelDeck.Game.UiSparklesBuilder;
using static BarrelDeck.Game.TutorialBuilder;
using static BarrelDeck.Game.WorldBuilder;

namespace BarrelDeck.Game;

/// <summary>The main scene: every object, reference and tuning value of the game, in one place.</summary>
public static class MainScene
{
    /// <summary>Where the scene's sprites, sounds and fonts are read from.</summary>
    public static string AssetsDirectory => AppPaths.AssetsDirectory;

    // Tuning values the scene sets.
    public const float CameraY = -2.55f;
    /// <summary>The camera's starting half-height: the deck's underside to above the spawn point.</summary>
    public const float CameraSize = CameraAdjuster.ComposedSize;
    /// <summary>Width over height of the shape the scene is composed for; narrower windows see more
    /// above and below, wider ones more at the sides.</summary>
    public const float ComposedAspect = 2f;
    public const float ReferenceBarrelY = 1.5f;
    public const int BarrelPoolSize = 100;
    public const float DeckTop = -5.3f;
    /// <summary>The bottom of the ship as the screens see it: under it is the free band of the sea.</summary>
    public const float ShipBottom = DeckTop - 0.6f;
    public const float CellarY = -6.5f;
    /// <summary>Where the hero's walk ends on either side: right of the on-screen joystick and left of
    /// the jump button (both at the window's reference shape), past the grid on both sides.</summary>
    public const float DeckLeft = -5.5f, DeckRight = 6.6f;

    public const int BurstPoolSize = 60;
    public const int ExplosionPoolSize = 60;
    public static readonly Vector2 BoltStart = new(0, 4.2f);
    public const float HeroMass = 1.25f;
    public const float HeroGravityScale = 1.6f;
    public static readonly Vector2 HeroSize = new(0.6f, 1.5f);
    /// <summary>The hero's drawn figure, wider than its body.</summary>
    public static readonly Vector2 HeroFigure = new(1f, 1.5f);
    /// <summary>The spawn point: barbells and footballs appear 6 units above it, just over the top of
    /// the view, and the hearts rise from it.</summary>
    public static readonly Vector3 LiveSpawnPoint = new(0, -1.8f, 0);
    public const float SeaTop = -2.1f;
    /// <summary>The mast stands at the ship's stern, past the right end of the deck's walk: beyond the
    /// view at 16 : 9, and right of the skills' column in a window as wide as 21 : 9.</summary>
    public const float MastX = 9.8f;
    /// <summary>Physics layers. Ground layers are what the hero stands on and crouches under.</summary>
    public static class Layer
    {
        public const int Default = 0, Deck = 8, Barrels = 9, Hero = 10, Loose = 11;
        public const int GroundMask = (1 << Deck) | (1 << Barrels);
    }

    /// <summary>Sorting orders, back to front.</summary>
    public static class Order
    {
        // Barrels sit behind the deck so that sinking ones vanish into the cellar.
        public const int Sky = -100, Sea = -90, Ship = -30, Barrel = -20, Deck = -10, Hatch = -9, Hero = 20, Effects = 30;
    }

    /// <summary>Builds the whole scene into <paramref name="scene"/> (not yet loaded).</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Defaults.attachStore(scene.RequireService<IPreferenceStore>());
        VibroController.attachHaptics(scene.RequireService<IHaptics>());
        var camera = BuildCamera(scene);

        var world = BuildWorld(scene, camera);
        var effects = BuildFieldEffects(scene, world);
        var hud = BuildHud(scene);
        var menu = BuildMenu(scene, world);
        BuildWaterDrops(scene, world);
        var audio = BuildAudio(scene);
        BuildInterfaceSounds(scene, audio, hud);

        var barrelTemplate = scene.CreateObject("Box");
        barrelTemplate.SetActive(false);
        barrelTemplate.AddComponent<BoxParameters>();
        var barrelSprite = barrelTemplate.AddComponent<SpriteRenderer>();
        barrelSprite.Sprite = "barrel_0";
        barrelSprite.Size = new Vector2(1, 1);
        barrelSprite.SortingOrder = Order.Barrel;

        var referenceBarrel = scene.CreateObject("ReferenceBox");
        referenceBarrel.Transform.Position = new Vector3(0, ReferenceBarrelY, 0);
        referenceBarrel.AddComponent<BoxParameters>();

        var barrelsPool = scene.CreateObject("BarrelsPool").AddComponent<ObjectPool>();
        barrelsPool.objectToPool = barrelTemplate;
        barrelsPool.amountToPool = BarrelPoolSize;

        var ui = scene.CreateObject("UIActions").AddComponent<UIActions>();
        var overlays = BuildOverlays(scene, ui.Owner);
        hud.Wire(ui);
        menu.Wire(ui);
        overlays.Wire(ui);
        ui.themeMusic = audio.themeMusic;
        scene.CreateObject("DesktopKeys").AddComponent<DesktopKeys>().uiActions = ui;

        var field = scene.CreateObject("BoxGenerator").AddComponent<BoxGenerator>();
        field.audioPlayer = audio;
        field.box = referenceBarrel;
        field.uiActions = ui;
        field.barrelsObjectPool = barrelsPool;
        field.cellarAnimator = effects.Hatch;
        field.lightningEffect = effects.Bolt;
        field.particlesObjectPool = effects.Bursts;
        field.explosionsObjectPool = effects.Explosions;
        field.snowPartcileSystem = effects.Snow;
        ui.boxGenerator = field;
        var hero = BuildHero(scene, hud, audio, ui, field);
        WireHero(hud, ui, hero.Character);
        // The deck that holds what falls on it goes with the ship: on the menu, over the open sea,
        // barbells and footballs from the stream fall into the water.
        scene.Find("DeckCollider")!.SetParent(menu.Ship);
        BuildWeather(scene, field, ui, camera);
        BuildFeedback(scene, camera, hud, ui, field, hero.Character, audio);
        var emitter = BuildHeartEmitter(scene, field, audio, hero.Barbell);
        var stream = BuildStreamView(scene, ui.Owner, menu.Panel, hud.Panel, emitter);
        stream.Wire(ui);
        BuildLiveOverlay(scene, ui, emitter);
        ShowBuilder.BuildShow(scene, ui, stream, emitter);
        BuildHowToPlay(scene, ui, hud, menu, hero.Joystick);
        BuildHudLayout(scene, camera, hud, hero.Joystick);
        BuildShapeLayout(scene, camera);
        KeepTheWordsClear(scene);
        BuildUiSparkles(hud, ui);
        BuildDebugKeys(scene, field);
    }
}
