using System.Numerics;
using BarrelDeck.Platform;

using static BarrelDeck.Game.HudBuilder;
using static BarrelDeck.Game.SceneControls;

namespace BarrelDeck.Game;

internal static class UiSparklesBuilder
{
    /// <summary>Twinkles drawn in the HUD itself: round the combo label when a combo shows, on a skill
    /// button whose cooldown ends, and along the record line when the score beats the record.</summary>
    internal static void BuildUiSparkles(Hud hud, UIActions ui)
    {
        // A new combo is a new text on the label.
        var combo = hud.Combo;
        string shown = "";
        Sparkles(combo.Owner, new Vector2(300, 80), 18, TextureSheetMode.WholeSheet, 0, () =>
        {
            bool changed = combo.Text.Length > 0 && !ReferenceEquals(combo.Text, shown);
            shown = combo.Text;
            return changed;
        });

        var b = hud.Buttons;
        foreach (var skill in (ReadOnlySpan<UiButton>)[b.Dynamite, b.DoubleJump, b.FreezeTime, b.Meat])
            Sparkles(skill.Owner, new Vector2(70), 12, TextureSheetMode.SingleRow, 1, UiSparkleTrigger.Rising(() => skill.Interactable));

        int record = 0;
        Sparkles(hud.Record.Owner, new Vector2(300, 30), 24, TextureSheetMode.SingleRow, 0, UiSparkleTrigger.Rising(() =>
        {
            if (ui.boxesInt == 0) record = Defaults.barrelRecord();
            return ui.boxesInt > record;
        }));
    }

    /// <summary>A new best score: a ring of gold and frost sparks flies out from the "New record!"
    /// banner as it pops, far bigger than the twinkles.</summary>
    internal static void RecordBurst(Scene scene, SceneObject banner)
    {
        // Beside the banner, at its place, because the banner itself is hidden between its pops.
        var at = banner.GetComponent<UiElement>()!;
        var host = Rect(scene, banner.Parent!, "RecordBurst", at.Anchor, at.Pivot, at.Offset, at.Size).Owner;
        Sparkles(host, Vector2.Zero, 90, TextureSheetMode.WholeSheet, 0, UiSparkleTrigger.Rising(() => banner.ActiveSelf));
        var effect = host.FindChild("Sparkles")!.GetComponent<ParticleEffect>()!;
        effect.MaxParticles = 120;
        effect.Shape = ParticleShape.Circle(60, fromEdge: true);
        effect.StartLifetime = new FloatRange(0.7f, 1.3f);
        effect.StartSpeed = new FloatRange(160, 420);
        effect.StartSize = new FloatRange(26, 54);
        effect.Gravity = new Vector2(0, 260);
    }

    /// <summary>A UI particle effect centred on <paramref name="host"/>, burst by <paramref name="when"/>.
    /// The twinkle sheet's bottom row is gold, its top row frosty; the whole sheet runs gold to frost.</summary>
    internal static void Sparkles(SceneObject host, Vector2 area, int burst, TextureSheetMode mode, int row, Func<bool> when)
    {
        var o = host.Scene.CreateObject("Sparkles", host);
        var effect = o.AddComponent<ParticleEffect>();
        effect.Looping = false;
        effect.RateOverTime = 0;
        effect.MaxParticles = 64;
        effect.Shape = ParticleShape.Box(area, Vector2.Zero);
        effect.StartLifetime = new FloatRange(0.55f, 0.95f);
        effect.StartSpeed = new FloatRange(25, 90);
        effect.StartSize = new FloatRange(18, 36);
        effect.StartRotation = new FloatRange(0, 360);
        effect.AngularVelocity = new FloatRange(-120, 120);
        effect.Gravity = new Vector2(0, 50);
        effect.ColorOverLife = ColorGradient.FadeOut();
        effect.Sprite = "sparkle_sheet";
        effect.TextureSheet = new TextureSheetAnimation
        {
            Enabled = true, TilesX = 4, TilesY = 2, Cycles = 1,
            Mode = mode, RowIndex = row,
        };
        var graphic = o.AddComponent<UIParticleSystem>();
        graphic.Size = Vector2.Zero;
        var trigger = o.AddComponent<UiSparkleTrigger>();
        trigger.sparkles = effect;
        trigger.burst = burst;
        trigger.when = when;
    }
}
