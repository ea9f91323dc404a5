/*
 * Registers the interface pictures with a SpriteList and draws them in code: Add hands Ui a name,
 * a size and a drawing callback. Some methods build an SKPath and return it for Glyph to paint in
 * cream over a shadow; others paint coloured layers straight onto the Gfx, where later calls cover
 * earlier ones. Paths hold native memory and ownership moves with the call: Union, Rounded and
 * Glyph dispose the paths they are given, while StrokeToPath leaves its input to the caller. No
 * state is kept between drawings.
 */
using SkiaSharp;
using static BarrelDeck.AssetGen.Art.Palette;

namespace BarrelDeck.AssetGen.Art;

/// <summary>64 px icons (cream glyphs, coloured for the skills) and round HUD badges.</summary>
internal static class IconArt
{
    public static void Add(SpriteList s, Fonts fonts)
    {
        // The paths are built inside the callbacks, so a repeated call gets a fresh one. A path
        // built once and captured would already be disposed by Glyph on the second call.
        void Icon(string name, Action<Gfx> draw) => s.Ui(name, 64, 64, draw);
        Icon("icon_pause", g => Glyph(g, Union(Gfx.Round(15, 12, 27, 52, 4), Gfx.Round(37, 12, 49, 52, 4))));
        Icon("icon_play", g => Glyph(g, Rounded(Gfx.Poly(18, 10, 52, 32, 18, 54), 5)));
        Icon("icon_restart", g => Glyph(g, Restart()));
        Icon("icon_jump", g => Glyph(g, Union(Rounded(Gfx.Poly(32, 6, 54, 30, 41, 30, 41, 46, 23, 46, 23, 30, 10, 30), 3), Gfx.Round(12, 50, 52, 57, 3.5f))));
        Icon("icon_home", g => Glyph(g, Home()));
        Icon("icon_options", g => Glyph(g, Gear()));
        Icon("icon_exit", g => Glyph(g, Exit()));
        Icon("icon_close", g => Glyph(g, Cross(32, 32, 21, 6.5f)));
        Icon("icon_dynamite", Dynamite);
        Icon("icon_double_jump", DoubleJump);
        Icon("icon_freeze", Freeze);
        Icon("icon_meal", Meal);
        s.Ui("icon_live", 96, 48, g => Live(g, fonts));
        s.Ui("badge_health", 64, 64, g => Badge(g, RedDark, b => { using var h = ThingsArt.HeartPath(32, 33, 30); b.Shape(h, Red); }));
        s.Ui("badge_score", 64, 64, g => Badge(g, Navy, MiniBarrel));
        s.Ui("badge_record", 64, 64, g => Badge(g, Red, Crown));
        s.Ui("badge_infinity", 48, 48, g => SmallBadge(g, true));
        s.Ui("badge_blank", 48, 48, g => SmallBadge(g, false));
    }

    /// <summary>A cream glyph with its outline and a drop shadow below-right.</summary>
    private static void Glyph(Gfx g, SKPath path)
    {
        // Takes ownership of the path; the shadow has to be a copy, because Transform changes a
        // path in place and the glyph itself must stay where it is.
        using (path)
        {
            using (var shadow = new SKPath(path))
            {
                shadow.Transform(SKMatrix.CreateTranslation(1.5f, 3.5f));
                g.Flat(shadow, Alpha(Ink, 0.45f));
            }
            g.Shape(path, Cream, 0.8f);
        }
    }

    /// <summary>
    /// Disposes both inputs, so calls can be nested without naming the parts, but neither path may
    /// be used afterwards.
    /// </summary>
    private static SKPath Union(SKPath a, SKPath b)
    {
        // Op gives null when the path operation fails. The fallback is a copy of a, not a itself,
        // since a is disposed on the next line.
        var u = a.Op(b, SKPathOp.Union) ?? new SKPath(a);
        a.Dispose();
        b.Dispose();
        return u;
    }

    /// <summary>
    /// Rounds corners by letting a fill paint with a corner effect write its geometry into a new
    /// path. Consumes p.
    /// </summary>
    private static SKPath Rounded(SKPath p, float r)
    {
        using var effect = SKPathEffect.CreateCorner(r);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        var o = new SKPath();
        paint.GetFillPath(p, o);
        p.Dispose();
        return o;
    }

