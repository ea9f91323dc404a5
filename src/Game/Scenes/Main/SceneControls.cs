using System.Numerics;
using BarrelDeck.Platform;

using static BarrelDeck.Game.HudBuilder;

namespace BarrelDeck.Game;

/// <summary>The scene's UI building blocks: plain rects, buttons with a drop shadow, panels and labels.</summary>
internal static class SceneControls
{
    private static readonly Vector2 s_shadowOffset = new(5, 7);

    internal static UiElement Rect(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        var e = scene.CreateObject(name, parent).AddComponent<UiElement>();
        e.Anchor = anchor;
        e.Pivot = pivot;
        e.Offset = offset;
        e.Size = size;
        return e;
    }

    internal static UiElement Fill(Scene scene, SceneObject parent, string name)
    {
        var e = scene.CreateObject(name, parent).AddComponent<UiElement>();
        e.Stretch = true;
        return e;
    }

    /// <summary>A soft shadow under a control; dimming leaves it alone.</summary>
    internal static UiImage Shadow(Scene scene, SceneObject parent, Vector2 size)
    {
        var shadow = Image(scene, parent, "Shadow", "ui_shadow", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), s_shadowOffset, size * 1.12f);
        shadow.Tag = UIActions.ShadowTag;
        shadow.RaycastTarget = false;
        shadow.Color = new Rgba(1, 1, 1, 0.55f);
        return shadow;
    }

    private static readonly Rgba s_glow = new(1f, 0.9f, 0.45f, 1f);

    /// <summary>The focus ring's colour: a bright gold that stands off the wood, the parchment and the sea.</summary>
    private static readonly Rgba s_ring = new(1f, 0.84f, 0.2f, 1f);

    /// <summary>How far the ring stands out round a plank, in canvas pixels.</summary>
    private const float RingWidth = 7;

    /// <summary>A brass ring round a round button (a knob drawn larger behind it, whose rim shows round
    /// its edge), shown while it is hovered, focused or pressed; dimming leaves it alone.</summary>
    internal static UiImage RoundRing(Scene scene, SceneObject parent, float size)
    {
        var ring = Image(scene, parent, "Highlight", "slider_knob", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size + 4 * RingWidth + 4));
        ring.Tag = UIActions.ShadowTag;
        ring.RaycastTarget = false;
        ring.Color = new Rgba(1f, 1f, 0.35f, 1f);
        ring.Enabled = false;
        return ring;
    }

    /// <summary>A solid gold ring round a plank button (a plate behind it, showing round its edge), shown
    /// while it is hovered, focused or pressed; dimming leaves it alone.</summary>
    internal static UiImage Ring(Scene scene, SceneObject parent, Vector2 size)
    {
        var ring = Image(scene, parent, "Highlight", "white", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -1), size + new Vector2(2 * RingWidth, 2 * RingWidth - 4));
        ring.Tag = UIActions.ShadowTag;
        ring.RaycastTarget = false;
        ring.Color = s_ring;
        ring.Enabled = false;
        return ring;
    }

    /// <summary>A warm glow behind a control, shown while it is hovered, focused or pressed; dimming
    /// leaves it alone.</summary>
    internal static UiImage Glow(Scene scene, SceneObject parent, Vector2 size, float alpha = 1)
    {
        var glow = Image(scene, parent, "Highlight", "dot", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        glow.Tag = UIActions.ShadowTag;
        glow.RaycastTarget = false;
        glow.Color = s_glow with { A = s_glow.A * alpha };
        glow.Enabled = false;
        return glow;
    }

    /// <summary>A round brass-rimmed button with an icon.</summary>
    internal static UiButton RoundButton(Scene scene, SceneObject parent, string name, string icon, Vector2 anchor, Vector2 offset, float size)
    {
        var root = Rect(scene, parent, name, anchor, new Vector2(0.5f, 0.5f), offset, new Vector2(size)).Owner;
        Shadow(scene, root, new Vector2(size));
        var glow = RoundRing(scene, root, size);
        var face = Image(scene, root, "Face", "round_button", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size));
        Image(scene, root, "Icon", icon, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -2), new Vector2(size * 0.6f)).RaycastTarget = false;
        var button = root.AddComponent<UiButton>();
        button.TargetGraphic = face;
        button.Look = UiLook.Sprites("round_button_pressed");
        button.Look.DisabledTint = Rgba.White;
        button.Highlight = glow;
        return button;
    }

    /// <summary>A wooden plank button with a caption.</summary>
    internal static UiButton PlankButton(Scene scene, SceneObject parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var root = Rect(scene, parent, name, anchor, new Vector2(0.5f, 0.5f), offset, size).Owner;
        Shadow(scene, root, size);
        var glow = Ring(scene, root, size);
        var face = Image(scene, root, "Face", "button", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var label = Label(scene, root, "Caption", caption, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -3), size, size.Y * 0.46f, TextAlign.Center);
        label.Gradient = new CornerGradient(ScenePalette.Cream, ScenePalette.Cream, ScenePalette.Gold, ScenePalette.Gold);
        label.Outline = 3;
        var button = root.AddComponent<UiButton>();
        button.TargetGraphic = face;
        button.Look = UiLook.Sprites("button_pressed", "button_dimmed");
        button.Highlight = glow;
        return button;
    }

    /// <summary>A framed panel with a heading on its top edge.</summary>
    internal static SceneObject Panel(Scene scene, SceneObject parent, string name, string sprite, string heading, Vector2 size)
    {
        var root = Rect(scene, parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size).Owner;
        Shadow(scene, root, size);
        Image(scene, root, "Frame", sprite, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var ribbon = Image(scene, root, "Ribbon", "combo_frame", new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(Math.Min(size.X - 80, 380), 84));
        var title = Label(scene, ribbon.Owner, "Heading", heading, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -4), new Vector2(360, 70), 44, TextAlign.Center);
        title.Gradient = new CornerGradient(Rgba.White, Rgba.White, ScenePalette.Gold, ScenePalette.Gold);
        title.Outline = 3;
        return root;
    }

    /// <summary>A text label in the ink colour on parchment.</summary>
    internal static TextLabel InkLabel(Scene scene, SceneObject parent, string name, string text, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size, float fontSize, TextAlign align)
    {
        var label = Label(scene, parent, name, text, anchor, pivot, offset, size, fontSize, align);
        label.Color = ScenePalette.Ink;
        label.Outline = 0;
        return label;
    }

    /// <summary>A text-entry field on parchment: a light box with the text (outside text: what the
    /// user types) and a hint while it is empty.</summary>
    internal static UiTextField TextField(Scene scene, SceneObject parent, string name, string hintText, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size,
        float fontSize, float hintSize, int maxLength)
    {
        var box = Image(scene, parent, name, "white", anchor, pivot, offset, size);
        box.Color = Rgba.FromHex(0xFFF6DE);
        float inset = MathF.Round(size.Y / 4);
        var inner = new Vector2(size.X - 2 * inset, size.Y - 12);
        var text = InkLabel(scene, box.Owner, "Text", "", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(inset, 0), inner, fontSize, TextAlign.Left);
        text.Kind = TextKind.Outside;
        var hint = InkLabel(scene, box.Owner, "Placeholder", hintText, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(inset, 0), inner, hintSize, TextAlign.Left);
        hint.Color = new Rgba(0.17f, 0.10f, 0.07f, 0.45f);
        var field = box.Owner.AddComponent<UiTextField>();
        field.Label = text;
        field.Placeholder = hint;
        field.MaxLength = maxLength;
        // A long entry is drawn smaller, down to the smallest text size, to stay inside the field.
        field.ShrinkToFitDownTo = ScreenShapes.SmallestFont;
        field.CaretColor = ScenePalette.Ink;
        field.TargetGraphic = box;
        return field;
    }

    /// <summary>A small gold badge with a text label inside ("∞").</summary>
    internal static TextLabel Badge(Scene scene, SceneObject parent, Vector2 anchor, Vector2 offset, float size)
    {
        var badge = Image(scene, parent, "Badge", "badge_blank", anchor, new Vector2(0.5f, 0.5f), offset, new Vector2(size));
        badge.RaycastTarget = false;
        var text = Label(scene, badge.Owner, "BadgeText", "", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -1), new Vector2(size), size * 0.6f, TextAlign.Center);
        text.Color = ScenePalette.Ink;
        text.Outline = 0;
        return text;
    }
}
