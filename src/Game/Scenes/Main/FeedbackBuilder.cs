/*
 * Builds the scene objects and components that answer game events and gives each component the
 * references it works on. BuildFeedback is the way in: it makes one "Feedback" object to carry the
 * components, two canvases and a shared ScreenShake and FloatingText, then passes these on to a
 * builder for each kind of event. The builders find HUD parts by object name, so the HUD, the hero
 * with its sprite and the game-over panel set on UIActions must exist first. KeepTheWordsClear is
 * a separate, later step that looks up the finished objects through the scene and completes the
 * SpeechBubble.
 */
using System.Numerics;
using BarrelDeck.Platform;

using static BarrelDeck.Game.MainScene;
using static BarrelDeck.Game.SceneControls;
using static BarrelDeck.Game.HudBuilder;
using static BarrelDeck.Game.UiSparklesBuilder;

namespace BarrelDeck.Game;

/// <summary>The feedback on every event, over what the screens show: a canvas under the HUD that
/// shades the field (lightning's flash, the frost, the pause) and one over it for the texts that
/// rise, the freeze's seconds and the record banner; the skills' shades and countdowns on their
/// buttons; the row's flare in the world; the shake on the camera.</summary>
internal static class FeedbackBuilder
{
    private static readonly Rgba s_frost = new(0.88f, 0.97f, 1f, 1f);
    private static readonly CornerGradient s_goldText = new(Rgba.White, Rgba.White, Rgba.FromHex(0xF4C14A), Rgba.FromHex(0xF4C14A));
    private static readonly CornerGradient s_icyText = new(Rgba.White, Rgba.White, Rgba.FromHex(0x8FD3FF), Rgba.FromHex(0x8FD3FF));

    /// <summary>
    /// The labels are created once, up front, so this is the number FloatingText has to share among
    /// its texts.
    /// </summary>
    private const int FloatingTexts = 8;

    /// <summary>
    /// The shake and the texts are made first because the hit and row builders both take them, so
    /// both events drive the same camera shake and draw on the same set of labels. The combo
    /// outline and the lightning widths overwrite values on objects built elsewhere, so a change
    /// made there to these settings is lost here.
    /// </summary>
    internal static void BuildFeedback(Scene scene, Camera camera, Hud hud, UIActions ui, BoxGenerator field, SceneObject character, AudioPlayer audio)
    {
        var o = scene.CreateObject("Feedback");
        var shake = o.AddComponent<ScreenShake>();
        shake.camera = camera;

        var under = scene.CreateObject("Field Shade Canvas").AddComponent<UiCanvas>();
        // BuildHud sets no sorting order on its own canvas; -1 here and 5 below are what put the
        // shades behind the HUD and the texts in front of it.
        under.SortingOrder = -1;
        var over = scene.CreateObject("Feedback Canvas").AddComponent<UiCanvas>();
        over.SortingOrder = 5;

        var texts = o.AddComponent<FloatingText>();
        texts.canvas = over;
        texts.labels = new TextLabel[FloatingTexts];
        for (int i = 0; i < FloatingTexts; i++)
        {
            // With a zero anchor and a centred pivot, a label's Offset is the position of its
            // middle, measured from the canvas's top-left corner.
            var label = Label(scene, over.Owner, "FloatingText", "", Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360, 90), 48, TextAlign.Center);
            label.Outline = 5;
            texts.labels[i] = label;
        }

        // Readable on any sky: a heavy dark outline round the combo label.
        hud.Combo.Outline = 6;
        hud.Combo.OutlineColor = new Rgba(0.1f, 0.05f, 0.02f, 1f);
        // Thick enough to read at a glance.
        field.lightningEffect.CoreWidth = 0.14f;
        field.lightningEffect.GlowWidth = 0.9f;