    /// <summary>
    /// Turns a line into the area its stroke would cover, so it can be merged, filled and outlined
    /// like a solid shape. Only the geometry is used, so the white has no effect. The caller still
    /// owns p.
    /// </summary>
    private static SKPath StrokeToPath(SKPath p, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var paint = Gfx.Stroke(SKColors.White, width);
        paint.StrokeCap = cap;
        var o = new SKPath();
        paint.GetFillPath(p, o);
        return o;
    }

    private static SKPath Restart()
    {
        using var arc = new SKPath();
        // Angles run clockwise from the right, so the arc goes from -60 to 230 degrees and leaves
        // a gap of 70. Butt caps keep the ends from growing into that gap.
        arc.AddArc(new SKRect(12, 12, 52, 52), -60, 290);
        var ring = StrokeToPath(arc, 9, SKStrokeCap.Butt);
        // The arrowhead is placed around the arc's starting point: radius 20 at -60 degrees gives
        // about (42, 14.7). Changing the start angle above means changing it here too.
        float a = -60 * MathF.PI / 180;
        float x = 32 + (MathF.Cos(a) * 20), y = 32 + (MathF.Sin(a) * 20);
        return Union(ring, Rounded(Gfx.Poly(x - 13, y - 3, x + 9, y - 8, x + 3, y + 13), 2));
    }

    private static SKPath Home()
    {
        var roof = Rounded(Gfx.Poly(32, 6, 58, 30, 50, 30, 50, 54, 14, 54, 14, 30, 6, 30), 3);
        // The door reaches down to 55, one unit below the wall's edge at 54, so the cut opens the
        // bottom and leaves no thin strip.
        using var door = Gfx.Round(26, 36, 38, 55, 3);
        var h = roof.Op(door, SKPathOp.Difference) ?? new SKPath(roof);
        roof.Dispose();
        return h;
    }

