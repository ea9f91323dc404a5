/*
 * Draws the interface sprites with Gfx at a scale of 1, so a coordinate here is a pixel of the
 * image. Add pairs each drawing with its size and, for the stretchable ones, its nine-slice
 * insets. Sprites that differ by state or colour share one method, such as Button, Panel, Bar or
 * Switch, and a flag or colour picks the look. The drawing methods keep no state between calls.
 * Sizes are often written both in Add and inside a method, so change them together.
 */
using SkiaSharp;
using static BarrelDeck.AssetGen.Art.Palette;

namespace BarrelDeck.AssetGen.Art;

/// <summary>Buttons, panels, sliders, switches, bars, the joystick and plain helpers, in reference pixels.</summary>
internal static class UiArt
{
    /// <summary>How far a button's face stands above its base; pressed buttons sink by this.</summary>
    private const float Lip = 6;

    public static void Add(SpriteList s)
    {
        // The three button looks share one size and one set of insets, so swapping them leaves the
        // layout alone. Nails and rounded corners must stay inside the insets, or they would
        // stretch with the button.
        s.Ui("button", 240, 84, g => Button(g, 240, 84, Wood, pressed: false), [32, 30, 32, 36]);
        s.Ui("button_pressed", 240, 84, g => Button(g, 240, 84, WoodDark, pressed: true), [32, 30, 32, 36]);
        s.Ui("button_dimmed", 240, 84, g => Button(g, 240, 84, Grey, pressed: false), [32, 30, 32, 36]);
        s.Ui("round_button", 104, 104, g => RoundButton(g, false));
        s.Ui("round_button_pressed", 104, 104, g => RoundButton(g, true));
        s.Ui("panel", 192, 192, g => Panel(g, Parchment, light: true), [56, 56, 56, 56]);
        s.Ui("panel_dark", 192, 192, g => Panel(g, WoodDeep, light: false), [56, 56, 56, 56]);
        // The insets of 16 take in the rounded ends, which stop 2 + 12 = 14 px from the edge. The
        // progress bars need 2 + 10 = 12 and have 14.
        s.Ui("slider_track", 240, 28, g => Bar(g, 240, 28, WoodDeep, inset: true), [16, 13, 16, 13]);
        s.Ui("slider_fill", 240, 28, g => Bar(g, 240, 28, Gold, inset: false), [16, 13, 16, 13]);
        s.Ui("slider_knob", 48, 48, SliderKnob);
        s.Ui("switch_on", 104, 52, g => Switch(g, true));
        s.Ui("switch_off", 104, 52, g => Switch(g, false));
        s.Ui("progress_track", 240, 24, g => Bar(g, 240, 24, WoodDeep, inset: true), [14, 11, 14, 11]);
        s.Ui("progress_fill", 240, 24, g => Bar(g, 240, 24, Green, inset: false), [14, 11, 14, 11]);
        s.Ui("combo_frame", 200, 96, ComboFrame, [64, 30, 64, 30]);
        s.Ui("joystick_base", 200, 200, JoystickBase);
        s.Ui("joystick_knob", 96, 96, JoystickKnob);
        s.Ui("ui_shadow", 96, 96, Shadow, [40, 40, 40, 40]);
        s.Ui("white", 4, 4, g => { using var p = Gfx.Fill(SKColors.White); g.C.DrawRect(0, 0, 4, 4, p); });
    }

