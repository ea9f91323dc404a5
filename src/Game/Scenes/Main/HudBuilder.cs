/*
 * Builds the HUD shown during play and connects it to the screens controller. BuildHud creates the
 * canvas, the counters, the buttons, the cast bar and the jump sparks, and returns them in a Hud
 * record without touching UIActions. Hud.Wire then copies the references over and subscribes the
 * clicks, and WireHero attaches the sparks once there is a hero. The object names given here
 * matter beyond this class, since FeedbackBuilder finds several of the parts by name.
 */
using System.Numerics;
using BarrelDeck.Platform;

using static BarrelDeck.Game.MainScene;
using static BarrelDeck.Game.SceneControls;

namespace BarrelDeck.Game;

internal static class HudBuilder
{
    /// <summary>The HUD's objects, handed to the screens controller.</summary>
    internal sealed record Hud(SceneObject Panel, TextLabel Health, UiPulse HealthPulse, TextLabel Boxes, UiPulse BoxesPulse, TextLabel Record,
        TextLabel Combo, HudButtons Buttons, UiSlider CastBar, ParticleEffect JumpParticles)
    {
        public void Wire(UIActions ui)
        {
            ui.gameUIPanel = Panel;
            ui.health = Health;
            ui.healthAnimator = HealthPulse;
            ui.boxes = Boxes;
            ui.boxesAnimator = BoxesPulse;
            ui.recordMin = Record;
            ui.cobmoText = Combo;
            ui.slider = CastBar;
            ui.jumpParticles = JumpParticles;
            Buttons.Wire(ui);
        }
    }

    internal sealed record HudButtons(UiButton Pause, UiImage IconPause, UiImage IconPlay, UiButton Restart, UiButton Options, UiButton Jump,
        UiButton Dynamite, UiButton DoubleJump, UiButton FreezeTime, UiButton Meat, TextLabel[] Badges)
    {
        /// <summary>
        /// Meant to run once for a UIActions: a second call would append the badges again and make
        /// each click on Pause or Options act twice. Badges already in ui.skillBadges are kept,
        /// ahead of the HUD's. Only Pause and Options get their click handlers here; the other
        /// buttons are just handed over.
        /// </summary>
        public void Wire(UIActions ui)
        {
            ui.iconPause = IconPause;
            ui.iconPlay = IconPlay;
            ui.restart = Restart;
            ui.jump = Jump;
            ui.dynamite = Dynamite;
            ui.doubleJump = DoubleJump;
            ui.freezeTime = FreezeTime;
            ui.meat = Meat;
            ui.skillBadges = [.. ui.skillBadges, .. Badges];
            Pause.Clicked += ui.pauseOnClick;
            Options.Clicked += () => ui.setOptionsViewVisible(true);
        }
    }

    /// <summary>The HUD's skills, top to bottom, with their icons, keyboard keys and gamepad buttons.</summary>
    internal static readonly (string Name, string Icon, string Key, string Pad)[] Skills =
    [
        ("Dynamite", "icon_dynamite", "1", "Y"),
        ("DoubleJump", "icon_double_jump", "2", "A"),
        ("FreezeTime", "icon_freeze", "3", "B"),
        ("Meal", "icon_meal", "4", "X"),
    ];

