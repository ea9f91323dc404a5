/*
 * Draws the barrels, the barbell, the football, the heart and the splinters as vector shapes. Add
 * registers a callback per sprite; the list stores it, and the drawing happens later, when the
 * callback is handed a Gfx. Coordinates are design units with y running down, and the width passed
 * to World sets their size: 100 across a barrel, 160 across the barbell, 60 across the ball.
 * Shapes are painted back to front, so call order decides what covers what. Barrel leans on
 * HalfWidth, Band and Anchor, which work in its 100-unit space.
 */
using SkiaSharp;
using static BarrelDeck.AssetGen.Art.Palette;

namespace BarrelDeck.AssetGen.Art;

/// <summary>Barrels, the viewers' barbell and football, hearts and splinters.</summary>
internal static class ThingsArt
{
    public static void Add(SpriteList s)
    {
        var woods = new[] { (Wood, Iron, IronLight), (WoodDark, Iron, IronLight), (WoodLight, GoldDark, Gold) };
        for (int i = 0; i < 3; i++)
        {
            // The callback runs after the loop has ended, and a for variable is shared by its
            // passes. Without this copy the barrels would read i = 3 and index past the end of
            // woods.
            int k = i;
            s.World($"barrel_{i}", 1f, 1f, 128, 0.5f, 0.5f, 100, g => Barrel(g, woods[k].Item1, woods[k].Item2, woods[k].Item3, k));
        }
        s.World("barbell", 1.6f, 0.5f, 128, 0.5f, 0.5f, 160, Barbell);
        s.World("football", 0.6f, 0.6f, 128, 0.5f, 0.5f, 60, Football);
        s.World("heart", 0.5f, 0.5f, 128, 0.5f, 0.5f, 64, Heart);
        for (int i = 0; i < 3; i++)
        {
            int k = i;
            s.World($"splinter_{i}", 0.3f, 0.3f, 128, 0.5f, 0.5f, 38, g => Splinter(g, k));
        }
    }

    /// <summary>
    /// Half the barrel's width at height y: 36 at y = 10, swelling along half a sine wave to 44 at
    /// y = 53 and back to 36 at y = 96. The clamp holds 36 outside that span. Body, staves, grain
    /// and lid share it, so they bulge together.
    /// </summary>
    private static float HalfWidth(float y) => 36 + (8 * MathF.Sin(Math.Clamp((y - 10) / 86f, 0, 1) * MathF.PI));

    private static void Barrel(Gfx g, SKColor wood, SKColor hoop, SKColor hoopLight, int variant)
    {
        using var body = new SKPath();
        // The outline runs down the left side, round the bottom and up the right side. The bottom
        // curve's control point is at y = 100, but the curve itself gets no lower than y = 96.
        body.MoveTo(50 - HalfWidth(12), 12);
        for (float y = 14; y <= 92; y += 2)
            body.LineTo(50 - HalfWidth(y), y);
        body.QuadTo(50, 100, 50 + HalfWidth(92), 92);
        for (float y = 90; y >= 12; y -= 2)
            body.LineTo(50 + HalfWidth(y), y);
        body.Close();
        g.Body(body, wood, 1.2f);
        g.C.Save();
        g.C.ClipPath(body, antialias: true);
        // Staves follow the bulge.
        foreach (float u in new[] { -0.72f, -0.42f, -0.14f, 0.14f, 0.42f, 0.72f })
        {
            using var stave = new SKPath();
            // u is a fraction of the half-width, so a stave keeps its relative place down the
            // bulge. The sag is 3.9 units at u = 0.14 and 1.9 at u = 0.72, which makes the front
            // look round.
            stave.MoveTo(50 + (u * HalfWidth(10)), 10);
            for (float y = 14; y <= 100; y += 4)
                stave.LineTo(50 + (u * HalfWidth(y)), y + (4 * (1 - (u * u))));
            using var p = Gfx.Stroke(Alpha(Darken(wood, 0.45f), 0.75f), 1.6f);
            g.C.DrawPath(stave, p);
        }
        // Grain flecks.
        var rng = new Rng((uint)(5 + variant));
        for (int i = 0; i < 14; i++)
        {
            // y comes first because the width that x spreads over depends on it. Changing the
            // number or order of the rng calls moves the flecks that follow.
            float y = rng.Range(20, 88), x = 50 + (rng.Range(-0.9f, 0.9f) * HalfWidth(y));
            g.Line2(x, y, x + 0.4f, y + rng.Range(4, 9), Alpha(Darken(wood, 0.3f), 0.5f), 1f);
        }
        if (variant == 1)
        {
            Band(g, 44, 56, RedDark, Red);
            foreach (float x in new[] { 38f, 50f, 62f })
            {
                g.Line2(x - 4, 45.5f, x + 4, 54.5f, Cream, 2.6f);
                g.Line2(x + 4, 45.5f, x - 4, 54.5f, Cream, 2.6f);
            }
        }
        Band(g, 22, 30, hoop, hoopLight);
        Band(g, 76, 84, hoop, hoopLight);
        if (variant == 2)
            Anchor(g, 50, 54);
        // The clip must end before the lid, whose rim reaches up to y = 6 while the body starts at
        // y = 12.
        g.C.Restore();
        // The lid, seen a little from above.
        using (var rim = Gfx.Oval(50, 13, HalfWidth(12), 7))
            g.Shape(rim, Darken(wood, 0.15f), 0.6f);
        using (var lid = Gfx.Oval(50, 13.5f, HalfWidth(12) - 5, 4.2f))
        {
            g.Flat(lid, Darken(wood, 0.35f));
            g.C.Save();
            g.C.ClipPath(lid, antialias: true);
            for (float x = 30; x < 72; x += 10)
                g.Line2(x, 8, x, 20, Alpha(Darken(wood, 0.6f), 0.7f), 1.2f);
            g.C.Restore();
        }
        g.Outline(body);
    }