    /// <summary>A wooden plank button: a dark base under a lit face, nails in the corners.</summary>
    private static void Button(Gfx g, float w, float h, SKColor wood, bool pressed)
    {
        // At a height of 84 the raised face spans y = 4 to 74 over a base from 10 to 80, so 6 px
        // of base show below it. Pressed, the face spans 10 to 80 and covers the base.
        float top = pressed ? 4 + Lip : 4, bottom = h - 4 - (pressed ? 0 : Lip);
        using (var drop = Gfx.Round(4, 10, w - 4, h - 2, 16))
            g.Flat(drop, Alpha(Ink, 0.25f));
        using (var baseP = Gfx.Round(4, 4 + Lip, w - 4, h - 4, 16))
            g.Shape(baseP, Darken(wood, 0.45f), 0.5f);
        using var face = Gfx.Round(4, top, w - 4, bottom, 16);
        g.Body(face, wood, 0.9f);
        g.C.Save();
        g.C.ClipPath(face, antialias: true);
        float mid = (top + bottom) / 2;
        g.Line2(0, mid, w, mid, Alpha(Darken(wood, 0.5f), 0.7f), 2f);
        g.Line2(0, mid + 2, w, mid + 2, Alpha(Lighten(wood, 0.3f), 0.5f), 1f);
        g.Line2(0, top + 4, w, top + 4, Alpha(Lighten(wood, 0.5f), 0.6f), 2f);
        g.C.Restore();
        foreach (float x in new[] { 18f, w - 18 })
        {
            foreach (float y in new[] { top + 13, bottom - 11 })
            {
                g.Disc(x, y, 3.6f, Darken(wood, 0.6f));
                // Colour stands in for a state flag here: a button drawn in Grey gets grey nail
                // heads, and other woods get gold ones.
                g.Disc(x - 0.8f, y - 0.8f, 2.2f, wood == Grey ? Lighten(Grey, 0.3f) : Gold);
            }
        }
        // The outline comes last, over the plank lines that run up to the face's edge.
        g.Outline(face);
    }

    private static void RoundButton(Gfx g, bool pressed)
    {
        // The face drops from y = 48 to 53 when pressed. The base is centred on 55 with the same
        // radius as the rim, so it shows by 7 px and then by 2.
        float cy = pressed ? 50 + (Lip / 2) : 48;
        using (var drop = Gfx.Circle(52, 56, 46))
            g.Flat(drop, Alpha(Ink, 0.25f));
        using (var baseP = Gfx.Circle(52, 52 + (Lip / 2), 45))
            g.Shape(baseP, Darken(Wood, 0.45f), 0.5f);
        using var rim = Gfx.Circle(52, cy, 45);
        g.Shape(rim, pressed ? GoldDark : Gold, 0.8f);
        using var face = Gfx.Circle(52, cy, 36);
        g.Shape(face, pressed ? WoodDark : Wood, 0.9f);
        for (int i = 0; i < 8; i++)
        {
            // Eight studs at a radius of 40.5, midway between the face's edge at 36 and the rim's
            // at 45.
            float a = i * MathF.PI / 4;
            g.Disc(52 + (MathF.Cos(a) * 40.5f), cy + (MathF.Sin(a) * 40.5f), 1.8f, Darken(GoldDark, 0.3f));
        }
    }