    internal static Hud BuildHud(Scene scene)
    {
        var canvas = scene.CreateObject("HUD Canvas").AddComponent<UiCanvas>();
        var panel = Fill(scene, canvas.Owner, "GameUIPanel").Owner;

        // The badge spans 24 to 88 across and 20 to 84 down. The health figure is centred on its
        // middle line, 52, and starts at 96, leaving a gap of 8.
        Image(scene, panel, "HealthBadge", "badge_health", new Vector2(0, 0), new Vector2(0, 0), new Vector2(24, 20), new Vector2(64, 64));
        var health = Label(scene, panel, "Health", "3", new Vector2(0, 0), new Vector2(0, 0.5f), new Vector2(96, 52), new Vector2(80, 60), 48, TextAlign.Left);
        // The counters' white figures keep a heavy dark outline, readable over the sun and the clouds.
        health.Outline = 4;
        var healthPulse = health.Owner.AddComponent<UiPulse>();

        // The badge ends 8 left of the screen's middle and the count starts at the middle and
        // grows to the right, so more digits never push the badge. Both are centred 48 from the
        // top.
        Image(scene, panel, "ScoreBadge", "badge_score", new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(-8, 20), new Vector2(56, 56));
        var boxes = Label(scene, panel, "Boxes", "0", new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(0, 18), new Vector2(200, 60), 52, TextAlign.Left);
        boxes.Outline = 4;
        var boxesPulse = boxes.Owner.AddComponent<UiPulse>();
        var record = Label(scene, panel, "RecordMin", "RECORD 0", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 84), new Vector2(400, 36), 28, TextAlign.Center);
        var combo = Label(scene, panel, "ComboText", "", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(300, 80), 72, TextAlign.Center);
        combo.Owner.AddComponent<UiPulse>().Peak = 1.6f;

