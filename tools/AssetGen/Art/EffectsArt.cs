/*
 * Defines the blast frames and the small particle sprites, and holds the code that paints them.
 * Add only registers names, sizes and callbacks; the painting happens later, when the atlas is
 * rendered. Explosion computes each layer of a frame from one time value, while Star and Glow
 * supply shapes and light shared by several sprites. Coordinates are design units with y pointing
 * down, so a 128 unit frame has its middle at 64.
 */
using SkiaSharp;
using static BarrelDeck.AssetGen.Art.Palette;

namespace BarrelDeck.AssetGen.Art;

/// <summary>Particles and the explosion sheet.</summary>
internal static class EffectsArt
{
    public static void Add(SpriteList s)
    {
        for (int i = 0; i < 8; i++)
        {
            // The callback runs after the loop has ended, and a for loop has a single variable for
            // its whole run. Without this copy each frame would see i = 8; with it, t goes from 0
            // to 7/7.
            int k = i;
            s.World($"explosion_{i}", 2f, 2f, 64, 0.5f, 0.5f, 128, g => Explosion(g, k / 7f));
        }
        s.World("spark", 0.25f, 0.25f, 128, 0.5f, 0.5f, 32, Spark);
        s.World("smoke", 0.5f, 0.5f, 128, 0.5f, 0.5f, 64, DrawSmoke);
        s.World("water_drop", 0.19f, 0.25f, 128, 0.5f, 0.5f, 24, WaterDrop);
        s.World("bolt_glow", 0.5f, 0.5f, 128, 0.5f, 0.5f, 64, g => Glow(g, 32, Bolt, 0.95f));
        s.World("dot", 0.25f, 0.25f, 128, 0.5f, 0.5f, 32, g => Glow(g, 16, SKColors.White, 1f));
    }

    /// <summary>One moment of a blast, t from 0 (flash) to 1 (smoke thinning away).</summary>
    private static void Explosion(Gfx g, float t)
    {
        // Each frame starts from the same seed and draws its numbers in the same order, so puff i
        // keeps its angle and relative size from frame to frame instead of flickering.
        var rng = new Rng(99);
        // Fast at first, then easing out: 0 at t = 0, about 0.71 at t = 3/7, and 1 at the end.
        float grow = 1 - MathF.Pow(1 - t, 2.2f);
        // Smoke puffs, behind the fire, grow and fade late.
        float smokeA = t < 0.2f ? t / 0.2f : 1 - (0.8f * MathF.Max(0, (t - 0.55f) / 0.45f));
        using var cloud = new SKPath();
        for (int i = 0; i < 9; i++)
        {
            float a = (i / 9f * MathF.PI * 2) + rng.Range(-0.3f, 0.3f);
            float d = (18 + (rng.Next() * 10)) * (0.5f + grow);
            float r = (12 + (rng.Next() * 8)) * (0.4f + (0.9f * grow));
            cloud.AddCircle(64 + (MathF.Cos(a) * d), 64 + (MathF.Sin(a) * d * 0.85f) - (t * 16), r);
        }
        // Joining the circles into one outline keeps the edge stroke and the crescents from
        // running through the inside of the cloud. A copy stands in when Simplify yields null.
        using (var puffs = cloud.Simplify() ?? new SKPath(cloud))
        {
            // smokeA is 0 in the first frame, about 0.71 in the second, full from t = 0.2 to 0.55,
            // and down to 0.2 in the last, so the flash has no smoke and the end still has some.
            g.Flat(puffs, Alpha(Mix(GreyDark, Smoke, 0.5f + (0.5f * t)), smokeA * 0.9f));
            g.Crescent(puffs, 5, 5, Alpha(Lighten(Smoke, 0.35f), smokeA * 0.6f));
            g.Crescent(puffs, -4, -4, Alpha(Darken(Smoke, 0.3f), smokeA * 0.5f));
            using var edge = Gfx.Stroke(Alpha(Ink, smokeA * 0.6f), g.Line);
            g.C.DrawPath(puffs, edge);
        }
        // Fireball: hot core, shrinking after the first third.
        float fire = t < 0.35f ? 1 : MathF.Max(0, 1 - ((t - 0.35f) / 0.5f));
        // fire stays 1 up to t = 0.35 and reaches 0 at 0.85, so frames 0 to 5 have a ball and
        // frames 6 and 7 do not.
        if (fire > 0)
        {
            // The radius climbs from 14 to 48 by t = 0.3, then shrinks with the fire: at t = 5/7
            // fire is about 0.27 and the radius about 34.
            float rr = (14 + (34 * MathF.Min(1, t / 0.3f))) * (0.6f + (0.4f * fire));
            using var ball = Star(64, 64 - (t * 8), rr, rr * 0.72f, 11, t * 0.8f);
            g.Flat(ball, Alpha(FireRed, fire));
            using var mid = Star(64, 64 - (t * 8), rr * 0.78f, rr * 0.58f, 9, 0.4f + t);
            g.Flat(mid, Alpha(Fire, fire));
            using var core = Gfx.Circle(63, 62 - (t * 8), rr * 0.45f);
            g.Flat(core, Alpha(FireHot, fire));
            using var edge = Gfx.Stroke(Alpha(Ink, fire * 0.8f), g.Line);
            g.C.DrawPath(ball, edge);
        }
        // Flying bits of stave and sparks.
        if (t > 0.05f && t < 0.9f)
        {
            // Leaves out the first and last frames. Even numbers give four tumbling staves, odd
            // ones three sparks that shrink and fade; the t² term pulls them down as if by
            // gravity.
            for (int i = 0; i < 7; i++)
            {
                float a = (i / 7f * MathF.PI * 2) + 0.4f;
                float d = 20 + (grow * 38);
                float x = 64 + (MathF.Cos(a) * d), y = 64 + (MathF.Sin(a) * d) + (t * t * 14);
                if (i % 2 == 0)
                {
                    g.C.Save();
                    g.C.RotateDegrees((i * 50) + (t * 300), x, y);
                    using var bit = Gfx.Round(x - 4, y - 1.6f, x + 4, y + 1.6f, 1);
                    g.Shape(bit, Wood);
                    g.C.Restore();
                }
                else
                {
                    g.Disc(x, y, 2.2f * (1 - t), Alpha(FireHot, 1 - t));
                }
            }
        }
    }