    /// <summary>A hoop or painted band round the barrel between heights y0 and y1.</summary>
    private static void Band(Gfx g, float y0, float y1, SKColor col, SKColor light)
    {
        // Spans x = 0 to 100, wider than the barrel, and relies on the caller's clip to trim the
        // ends. The path goes right along the upper edge and back along the lower one, both bowed
        // down by 4 units at x = 50 and by nothing at x = 4 and 96.
        using var band = new SKPath();
        band.MoveTo(0, y0);
        for (float x = 0; x <= 100; x += 4)
        {
            float u = (x - 50) / 46f;
            band.LineTo(x, y0 + (4 * (1 - (u * u))));
        }
        for (float x = 100; x >= 0; x -= 4)
        {
            float u = (x - 50) / 46f;
            band.LineTo(x, y1 + (4 * (1 - (u * u))));
        }
        band.Close();
        g.Body(band, col, 0.6f);
        using var top = new SKPath();
        top.MoveTo(0, y0 + 1.6f);
        for (float x = 0; x <= 100; x += 4)
        {
            float u = (x - 50) / 46f;
            top.LineTo(x, y0 + 1.6f + (4 * (1 - (u * u))));
        }
        using (var p = Gfx.Stroke(Alpha(light, 0.8f), 1.4f))
            g.C.DrawPath(top, p);
        using (var ink = Gfx.Stroke(Ink, g.Line * 0.8f))
            g.C.DrawPath(band, ink);
        // Rivets at x = 18, 50 and 82 follow the same bow as the edges. On the hoop from 22 to 30
        // they land at y = 28.1, 30 and 28.1.
        for (float x = 18; x <= 82; x += 32)
        {
            float u = (x - 50) / 46f;
            g.Disc(x, ((y0 + y1) / 2) + (4 * (1 - (u * u))), 1.5f, Alpha(Ink, 0.7f));
        }
    }

    private static void Anchor(Gfx g, float x, float y)
    {
        // With its stroke the anchor reaches from about y - 17 to y + 15, so at y = 54 it fits
        // between the two hoops.
        var c = Alpha(Darken(WoodDeep, 0.2f), 0.75f);
        using var p = Gfx.Stroke(c, 3.4f);
        g.C.DrawCircle(x, y - 12, 3.2f, p);
        g.C.DrawLine(x, y - 8, x, y + 11, p);
        g.C.DrawLine(x - 7, y - 4, x + 7, y - 4, p);
        using var arc = new SKPath();
        arc.MoveTo(x - 11, y + 3);
        arc.QuadTo(x - 9, y + 13, x, y + 13);
        arc.QuadTo(x + 9, y + 13, x + 11, y + 3);
        g.C.DrawPath(arc, p);
    }

    private static void Barbell(Gfx g)
    {
        using (var bar = Gfx.Round(6, 22, 154, 28, 3))
            g.Shape(bar, IronLight);
        g.Line2(40, 24, 120, 24, Alpha(SKColors.White, 0.7f), 1.4f);
        for (float x = 60; x < 100; x += 4)
            g.Line2(x, 22.5f, x, 27.5f, Alpha(Iron, 0.6f), 0.8f);
        foreach (int side in new[] { -1, 1 })
        {
            // The plates shrink outwards: on the left they centre on x = 36, 28 and 20. They are 9
            // wide but 8 apart, so each outer one overlaps its neighbour by a unit. The collar
            // sits on the inner side, at x = 44.
            float c = 80 + (side * 52);
            Plate(g, c - (side * 8), 22, RedDark);
            Plate(g, c, 18, Darken(Iron, 0.2f));
            Plate(g, c + (side * 8), 13, Iron);
            using var collar = Gfx.Round(c - (side * 16) - 3, 18, c - (side * 16) + 3, 32, 1.5f);
            g.Shape(collar, IronLight);
        }
    }