        var buttons = BuildHudButtons(scene, panel);
        var castBar = BuildCastBar(scene, panel);
        return new Hud(panel, health, healthPulse, boxes, boxesPulse, record, combo, buttons, castBar, BuildJumpParticles(scene));
    }

    internal static HudButtons BuildHudButtons(Scene scene, SceneObject panel)
    {
        var topRight = new Vector2(1, 0);
        var pause = RoundButton(scene, panel, "Pause", "icon_pause", topRight, new Vector2(-58, 56), 84);
        var iconPause = pause.Owner.FindChild("Icon")!.GetComponent<UiImage>()!;
        // Both icons sit on the same button, and the play icon starts disabled so that only the
        // pause icon shows.
        var iconPlay = Image(scene, pause.Owner, "IconPlay", "icon_play", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(2, -2), new Vector2(50));
        iconPlay.RaycastTarget = false;
        iconPlay.Enabled = false;
        // The top buttons are 94 apart and 84 wide, which leaves gaps of 10.
        var restart = RoundButton(scene, panel, "Restart", "icon_restart", topRight, new Vector2(-152, 56), 84);
        var options = RoundButton(scene, panel, "Options", "icon_options", topRight, new Vector2(-246, 56), 84);
        var jump = RoundButton(scene, panel, "Jump", "icon_jump", new Vector2(1, 1), new Vector2(-92, -92), 132);

        var skills = new UiButton[Skills.Length];
        var badges = new TextLabel[Skills.Length];
        for (int i = 0; i < Skills.Length; i++)
        {
            var (name, icon, key, _) = Skills[i];
            // Measured from the middle of the right edge, the four buttons sit at -190, -90, 10
            // and 110; at a size of 90 that leaves gaps of 10.
            var b = RoundButton(scene, panel, name, icon, new Vector2(1, 0.5f), new Vector2(-64, -190 + i * 100), 90);
            badges[i] = Badge(scene, b.Owner, new Vector2(1, 1), new Vector2(-8, -10), 38);
            var hint = Label(scene, b.Owner, "Key", key, new Vector2(0, 0), new Vector2(0.5f, 0.5f), new Vector2(10, 12), new Vector2(30, 30), 22, TextAlign.Center);
            hint.Color = ScenePalette.Cream;
            skills[i] = b;
        }
        // The skills are passed by position, so the rows of Skills must stay in the order
        // Dynamite, DoubleJump, FreezeTime, Meal. Fewer than four rows would throw here, and a
        // fifth would get a button on screen but no place in the record.
        return new HudButtons(pause, iconPause, iconPlay, restart, options, jump, skills[0], skills[1], skills[2], skills[3], badges);
    }

    /// <summary>The meal's cast bar: a progress bar with the meal icon, shown only while casting.</summary>
    internal static UiSlider BuildCastBar(Scene scene, SceneObject panel)
    {
        // The shift of 20 to the right makes room for the icon hanging off the left end: the bar
        // runs from -110 to 150 about the middle, the icon from -168 to -116.
        var o = Rect(scene, panel, "CastBar", new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(20, 236), new Vector2(260, 26)).Owner;
        var bar = o.AddComponent<UiSlider>();
        bar.TrackSprite = "progress_track";
        bar.FillSprite = "progress_fill";
        bar.KnobSprite = "";
        // The bar only displays progress, so the player must not be able to drag it.
        bar.Interactable = false;
        Image(scene, o, "CastIcon", "icon_meal", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(52)).RaycastTarget = false;
        // Hides the icon along with the bar, as it is a child of the same object.
        o.SetActive(false);
        return bar;
    }

    /// <summary>The screens controller's hold on the hero; the armed double jump's sparks ride at its feet.</summary>
    internal static void WireHero(Hud hud, UIActions ui, SceneObject character)
    {
        ui.character = character;
        // The parent is set before the position, because LocalPosition counts from the current
        // parent.
        hud.JumpParticles.Owner.SetParent(character);
        hud.JumpParticles.Owner.Transform.LocalPosition = new Vector3(0, -0.6f, 0);
    }

    /// <summary>Sparks around the hero's feet while a double jump is armed.</summary>
    internal static ParticleEffect BuildJumpParticles(Scene scene)
    {
        var o = scene.CreateObject("JumpParticles");
        o.Transform.Position = new Vector3(0, -4.6f, 0);
        var p = o.AddComponent<ParticleEffect>();
        p.Looping = true;
        // With lifetimes of 0.4 to 0.8 seconds, 26 sparks a second keep about 16 alive at a time.
        p.RateOverTime = 26;
        p.Duration = 1;
        p.Shape = ParticleShape.Circle(0.35f);
        p.StartLifetime = new FloatRange(0.4f, 0.8f);
        p.StartSpeed = new FloatRange(0.4f, 1.4f);
        p.StartSize = new FloatRange(0.12f, 0.24f);
        // Positive y is up in the world, so the sparks drift upwards.
        p.Gravity = new Vector2(0, 1.5f);
        p.Sprite = "spark";
        p.StartColor = new ColorRange(Rgba.FromHex(0xFFF1A8), Rgba.FromHex(0xFFB32E));
        p.ColorOverLife = ColorGradient.FadeOut();
        // Sparks already emitted stay where they are in the world, so they trail behind the hero
        // instead of moving with it.
        p.SimulationSpace = SimulationSpace.World;
        p.SortingOrder = Order.Hero + 1;
        return p;
    }

    /// <summary>
    /// Anchor and pivot are fractions of the parent and of the image, with (0, 0) at the top left
    /// and y growing downwards; offset runs from the anchor to the pivot. An offset of (-8, 20)
    /// from the top middle is thus 8 to the left and 20 down. RaycastTarget keeps its default, so
    /// callers turn it off for images that must not catch the pointer.
    /// </summary>
    internal static UiImage Image(Scene scene, SceneObject parent, string name, string sprite, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        var img = scene.CreateObject(name, parent).AddComponent<UiImage>();
        img.Sprite = sprite;
        img.Anchor = anchor;
        img.Pivot = pivot;
        img.Offset = offset;
        img.Size = size;
        return img;
    }

    /// <summary>
    /// Places text by the same rules as Image. Colour, outline and gradient keep their defaults
    /// until the caller sets them.
    /// </summary>
    internal static TextLabel Label(Scene scene, SceneObject parent, string name, string text, Vector2 anchor, Vector2 pivot,
        Vector2 offset, Vector2 size, float fontSize, TextAlign align)
    {
        var label = scene.CreateObject(name, parent).AddComponent<TextLabel>();
        label.Text = text;
        label.Anchor = anchor;
        label.Pivot = pivot;
        label.Offset = offset;
        label.Size = size;
        label.FontSize = fontSize;
        label.Align = align;
        return label;
    }
}
