/*
 * Assembles the recoil scene in code through one entry point, Build, which fills a scene made by
 * its caller. Physics, debug lines and sound logging come first, then the camera, the wall, the
 * pistol, the scrolling bounds and the UI. The pistol must exist before the last two, because the
 * bounds read its body's velocity to scroll the wall and the restart button calls its restart
 * method. No state is kept here once Build returns.
 */
using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>The recoil test scene: a pistol kicked by its own shots ("Fire1": the left mouse button,
/// Left Ctrl or the gamepad's right trigger), held in the middle while the cabin wall behind it scrolls
/// by its speed, a restart button, and the recoil and ground lines on F3.</summary>
public static class PistolTestScene
{
    public const string Name = "pistol-test";
    public const float CameraSize = 5f;
    /// <summary>Muzzle and recoil marker, in the pistol's frame (it points right, its grip at the origin).</summary>
    public static readonly Vector2 Muzzle = new(0.75f, 0.12f), RecoilMarker = new(0.5f, 0.16f);

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        PhysicsWorld.Install(scene);
        DebugLines.Install(scene);
        AudioEngine.For(scene).LogPlays = true; // a developer's scene: every shot's sound in the log
        scene.CreateObject("DebugView").AddComponent<DebugViewToggle>();
        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.OrthographicSize = CameraSize;
        camera.Background = Rgba.FromHex(0x3A2416);

        var background = scene.CreateObject("Background");
        var wall = background.AddComponent<TiledSprite>();
        wall.Sprite = "bg_tile";
        wall.TileSize = new Vector2(2, 2);
        // At 2 by 2 units a tile, this area holds 24 by 14 whole tiles.
        wall.Area = new Vector2(48, 28); // wider and taller than any window shape shows
        wall.SortingOrder = -100;

        var pistol = BuildPistol(scene);
        var bounds = scene.CreateObject("PistolBounds").AddComponent<PistolBounds>();
        // PistolBounds uses both references every frame without a null check, and expects a
        // TiledSprite on the one and a RigidBody2D on the other.
        bounds.background = background;
        bounds.pistol = pistol;
        BuildRestartButton(scene, pistol);
    }

    private static Pistol BuildPistol(Scene scene)
    {
        var o = scene.CreateObject("Pistol");
        // The scale also stretches the children's offsets: Muzzle (0.75, 0.12) ends up 1.5 units
        // right of the grip and 0.24 above it while the pistol is unrotated.
        o.Transform.LocalScale = new Vector3(2, 2, 1);
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.Sprite = "pistol";
        var body = o.AddComponent<RigidBody2D>();
        body.Mass = 0.04f;
        body.GravityScale = 0.3f;
        body.Drag = 0.3f;
        body.AngularDrag = 0.4f;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 0.5f);

        var muzzle = scene.CreateObject("RecoilPoint", o);
        muzzle.Transform.LocalPosition = new Vector3(Muzzle, 0);
        // From the muzzle to this marker is (-0.25, 0.04) in the pistol's frame, so the pair gives
        // a direction pointing back and slightly up that turns with the pistol.
        var marker = scene.CreateObject("RecoilDirection", o);
        marker.Transform.LocalPosition = new Vector3(RecoilMarker, 0);

        var flash = muzzle.AddComponent<ParticleEffect>();
        flash.Looping = false;
        flash.Duration = 0.05f;
        // With no continuous rate, the single burst is all that a play emits; zero start speed and
        // local space keep the flash on the muzzle while the pistol turns.
        flash.RateOverTime = 0;
        flash.Bursts = [new ParticleBurst(0, 1)];
        flash.StartLifetime = 0.08f;
        flash.StartSpeed = 0;
        flash.StartSize = 0.55f;
        flash.Sprite = "muzzle_flash";
        flash.SimulationSpace = SimulationSpace.Local;
        flash.SortingOrder = 10;

        var shot = o.AddComponent<AudioSource>();
        shot.Name = "PistolShot";
        // The name must match exactly; when no clip does, the silent one takes its place and the
        // scene still builds.
        shot.Clip = AudioClip.LoadFolder(Path.Combine(MainScene.AssetsDirectory, "Sounds"), scene.Log).Find(c => c.Name == "pistol_shot")
            ?? Silent(scene);

        var pistol = o.AddComponent<Pistol>();
        pistol.particleSystem = flash;
        pistol.recoilPoint = muzzle.Transform;
        pistol.recoilDirection = marker.Transform;
        pistol.audioSource = shot;
        return pistol;
    }

    /// <summary>
    /// Keeps the looked-up name on the substitute clip, so the shot's source has a clip either way.
    /// </summary>
    private static AudioClip Silent(Scene scene)
    {
        scene.Log.Warning("sound 'pistol_shot' is missing from the sounds folder; the shots are silent");
        return AudioClip.Silent("pistol_shot");
    }

    private static void BuildRestartButton(Scene scene, Pistol pistol)
    {
        var canvas = scene.CreateObject("UI Canvas").AddComponent<UiCanvas>();
        var face = scene.CreateObject("Restart", canvas.Owner).AddComponent<UiImage>();
        face.Sprite = "button";
        face.Anchor = new Vector2(0.5f, 1);
        // Anchor and pivot are both top centre, so the button hangs from the top edge and covers
        // 24 to 104 units below it.
        face.Pivot = new Vector2(0.5f, 1);
        face.Offset = new Vector2(0, -24);
        face.Size = new Vector2(240, 80);
        var caption = scene.CreateObject("Caption", face.Owner).AddComponent<TextLabel>();
        caption.Text = "RESTART";
        caption.Size = face.Size;
        caption.Offset = new Vector2(0, -3);
        caption.FontSize = 36;
        caption.Align = TextAlign.Center;
        caption.Color = Rgba.FromHex(0xF6E6C0);
        caption.Outline = 3;
        var button = face.Owner.AddComponent<UiButton>();
        button.TargetGraphic = face;
        // Bound to this one pistol instance; a pistol built later would need its own subscription.
        button.Clicked += pistol.restart;

        var hint = scene.CreateObject("Hint", canvas.Owner).AddComponent<TextLabel>();
        hint.Text = "Click, Left Ctrl or the right trigger: fire    F3: debug lines";
        hint.Anchor = new Vector2(0.5f, 0);
        // Mirrors the button's layout at the bottom edge, hence the positive offset.
        hint.Pivot = new Vector2(0.5f, 0);
        hint.Offset = new Vector2(0, 16);
        hint.Size = new Vector2(1000, 36);
        hint.FontSize = 26;
        hint.Align = TextAlign.Center;
        hint.Color = Rgba.FromHex(0xF6E6C0);
    }
}