    private static SKPath Gear()
    {
        var teeth = new SKPath();
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            // The tooth is built pointing up from the origin, because the rotation turns around
            // the origin. Moving it to the centre (32, 32) must come second, or it would swing
            // away from the hub. Tips reach 27 from the centre, 8 beyond the disc.
            using var tooth = Gfx.Round(-5.5f, -27, 5.5f, 0, 2.5f);
            tooth.Transform(SKMatrix.CreateRotation(a));
            tooth.Transform(SKMatrix.CreateTranslation(32, 32));
            teeth.AddPath(tooth);
        }
        teeth.AddCircle(32, 32, 19);
        // Merges the overlapping teeth and disc into one contour, so no inner edges are left to be
        // outlined before the hole is cut.
        using var solid = teeth.Simplify() ?? new SKPath(teeth);
        teeth.Dispose();
        using var hole = Gfx.Circle(32, 32, 8);
        return solid.Op(hole, SKPathOp.Difference) ?? new SKPath(solid);
    }

    private static SKPath Exit()
    {
        // An open line, left unclosed between y 14 and y 50 on the right; the arrow passes out
        // through that gap, from x 24 to x 58.
        using var frame = new SKPath();
        frame.MoveTo(36, 14);
        frame.LineTo(36, 8);
        frame.LineTo(12, 8);
        frame.LineTo(12, 56);
        frame.LineTo(36, 56);
        frame.LineTo(36, 50);
        var door = StrokeToPath(frame, 7);
        return Union(door, Rounded(Gfx.Poly(24, 27, 42, 27, 42, 17, 58, 32, 42, 47, 42, 37, 24, 37), 2));
    }

    /// <summary>
    /// The value r is the reach along each axis, not along the diagonal, and w is half the bar's
    /// width: 21 and 6.5 give bars 13 wide between 11 and 53, plus the round caps.
    /// </summary>
    private static SKPath Cross(float x, float y, float r, float w)
    {
        using var c = new SKPath();
        c.MoveTo(x - r, y - r);
        c.LineTo(x + r, y + r);
        c.MoveTo(x + r, y - r);
        c.LineTo(x - r, y + r);
        using var stroked = StrokeToPath(c, w * 2);
        return stroked.Simplify() ?? new SKPath(stroked);
    }

    private static void Dynamite(Gfx g)
    {
        using (var fuse = new SKPath())
        {
            fuse.MoveTo(32, 16);
            fuse.QuadTo(36, 4, 48, 8);
            g.Limb(fuse, Parchment, 2.5f);
        }
        // The middle stick, at 26, comes last so that its outline lies over both neighbours, and
        // it alone gets the brighter red.
        foreach (float x in new[] { 14f, 38f, 26f })
        {
            using var stick = Gfx.Round(x, 16, x + 12, 56, 4);
            g.Shape(stick, x == 26f ? Red : RedDark);
            g.Line2(x + 3, 19, x + 3, 52, Alpha(SKColors.White, 0.35f), 1.5f);
        }
        using (var band = Gfx.Round(12, 30, 52, 38, 1.5f))
            g.Shape(band, Parchment, 0.5f);
        using var flash = Gfx.Poly(48, 1, 51, 6, 57, 5, 52, 9, 55, 15, 49, 11, 44, 14, 46, 8, 41, 5, 47, 5);
        g.Shape(flash, Fire, 0.5f);
        g.Disc(48.5f, 8, 2, FireHot);
    }

    private static void DoubleJump(Gfx g)
    {
        // Here y is the chevron's tip and its feet lie 25 lower, so the two span 30 to 55 and 12
        // to 37.
        foreach (var (y, col) in new[] { (30f, GoldDark), (12f, Gold) })
        {
            using var chev = Rounded(Gfx.Poly(32, y, 54, y + 18, 46, y + 25, 32, y + 13, 18, y + 25, 10, y + 18), 2.5f);
            using (var shadow = new SKPath(chev))
            {
                shadow.Transform(SKMatrix.CreateTranslation(1.5f, 3));
                g.Flat(shadow, Alpha(Ink, 0.4f));
            }
            g.Shape(chev, col);
        }
        foreach (var (x, r) in new[] { (24f, 5f), (33f, 6.5f), (42f, 5f) })
        {
            using var puff = Gfx.Circle(x, 57, r);
            g.Shape(puff, Lighten(Smoke, 0.6f), 0.5f);
        }
    }

    private static void Freeze(Gfx g)
    {
        using var arms = new SKPath();
        for (int i = 0; i < 6; i++)
        {
            // Subtracting a quarter turn points the first arm straight up, to (32, 7); the others
            // follow at 60 degree steps.
            float a = (i * MathF.PI / 3) - (MathF.PI / 2);
            arms.MoveTo(32, 32);
            arms.LineTo(32 + (MathF.Cos(a) * 25), 32 + (MathF.Sin(a) * 25));
            float bx = 32 + (MathF.Cos(a) * 15), by = 32 + (MathF.Sin(a) * 15);
            // Two barbs leave the arm 15 units out, turned 0.75 radians (about 43 degrees) to
            // either side.
            foreach (float t in new[] { -0.75f, 0.75f })
            {
                arms.MoveTo(bx, by);
                arms.LineTo(bx + (MathF.Cos(a + t) * 8), by + (MathF.Sin(a + t) * 8));
            }
        }
        using (var shadow = new SKPath(arms))
        {
            shadow.Transform(SKMatrix.CreateTranslation(1.5f, 3));
            // The arms are bare lines with no area to fill, so the shadow is stroked, wider than
            // the limb's 6.
            using var p = Gfx.Stroke(Alpha(Ink, 0.4f), 7 + g.Line);
            g.C.DrawPath(shadow, p);
        }
        g.Limb(arms, Ice, 6);
        using var hub = Gfx.Circle(32, 32, 7);
        g.Shape(hub, Lighten(Ice, 0.4f));
    }

    private static void Meal(Gfx g)
    {
        using (var bone = new SKPath())
        {
            bone.MoveTo(40, 40);
            bone.LineTo(53, 53);
            g.Limb(bone, Cream, 6);
        }
        using (var knob1 = Gfx.Circle(53, 50, 5))
            g.Shape(knob1, Cream);
        using (var knob2 = Gfx.Circle(50, 56, 5))
            g.Shape(knob2, Cream);
        // Drawn after the bone so that it covers the bone's inner end.
        using var meat = Gfx.Smooth(8, 26, 14, 10, 32, 6, 46, 16, 48, 32, 40, 44, 24, 48, 10, 42);
        g.Shape(meat, new SKColor(0xb8, 0x5a, 0x2e), 1.1f);
        g.C.Save();
        // Keeps the sear within the meat's edge. Restore must follow, or the clip would also apply
        // to later drawing.
        g.C.ClipPath(meat, antialias: true);
        using (var sear = Gfx.Smooth(16, 14, 30, 10, 42, 20, 30, 22))
            g.Flat(sear, Alpha(Lighten(Fire, 0.2f), 0.55f));
        g.C.Restore();
        g.Line2(18, 32, 24, 26, Alpha(WoodDeep, 0.7f), 2f);
        g.Line2(26, 38, 34, 30, Alpha(WoodDeep, 0.7f), 2f);
    }

    private static void Live(Gfx g, Fonts fonts)
    {
        using var tag = Gfx.Round(4, 4, 92, 42, 10);
        using (var shadow = Gfx.Round(5, 8, 93, 46, 10))
            g.Flat(shadow, Alpha(Ink, 0.4f));
        g.Shape(tag, Red);
        g.Disc(20, 23, 6, Cream);
        g.Disc(20, 23, 3, Red);
        using var font = new SKFont(fonts.Body, 22) { Embolden = false, Subpixel = true };
        // Letters become a path so that they go through Shape like the other parts; (31, 31) is
        // the left end of the baseline.
        using var text = font.GetTextPath("LIVE", new SKPoint(31, 31));
        g.Shape(text, Cream, 0.4f, outline: false);
    }

    /// <summary>A round badge: gold rim, coloured field, a picture in the middle.</summary>
    private static void Badge(Gfx g, SKColor field, Action<Gfx> picture)
    {
        using (var drop = Gfx.Circle(33, 35, 28))
            g.Flat(drop, Alpha(Ink, 0.35f));
        using var rim = Gfx.Circle(32, 32, 28);
        g.Shape(rim, Gold);
        using var face = Gfx.Circle(32, 32, 21);
        g.Shape(face, field, 0.8f);
        // Nothing clips the picture to the field of radius 21. The crown's outer points lie about
        // 20.6 from the centre, so their beads overlap the gold rim.
        picture(g);
    }

    private static void MiniBarrel(Gfx g)
    {
        using var body = Gfx.Smooth(22, 17, 32, 15, 42, 17, 45, 32, 42, 47, 32, 49, 22, 47, 19, 32);
        g.Shape(body, Wood);
        foreach (float y in new[] { 22f, 41f })
            g.Line2(20.5f, y, 43.5f, y, Iron, 3f);
        g.Line2(27, 18, 27, 47, Alpha(WoodDeep, 0.7f), 1.2f);
        g.Line2(37, 18, 37, 47, Alpha(WoodDeep, 0.7f), 1.2f);
        // The hoops and stave lines run up to the edge, so the outline is drawn again over them.
        g.Outline(body, 0.8f);
    }

    private static void Crown(Gfx g)
    {
        using var crown = Gfx.Poly(16, 42, 14, 22, 24, 31, 32, 17, 40, 31, 50, 22, 48, 42);
        g.Shape(crown, Gold);
        using var band = Gfx.Round(16, 41, 48, 47, 2);
        g.Shape(band, GoldDark);
        g.Disc(32, 35, 2.6f, Red);
        foreach (var (x, y) in new[] { (14f, 22f), (32f, 17f), (50f, 22f) })
            g.Disc(x, y, 2.4f, Cream);
    }

    private static void SmallBadge(Gfx g, bool infinity)
    {
        using (var drop = Gfx.Circle(24.5f, 26, 20))
            g.Flat(drop, Alpha(Ink, 0.35f));
        using var rim = Gfx.Circle(24, 24, 20);
        g.Shape(rim, Gold);
        using var face = Gfx.Circle(24, 24, 14.5f);
        g.Shape(face, Navy, 0.8f);
        if (!infinity)
            return;
        // Two lobes that start and end at the centre. The controls (28, 31) and (20, 17) lie
        // opposite each other about (24, 24), so the line crosses there without a kink.
        using var loop = new SKPath();
        loop.MoveTo(24, 24);
        loop.CubicTo(28, 17, 35, 18, 35, 24);
        loop.CubicTo(35, 30, 28, 31, 24, 24);
        loop.CubicTo(20, 17, 13, 18, 13, 24);
        loop.CubicTo(13, 30, 20, 31, 24, 24);
        g.Limb(loop, Cream, 3.2f);
    }
}