    private static void Plate(Gfx g, float cx, float halfH, SKColor col)
    {
        using var plate = Gfx.Round(cx - 4.5f, 25 - halfH, cx + 4.5f, 25 + halfH, 3);
        g.Shape(plate, col);
    }

    internal static void Football(Gfx g)
    {
        using var ball = Gfx.Circle(30, 30, 27);
        g.Flat(ball, SKColors.White);
        g.C.Save();
        g.C.ClipPath(ball, antialias: true);
        var dark = new SKColor(0x2a, 0x2a, 0x30);
        using (var mid = Pentagon(30, 30, 9, -90))
            g.Flat(mid, dark);
        for (int i = 0; i < 5; i++)
        {
            float a = (-90 + (i * 72)) * MathF.PI / 180;
            float px = 30 + (MathF.Cos(a) * 22), py = 30 + (MathF.Sin(a) * 22);
            // Turned so that one corner points at the ball's centre. That tip lies 22 - 8.5 = 13.5
            // units out, so the seam drawn from 9 to 14 joins it to a corner of the middle
            // pentagon. The outer side passes the ball's radius of 27 and is cut by the clip.
            using var pent = Pentagon(px, py, 8.5f, (i * 72) + 90);
            g.Flat(pent, dark);
            g.Line2(30 + (MathF.Cos(a) * 9), 30 + (MathF.Sin(a) * 9), 30 + (MathF.Cos(a) * 14), 30 + (MathF.Sin(a) * 14), Alpha(Grey, 0.8f), 1.2f);
        }
        g.C.Restore();
        g.Crescent(ball, -5, -5, Alpha(GreyDark, 0.45f));
        g.Crescent(ball, 3.5f, 3.5f, Alpha(SKColors.White, 0.5f));
        g.Disc(20, 18, 3, Alpha(SKColors.White, 0.85f));
        g.Outline(ball);
    }

    /// <summary>
    /// rotDeg is the direction of the first corner, with -90 pointing up because y runs down. The
    /// caller owns the returned path and must dispose it.
    /// </summary>
    private static SKPath Pentagon(float x, float y, float r, float rotDeg)
    {
        var p = new SKPath();
        for (int i = 0; i < 5; i++)
        {
            float a = (rotDeg + (i * 72)) * MathF.PI / 180;
            var pt = new SKPoint(x + (MathF.Cos(a) * r), y + (MathF.Sin(a) * r));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    public static SKPath HeartPath(float cx, float cy, float size)
    {
        // The tip lies 0.9 s below cy and the notch 0.45 s above it. The second curve mirrors the
        // first, so change their control points in pairs. The caller disposes the path.
        float s = size / 2;
        var p = new SKPath();
        p.MoveTo(cx, cy + (s * 0.9f));
        p.CubicTo(cx - (s * 1.3f), cy + (s * 0.05f), cx - (s * 1.0f), cy - (s * 1.0f), cx, cy - (s * 0.45f));
        p.CubicTo(cx + (s * 1.0f), cy - (s * 1.0f), cx + (s * 1.3f), cy + (s * 0.05f), cx, cy + (s * 0.9f));
        p.Close();
        return p;
    }

    private static void Heart(Gfx g)
    {
        using var h = HeartPath(32, 34, 50);
        g.Shape(h, Red, 1.3f);
        using var glint = Gfx.Oval(21, 22, 5, 3.2f);
        g.C.Save();
        // The turn is about the glint's own centre, so it tilts in place; Restore undoes it.
        g.C.RotateDegrees(-35, 21, 22);
        g.Flat(glint, Alpha(SKColors.White, 0.85f));
        g.C.Restore();
    }

    private static void Splinter(Gfx g, int k)
    {
        // Corner lists as x, y pairs in a 38-unit square, indexed by k from 0 to 2.
        float[][] shapes =
        [
            [4, 30, 9, 24, 34, 6, 36, 9, 14, 32, 6, 34],
            [6, 20, 18, 12, 33, 14, 31, 19, 20, 22, 10, 28],
            [10, 34, 8, 26, 20, 4, 26, 6, 22, 20, 16, 34],
        ];
        using var p = Gfx.Poly(shapes[k]);
        g.Shape(p, k == 1 ? WoodLight : Wood);
    }
}