        BuildHitFeedback(scene, o, hud, ui, character, shake, texts, under.Owner);
        BuildRowFeedback(scene, o, camera, ui, shake, texts);
        BuildSkyFeedback(scene, o, ui, field, under.Owner, over.Owner);
        BuildSkillFeedback(scene, o, camera, hud, ui, character);
        BuildGameOverFeedback(scene, o, ui, over.Owner);
        BuildSpeechBubble(scene, o, camera, audio, character, over);
    }

    /// <summary>
    /// The bubble is an empty rectangle with its layers as children, created from back to front:
    /// ink back, cream face, tail, words. SpeechBubble gets the rectangle, the tail and the words,
    /// but not the back or the face, which follow the rectangle's size by stretching.
    /// </summary>
    internal static void BuildSpeechBubble(Scene scene, SceneObject o, Camera camera, AudioPlayer audio, SceneObject character, UiCanvas over)
    {
        var speech = o.AddComponent<SpeechBubble>();
        speech.audioPlayer = audio;
        speech.camera = camera;
        speech.hero = character;
        speech.figure = HeroFigure;
        speech.canvas = over;
        var bubble = Rect(scene, over.Owner, "SpeechBubble", Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 64));
        var back = Image(scene, bubble.Owner, "Back", "white", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        back.Stretch = true;
        back.Color = ScenePalette.Ink.WithAlpha(0.9f);
        back.RaycastTarget = false;
        var face = Image(scene, bubble.Owner, "Face", "white", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        face.Stretch = true;
        // The offset keeps the cream from covering the whole ink back, which leaves the bubble a
        // dark edge.
        face.Offset = new Vector2(4, 4);
        face.Color = ScenePalette.Cream;
        face.RaycastTarget = false;
        // The tail hangs by its top from the bubble's bottom edge, raised by 4: on a bubble 64
        // high it runs from 60 to 76, so it crosses the dark edge and joins the face without a
        // line between them.
        var tail = Image(scene, bubble.Owner, "Tail", "white", new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0, -4), new Vector2(18, 16));
        tail.Color = ScenePalette.Cream;
        tail.RaycastTarget = false;
        // The words have a box 900 wide, three times the bubble's starting width, so that width
        // does not limit them.
        var words = Label(scene, bubble.Owner, "Words", "", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -1), new Vector2(900, 56), 28, TextAlign.Center);
        words.Color = ScenePalette.Ink;
        words.Outline = 0;
        speech.bubble = bubble;
        speech.tail = tail;
        speech.text = words;
    }

    /// <summary>The hero's words keep clear of the HUD's controls (with the key numbers and cooldown
    /// badges on them), of its figures and of the game-over view. Called once the scene has all of them.</summary>
    internal static void KeepTheWordsClear(Scene scene)
    {
        // The HUD panel and the Feedback object's SpeechBubble are required, and a missing one
        // ends in a null reference. The game-over panel is optional and is skipped if it is not
        // found.
        var hud = scene.Find("GameUIPanel")!;
        var clear = new List<UiElement>();
        if (scene.Find("GameOverPanel")?.GetComponent<UiElement>() is { } gameOver) clear.Add(gameOver);
        var controls = new List<UiSelectable>();
        // Inactive controls are collected too, so one that is hidden now still has its place kept
        // clear when it appears.
        hud.GetComponentsInChildren(controls, includeInactive: true);
        foreach (var control in controls)
        {
            clear.Add(control.Owner.GetComponent<UiElement>()!);
            // Key and Badge are added on their own because they can stick out of the button: a key
            // label 30 wide, centred 10 from the left edge, reaches 5 past it. The "or" belongs to
            // the name pattern, so the UiElement test applies to both names. Only direct children
            // are looked at.
            foreach (var part in control.Owner.Children)
                if (part.Name is "Badge" or "Key" && part.GetComponent<UiElement>() is { } e) clear.Add(e);
        }
        // These names must match the ones BuildHud gives its objects; a renamed figure fails here
        // with a null reference.
        foreach (var figure in (string[])["HealthBadge", "Health", "ScoreBadge", "Boxes", "RecordMin"])
            clear.Add(hud.FindChild(figure)!.GetComponent<UiElement>()!);
        // The list is copied at this point, so elements added to the HUD later are not avoided.
        scene.Find("Feedback")!.GetComponent<SpeechBubble>()!.keepClearOf = [.. clear];
    }

    /// <summary>
    /// The heal glow is lined up with the heart by numbers, not by parenting, since they sit on
    /// different canvases. The heart badge starts at (24, 20) and is 64 square, so its middle is
    /// (56, 52), the glow's offset; move one and the other must follow.
    /// </summary>
    internal static void BuildHitFeedback(Scene scene, SceneObject o, Hud hud, UIActions ui, SceneObject character, ScreenShake shake, FloatingText texts, SceneObject under)
    {
        var hit = o.AddComponent<HitFeedback>();
        hit.uiActions = ui;
        hit.hero = character.GetComponent<SpriteRenderer>()!;
        hit.shake = shake;
        hit.texts = texts;
        hit.heart = hud.Panel.FindChild("HealthBadge")!.GetComponent<UiImage>()!;
        // Under the HUD, so the glow shines from behind the heart.
        var glow = Image(scene, under, "HealGlow", "dot", Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(56, 52), new Vector2(150));
        glow.Color = new Rgba(0.45f, 1f, 0.45f, 0.95f);
        glow.RaycastTarget = false;
        hit.healGlow = glow;
    }

    internal static void BuildRowFeedback(Scene scene, SceneObject o, Camera camera, UIActions ui, ScreenShake shake, FloatingText texts)
    {
        var row = o.AddComponent<RowFeedback>();
        row.uiActions = ui;
        row.camera = camera;
        row.shake = shake;
        row.texts = texts;
        var flare = scene.CreateObject("RowFlare");
        // The flare is a world sprite, not a canvas image. Centred at -4.8 and 1.8 high, it covers
        // the heights from -5.7 to -3.9.
        flare.Transform.Position = new Vector3(0, -4.8f, 0);
        row.flare = flare.AddComponent<SpriteRenderer>();
        row.flare.Sprite = "dot";
        row.flare.Size = new Vector2(12f, 1.8f);
        row.flare.Color = new Rgba(1f, 0.92f, 0.6f, 0.95f);
        row.flare.SortingOrder = Order.Effects;
    }

    internal static void BuildSkyFeedback(Scene scene, SceneObject o, UIActions ui, BoxGenerator field, SceneObject under, SceneObject over)
    {
        var sky = o.AddComponent<SkyFeedback>();
        sky.uiActions = ui;
        sky.boxGenerator = field;
        sky.flash = Shade(scene, under, "LightningFlash", new Rgba(1, 1, 1, 0.8f));
        sky.freezeTint = Shade(scene, under, "FreezeTint", new Rgba(0.55f, 0.8f, 1f, 0.2f));

        var rim = scene.CreateObject("FrostRim", under);
        foreach (var (anchor, size) in new[] { (new Vector2(0.5f, 0), new Vector2(1900, 300)), (new Vector2(0.5f, 1), new Vector2(1900, 300)),
                     (new Vector2(0, 0.5f), new Vector2(380, 1200)), (new Vector2(1, 0.5f), new Vector2(380, 1200)) })
        {
            // Each dot is centred on the middle of a screen edge, so half of it lies off screen:
            // the top and bottom ones reach 150 inwards, the side ones 190.
            var edge = Image(scene, rim, "Frost", "dot", anchor, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
            edge.Color = s_frost;
            edge.RaycastTarget = false;
        }
        sky.frostRim = rim;

        var timer = scene.CreateObject("FreezeTimer", over);
        Image(scene, timer, "Icon", "icon_freeze", Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(56, 132), new Vector2(56)).RaycastTarget = false;
        // The pivot is at the left, so the figures grow to the right, away from the icon. The icon
        // is 56 wide and centred at 56, so it ends at 84, and the text starts 8 after it.
        var seconds = Label(scene, timer, "Seconds", "", Vector2.Zero, new Vector2(0, 0.5f), new Vector2(92, 132), new Vector2(120, 56), 44, TextAlign.Left);
        seconds.Gradient = s_icyText;
        seconds.Outline = 4;
        sky.freezeTimer = timer;
        sky.freezeSeconds = seconds;

        // Created last on the shade canvas, so the pause's dim lies over the heal glow, the flash,
        // the freeze tint and the frost.
        var pause = scene.CreateObject("PauseShade", under);
        // Shade returns a disabled image. This one is enabled at once because it is the parent,
        // PauseShade, that SkyFeedback receives, with the dim, the title and the hint under it.
        Shade(scene, pause, "Dim", new Rgba(0.02f, 0.05f, 0.08f, 0.55f)).Enabled = true;
        var title = Label(scene, pause, "Paused", "Paused", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(600, 130), 110, TextAlign.Center);
        title.Gradient = s_goldText;
        title.Outline = 6;
        var hint = Label(scene, pause, "Hint", "Esc or P to play on", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(600, 44), 30, TextAlign.Center);
        hint.Color = ScenePalette.Cream;
        sky.pauseShade = pause;
    }

    /// <summary>A full-screen tint, off until its feedback shows it.</summary>
    internal static UiImage Shade(Scene scene, SceneObject parent, string name, Rgba colour)
    {
        var shade = scene.CreateObject(name, parent).AddComponent<UiImage>();
        shade.Sprite = "white";
        shade.Stretch = true;
        shade.Color = colour;
        // The image covers the whole screen, so it must not catch the pointer.
        shade.RaycastTarget = false;
        shade.Enabled = false;
        return shade;
    }

    internal static void BuildSkillFeedback(Scene scene, SceneObject o, Camera camera, Hud hud, UIActions ui, SceneObject character)
    {
        var skills = o.AddComponent<SkillFeedback>();
        skills.uiActions = ui;
        skills.camera = camera;
        skills.hero = character;
        // BuildHud puts the panel under the HUD canvas, so the panel's parent must stay the object
        // that carries the UiCanvas.
        skills.hudCanvas = hud.Panel.Parent!.GetComponent<UiCanvas>()!;
        var bar = hud.CastBar.Owner.GetComponent<UiElement>()!;
        // Replaces the 260 by 26 that BuildCastBar gave the bar.
        bar.Size = new Vector2(170, 22);
        skills.castBar = bar;

        // This order is the index for all four arrays below: entry i of the shades, countdowns,
        // glows and popped images belongs to button i.
        UiButton[] buttons = [hud.Buttons.Dynamite, hud.Buttons.DoubleJump, hud.Buttons.FreezeTime, hud.Buttons.Meat];
        skills.shades = new UiImage[buttons.Length];
        skills.countdowns = new TextLabel[buttons.Length];
        skills.readyGlows = new UiImage[buttons.Length];
        skills.popped = new UiImage[buttons.Length][];
        for (int i = 0; i < buttons.Length; i++)
        {
            var root = buttons[i].Owner;
            // The overlays scale with the button: at a size of 90 the shade is 82.8 across, just
            // inside the rim, and the glow 171, well outside it.
            float size = root.GetComponent<UiElement>()!.Size.X;
            var shade = Image(scene, root, "CooldownShade", "round_button", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.92f));
            shade.Color = new Rgba(0.05f, 0.04f, 0.06f, 0.62f);
            shade.FillFrom = FillOrigin.Top;
            shade.Tag = UIActions.ShadowTag;
            shade.RaycastTarget = false;
            var count = Label(scene, root, "Countdown", "", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -2), new Vector2(size), 38, TextAlign.Center);
            count.Outline = 4;
            var glow = Glow(scene, root, new Vector2(size * 1.9f));
            glow.Tag = UIActions.ShadowTag;
            // The key and the badge go back on top of the shade, the key larger and outlined.
            foreach (var name in (ReadOnlySpan<string>)["Key", "Badge"])
            {
                // Moving the child out to the panel and back makes it the last sibling, and later
                // siblings draw on top. Badge goes second, so it ends above Key.
                var child = root.FindChild(name)!;
                child.SetParent(hud.Panel);
                child.SetParent(root);
            }
            var key = root.FindChild("Key")!.GetComponent<TextLabel>()!;
            key.FontSize = 28;
            key.Outline = 4;
            skills.shades[i] = shade;
            skills.countdowns[i] = count;
            skills.readyGlows[i] = glow;
            skills.popped[i] = [root.FindChild("Face")!.GetComponent<UiImage>()!, root.FindChild("Icon")!.GetComponent<UiImage>()!];
        }
    }

    internal static void BuildGameOverFeedback(Scene scene, SceneObject o, UIActions ui, SceneObject over)
    {
        var end = o.AddComponent<GameOverFeedback>();
        end.uiActions = ui;
        // Needs ui.gameOverPanel to be set already. The record is announced in two places: a badge
        // inside that panel, which shows only along with it, and a banner on the upper canvas,
        // which does not depend on it.
        end.gameOverView = ui.gameOverPanel.GetComponent<UiElement>()!;
        var badge = Label(scene, ui.gameOverPanel, "NewRecord", "New record!", new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 68), new Vector2(400, 44), 32, TextAlign.Center);
        badge.Gradient = new CornerGradient(Rgba.FromHex(0xFF9A3C), Rgba.FromHex(0xFF9A3C), Rgba.FromHex(0xD8341C), Rgba.FromHex(0xD8341C));
        badge.Outline = 3;
        badge.Owner.AddComponent<UiPulse>().Peak = 1.3f;
        end.viewRecordBadge = badge.Owner;
        var banner = Label(scene, over, "RecordBanner", "New record!", new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 240), new Vector2(500, 70), 52, TextAlign.Center);
        banner.Gradient = new CornerGradient(Rgba.White, Rgba.White, Rgba.FromHex(0xFF8A3D), Rgba.FromHex(0xFF8A3D));
        banner.Outline = 5;
        var pulse = banner.Owner.AddComponent<UiPulse>();
        pulse.Peak = 1.5f;
        pulse.Duration = 0.45f;
        end.hudRecordBanner = banner.Owner;
        RecordBurst(scene, banner.Owner);
    }
}