    /// <summary>
    /// Puts points * 2 corners at equal angles, alternating between radius ro and ri, then rounds
    /// them by a corner effect sized from ri. The caller owns the returned path.
    /// </summary>
    private static SKPath Star(float x, float y, float ro, float ri, int points, float rot)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float a = rot + (i * MathF.PI / points);
            float r = i % 2 == 0 ? ro : ri;
            var pt = new SKPoint(x + (MathF.Cos(a) * r), y + (MathF.Sin(a) * r));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        using var round = SKPathEffect.CreateCorner(ri * 0.35f);
        using var paint = new SKPaint { PathEffect = round, Style = SKPaintStyle.Fill };
        var smooth = new SKPath();
        paint.GetFillPath(p, smooth);
        p.Dispose();
        return smooth;
    }

    private static void Spark(Gfx g)
    {
        Glow(g, 16, Fire, 0.6f);
        // Four tips with a small inner radius make a thin cross of rays; the turn of -π/2 sets the
        // first tip straight up.
        using var star = Star(16, 16, 15, 3.2f, 4, -MathF.PI / 2);
        g.Flat(star, FireHot);
        g.Disc(16, 16, 3.5f, SKColors.White);
    }

    /// <summary>
    /// A method called Smoke would hide the Palette colour of that name, which the body needs.
    /// </summary>
    private static void DrawSmoke(Gfx g)
    {
        using var p = new SKPath();
        p.AddCircle(32, 30, 17);
        p.AddCircle(20, 38, 12);
        p.AddCircle(44, 38, 13);
        p.AddCircle(32, 44, 12);
        // One joined outline again, so that the edge stroke follows the puff and not each circle.
        using var puff = p.Simplify() ?? new SKPath(p);
        g.Flat(puff, Lighten(Smoke, 0.55f));
        g.Crescent(puff, -4, -4, Alpha(Smoke, 0.7f));
        g.Crescent(puff, 3, 3, Alpha(SKColors.White, 0.6f));
        using var edge = Gfx.Stroke(Alpha(Ink, 0.4f), g.Line);
        g.C.DrawPath(puff, edge);
    }

    private static void WaterDrop(Gfx g)
    {
        using var drop = new SKPath();
        drop.MoveTo(12, 2);
        drop.CubicTo(16, 10, 21, 15, 21, 21);
        drop.CubicTo(21, 27, 17, 30, 12, 30);
        drop.CubicTo(7, 30, 3, 27, 3, 21);
        drop.CubicTo(3, 15, 8, 10, 12, 2);
        drop.Close();
        using (var p = Gfx.Fill())
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(4, 6), new SKPoint(20, 30),
                [Alpha(Foam, 0.95f), Alpha(SeaLight, 0.9f), Alpha(Sea, 0.95f)], [0, 0.45f, 1], SKShaderTileMode.Clamp);
            g.C.DrawPath(drop, p);
        }
        using var glint = Gfx.Oval(8.5f, 20, 2, 3.5f);
        g.Flat(glint, Alpha(SKColors.White, 0.9f));
        using var edge = Gfx.Stroke(Alpha(SeaDeep, 0.9f), 1.6f);
        g.C.DrawPath(drop, edge);
    }

    /// <summary>A soft round light: the colour at the middle fading to nothing at radius r.</summary>
    private static void Glow(Gfx g, float r, SKColor col, float a)
    {
        // The centre is (r, r), so r has to be half the sprite's design width: 32 for a 64 unit
        // canvas, 16 for 32. The last stop keeps the hue at zero alpha, so the rim fades without
        // turning dark.
        using var p = Gfx.Fill();
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(r, r), r,
            [Alpha(SKColors.White, a), Alpha(col, a * 0.6f), Alpha(col, 0)], [0, 0.35f, 1], SKShaderTileMode.Clamp);
        g.C.DrawCircle(r, r, r, p);
    }
}
