/*
 * Builds the in-game HUD on its own canvas and keeps the parts that change during play in a Hud
 * record. BuildHud lays out the badges and texts through the Image and Label helpers, and Wire
 * later hands the texts and two of the pulses to the screens controller. The record bridges that
 * gap, because the scene creates the HUD before the controller exists.
 */
using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

public static partial class MainScene
{
    /// <summary>The HUD's objects, handed to the screens controller.</summary>
    private sealed record Hud(TextLabel Health, UiPulse HealthPulse, TextLabel Boxes, UiPulse BoxesPulse, TextLabel Record, TextLabel Combo)
    {
        public void Wire(UIActions ui)
        {
            ui.health = Health;
            ui.healthAnimator = HealthPulse;
            ui.boxes = Boxes;
            ui.boxesAnimator = BoxesPulse;
            ui.recordMin = Record;
            ui.cobmoText = Combo;
        }
    }

    private static Hud BuildHud(Scene scene)
    {
        var canvas = scene.CreateObject("HUD Canvas").AddComponent<UiCanvas>();
        var root = canvas.Owner;

        var healthBadge = Image(scene, root, "HealthBadge", "badge_health", new Vector2(0, 0), new Vector2(0, 0), new Vector2(24, 20), new Vector2(64, 64));
        // The pivot is the text's left middle: 52 down is the badge's centre (20 + 64 / 2), and 96
        // across leaves 8 pixels after the badge's right edge (24 + 64).
        var health = Label(scene, root, "Health", "3", new Vector2(0, 0), new Vector2(0, 0.5f), new Vector2(96, 52), new Vector2(80, 60), 48, TextAlign.Left);
        var healthPulse = health.Owner.AddComponent<UiPulse>();
        _ = healthBadge;

        // With its pivot on the right edge, the badge ends 8 pixels left of the screen's centre
        // line, and the count starts on that line and grows to the right.
        Image(scene, root, "ScoreBadge", "badge_score", new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(-8, 20), new Vector2(56, 56));
        var boxes = Label(scene, root, "Boxes", "0", new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(0, 18), new Vector2(200, 60), 52, TextAlign.Left);
        var boxesPulse = boxes.Owner.AddComponent<UiPulse>();
        var record = Label(scene, root, "RecordMin", "RECORD 0", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 84), new Vector2(400, 36), 28, TextAlign.Center);
        // The centre column is stacked by hand: the count takes 18 to 78 from the top, the record
        // 84 to 120 and the combo 130 to 210, so a taller text needs the ones below it moved.
        var combo = Label(scene, root, "ComboText", "", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(300, 80), 72, TextAlign.Center);
        // Wire does not pass this pulse on; it stays on the combo text's own object, with its peak
        // set here.
        combo.Owner.AddComponent<UiPulse>().Peak = 1.6f;
        return new Hud(health, healthPulse, boxes, boxesPulse, record, combo);
    }

    private static UiImage Image(Scene scene, SceneObject parent, string name, string sprite, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        var img = scene.CreateObject(name, parent).AddComponent<UiImage>();
        img.Sprite = sprite;
        img.Anchor = anchor;
        img.Pivot = pivot;
        img.Offset = offset;
        img.Size = size;
        return img;
    }

    private static TextLabel Label(Scene scene, SceneObject parent, string name, string text, Vector2 anchor, Vector2 pivot,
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