    /// <summary>A framed board: a wood frame with brass corners around a parchment or dark field.</summary>
    private static void Panel(Gfx g, SKColor field, bool light)
    {
        const float w = 192, h = 192;
        using (var drop = Gfx.Round(6, 10, w - 2, h - 2, 24))
        {
            using var p = Gfx.Fill(Alpha(Ink, 0.3f));
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            g.C.DrawPath(drop, p);
        }
        // The frame stops 8 px above the sprite's bottom, which leaves room for the blurred
        // shadow. The inner field uses h - 26 for the same reason, keeping the frame 18 px wide on
        // all four sides.
        using (var frame = Gfx.Round(4, 4, w - 4, h - 8, 22))
            g.Shape(frame, light ? Wood : WoodDark, 0.8f);
        using var inner = Gfx.Round(22, 22, w - 22, h - 26, 10);
        using (var p = Gfx.Fill())
        {
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2, h / 2), w * 0.7f,
                [Lighten(field, light ? 0.25f : 0.08f), Darken(field, 0.12f)], SKShaderTileMode.Clamp);
            g.C.DrawPath(inner, p);
        }
        g.Crescent(inner, 4, 4, Alpha(Ink, 0.35f));
        g.Outline(inner);
        foreach (var (x, y) in new[] { (4f, 4f), (w - 4, 4f), (4f, h - 8), (w - 4, h - 8) })
        {
            // x, y is an outer corner of the frame, and sx, sy point inwards from it. One set of
            // offsets then serves the four corners; at the bottom right both are -1.
            float sx = x < w / 2 ? 1 : -1, sy = y < h / 2 ? 1 : -1;
            using var cap = Gfx.Poly(x, y + (sy * 26), x, y, x + (sx * 26), y, x + (sx * 18), y + (sy * 8), x + (sx * 8), y + (sy * 18));
            // Min and Max put the edges in order whichever way the corner faces. At the bottom
            // right, (188, 184), the square runs from (162, 158) to (188, 184).
            using var round = Gfx.Round(Math.Min(x, x + (sx * 26)), Math.Min(y, y + (sy * 26)), Math.Max(x, x + (sx * 26)), Math.Max(y, y + (sy * 26)), 12);
            // The intersection rounds the cap's sharp outer corner. Op returns null when it fails,
            // and then an unrounded copy is drawn.
            using var both = cap.Op(round, SKPathOp.Intersect) ?? new SKPath(cap);
            g.Shape(both, Gold, 0.8f);
            g.Disc(x + (sx * 9), y + (sy * 9), 2.4f, GoldDark);
        }
    }

    /// <summary>A rounded bar: an inset groove for tracks, a raised lit bar for fills.</summary>
    private static void Bar(Gfx g, float w, float h, SKColor col, bool inset)
    {
        // Half the bar's height, so the ends are half circles: 12 for a height of 28, 10 for 24.
        float r = (h - 4) / 2;
        using var bar = Gfx.Round(2, 2, w - 2, h - 2, r);
        if (inset)
        {
            g.Flat(bar, Darken(col, 0.2f));
            g.Crescent(bar, 3, 3, Alpha(Ink, 0.5f));
            g.Crescent(bar, -2, -2, Alpha(Lighten(col, 0.3f), 0.6f));
        }
        else
        {
            g.Body(bar, col, 0.8f);
            g.C.Save();
            g.C.ClipPath(bar, antialias: true);
            g.Line2(r, 6, w - r, 6, Alpha(SKColors.White, 0.45f), 3f);
            g.C.Restore();
        }
        g.Outline(bar);
    }

    private static void SliderKnob(Gfx g)
    {
        using (var drop = Gfx.Circle(24, 27, 20))
            g.Flat(drop, Alpha(Ink, 0.3f));
        using var knob = Gfx.Circle(24, 23, 19);
        g.Shape(knob, Gold);
        using var hub = Gfx.Circle(24, 23, 9);
        g.Shape(hub, WoodDark);
        g.Disc(21, 20, 2.5f, Alpha(SKColors.White, 0.6f));
    }

    private static void Switch(Gfx g, bool on)
    {
        using var track = Gfx.Round(3, 5, 101, 47, 21);
        g.Body(track, on ? Green : GreyDark, 0.7f);
        g.Crescent(track, 3, 3, Alpha(Ink, 0.4f));
        g.Outline(track);
        // A tick or a cross on the free side.
        if (on)
        {
            using var tick = new SKPath();
            tick.MoveTo(22, 26);
            tick.LineTo(29, 33);
            tick.LineTo(41, 18);
            g.Limb(tick, Cream, 4.5f);
        }
        else
        {
            // Two separate strokes in one path, so a single Limb call draws the whole cross.
            using var x = new SKPath();
            x.MoveTo(62, 19);
            x.LineTo(76, 33);
            x.MoveTo(76, 19);
            x.LineTo(62, 33);
            g.Limb(x, Lighten(Grey, 0.4f), 4f);
        }
        // The knob sits 24 px to either side of the track's middle at x = 52. Switched on, it
        // starts at x = 58, clear of the tick that ends at 41; switched off, it ends at 46, clear
        // of the cross that starts at 62.
        float kx = on ? 76 : 28;
        using (var drop = Gfx.Circle(kx, 29, 19))
            g.Flat(drop, Alpha(Ink, 0.3f));
        using var knob = Gfx.Circle(kx, 26, 18);
        g.Shape(knob, on ? Cream : Parchment);
        using var hub = Gfx.Circle(kx, 26, 7);
        g.Shape(hub, on ? Gold : Grey, 0.6f);
    }

    /// <summary>A scroll-end ribbon that frames the combo counter.</summary>
    private static void ComboFrame(Gfx g)
    {
        foreach (int side in new[] { -1, 1 })
        {
            float x0 = side < 0 ? 4 : 196, x1 = side < 0 ? 44 : 156;
            // The notch is 14 px in from the tail's outer end. The inner end, at x = 44 or 156,
            // lies under the band, which spans 30 to 170.
            using var tail = Gfx.Poly(x0, 28, x1, 24, x1, 78, x0, 74, x0 + (side * -14), 51);
            g.Shape(tail, RedDark);
        }
        using var band = Gfx.Round(30, 14, 170, 82, 14);
        g.Shape(band, Red, 1.1f);
        using var inner = Gfx.Round(40, 22, 160, 74, 9);
        using (var p = Gfx.Stroke(Alpha(Gold, 0.9f), 3f))
            g.C.DrawPath(inner, p);
    }

    /// <summary>The joystick ring: a ship's wheel with spoke handles.</summary>
    private static void JoystickBase(Gfx g)
    {
        using (var drop = Gfx.Circle(100, 104, 84))
            g.Flat(drop, Alpha(Ink, 0.22f));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            using var spoke = new SKPath();
            // Spokes go down before the ring, which then covers them from radius 62 to 76 and
            // leaves the handles standing out to 94.
            spoke.MoveTo(100 + (MathF.Cos(a) * 60), 100 + (MathF.Sin(a) * 60));
            spoke.LineTo(100 + (MathF.Cos(a) * 94), 100 + (MathF.Sin(a) * 94));
            g.Limb(spoke, Wood, 9);
            g.Disc(100 + (MathF.Cos(a) * 93), 100 + (MathF.Sin(a) * 93), 5.5f, WoodLight);
        }
        using var ring = new SKPath();
        ring.AddCircle(100, 100, 76);
        using var hole = new SKPath();
        hole.AddCircle(100, 100, 62);
        // The middle is cut out rather than painted over, so what lies behind the joystick shows
        // through the translucent field. If Op fails and returns null, the full disc is used.
        using var donut = ring.Op(hole, SKPathOp.Difference) ?? new SKPath(ring);
        g.Shape(donut, Wood);
        using var field = Gfx.Circle(100, 100, 62);
        g.Flat(field, Alpha(WoodDeep, 0.45f));
        g.Crescent(field, 4, 4, Alpha(Ink, 0.3f));
        foreach (float a in new[] { 0f, MathF.PI })
        {
            float x = 100 + (MathF.Cos(a) * 46);
            // Comparing floats with == works because a is the literal 0 or MathF.PI, not a
            // computed angle. The tips point outwards, at x = 155 and 45.
            using var arrow = a == 0 ? Gfx.Poly(x + 9, 100, x - 5, 90, x - 5, 110) : Gfx.Poly(x - 9, 100, x + 5, 90, x + 5, 110);
            g.Shape(arrow, Alpha(Cream, 0.8f), 0.5f);
        }
    }

    private static void JoystickKnob(Gfx g)
    {
        using (var drop = Gfx.Circle(48, 53, 40))
            g.Flat(drop, Alpha(Ink, 0.3f));
        using var knob = Gfx.Circle(48, 47, 40);
        g.Shape(knob, Gold, 1.1f);
        using var cap = Gfx.Circle(48, 47, 28);
        g.Shape(cap, Red);
        g.Disc(39, 37, 6, Alpha(SKColors.White, 0.55f));
    }

    private static void Shadow(Gfx g)
    {
        // The 48 px box leaves a 24 px margin for the blur to fade out in. The insets of 40 hold
        // the soft edges and leave a 16 px middle to stretch.
        using var p = Gfx.Fill(Alpha(SKColors.Black, 0.55f));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 9);
        g.C.DrawRoundRect(24, 24, 48, 48, 14, 14, p);
    }
}
