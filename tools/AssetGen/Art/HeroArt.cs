/*
 * Paints the animation frames of the hero from joint angles. Add pairs each frame name with a
 * HeroPose, and Draw later turns that pose into a picture, layering from the far side to the near
 * one. Legs hang from the hip in canvas space, while arms, torso and head are drawn in a frame
 * that leans about the hip. Dir and Add do the joint arithmetic for both. The face of the pose
 * picks the eye and mouth, and also decides between a ground shadow and stars.
 */
using SkiaSharp;
using static BarrelDeck.AssetGen.Art.Palette;

namespace BarrelDeck.AssetGen.Art;

/// <summary>The deckhand, facing right, on a 1×1.5 unit canvas with his feet on its bottom edge.
/// Design space: 100 × 150 units, y down.</summary>
internal static class HeroArt
{
    /// <summary>
    /// Bone lengths in design units. A straight leg is 41 long, so a hip at y = 104 puts the ankle
    /// at 145 and the sole close to the canvas's lower edge at 150; changing a leg length means
    /// changing the hip heights of the poses.
    /// </summary>
    private const float Thigh = 21, Shin = 20, UpperArm = 15, Forearm = 13;

    public static void Add(SpriteList s)
    {
        // The pose is built at once and held as this call's own parameter, so each callback keeps
        // its own frame although the painting comes later.
        void Frame(string name, HeroPose pose) => s.World(name, 1f, 1.5f, 128, 0.5f, 0.5f, 100, g => Draw(g, pose));
        for (int i = 0; i < 4; i++)
            Frame($"hero_idle_{i}", HeroPose.Idle(i));
        for (int i = 0; i < 8; i++)
            Frame($"hero_run_{i}", HeroPose.Run(i));
        Frame("hero_jump_0", HeroPose.Jump(0));
        Frame("hero_jump_1", HeroPose.Jump(1));
        for (int i = 0; i < 4; i++)
            Frame($"hero_push_{i}", HeroPose.Push(i));
        Frame("hero_dead_0", HeroPose.Dead());
    }

    /// <summary>
    /// Unit vector for a limb angle: 0 points straight down, 90 to the right, the way he faces, and
    /// negative angles point behind him.
    /// </summary>
    private static SKPoint Dir(float deg)
    {
        float r = deg * MathF.PI / 180;
        return new SKPoint(MathF.Sin(r), MathF.Cos(r));
    }

    /// <summary>
    /// Steps len units from a along d; d has to be of unit length for len to be a true distance.
    /// </summary>
    private static SKPoint Add(SKPoint a, SKPoint d, float len) => new(a.X + (d.X * len), a.Y + (d.Y * len));

    public static void Draw(Gfx g, HeroPose pose)
    {
        var hip = new SKPoint(pose.HipX, pose.HipY);
        if (pose.Face != HeroFace.KnockedOut)
            Shadow(g, pose);
        // The order gives the depth: far arm, far leg, torso and head, near leg, near arm. Moving
        // a call would put a limb on the wrong side of the body.
        UpperBody(g, pose, hip, back: true);
        Leg(g, hip + new SKPoint(-3, 0), pose.BackHip, pose.BackKnee, NavyLight, back: true);
        UpperBody(g, pose, hip, back: false);
        Leg(g, hip + new SKPoint(3, 0), pose.FrontHip, pose.FrontKnee, NavyLight, back: false);
        UpperBody(g, pose, hip, back: null);
        if (pose.Face == HeroFace.KnockedOut)
            Stars(g);
    }

    private static void Shadow(Gfx g, HeroPose pose)
    {
        // Measures how far the hip is above its standing height: 0 at y = 104, 0.5 at 98, and 1
        // from 92 upward. At 0.5 the shadow's alpha drops from 0.22 to 0.165 and its half-width
        // from 26 to 22.1.
        float lift = Math.Clamp((104 - pose.HipY) / 12f, 0, 1);
        using var p = Gfx.Fill(Alpha(Ink, 0.22f * (1 - (0.5f * lift))));
        g.C.DrawOval(50, 148, 26 * (1 - (0.3f * lift)), 3, p);
    }

    /// <summary>The upper body in three passes, for depth: the far arm (back = true), torso and
    /// head (false), the near arm last (null).</summary>
    private static void UpperBody(Gfx g, HeroPose pose, SKPoint hip, bool? back)
    {
        g.C.Save();
        // Turns about the hip, positive angles tipping him forward. The body parts are drawn as if
        // the hip were at (48, 104), and the shift moves that point onto the real one: a hip at
        // (50, 100) shifts them by (2, -4).
        g.C.RotateDegrees(pose.Lean, hip.X, hip.Y);
        g.C.Translate(hip.X - 48, hip.Y - 104);
        switch (back)
        {
            case true: Arm(g, new SKPoint(44, 76), pose.BackShoulder, pose.BackElbow, true); break;
            case false: Torso(g); Head(g, pose); break;
            default: Arm(g, new SKPoint(52, 77), pose.FrontShoulder, pose.FrontElbow, false); break;
        }
        g.C.Restore();
    }

    private static void Leg(Gfx g, SKPoint hip, float hipA, float knee, SKColor cloth, bool back)
    {
        var k = Add(hip, Dir(hipA), Thigh);
        // A positive knee angle folds the shin backward. With the hip at 30 and the knee at 40 the
        // shin points to -10, so the ankle ends about 7 units ahead of the hip and 38 below it.
        float shinA = hipA - knee;
        var a = Add(k, Dir(shinA), Shin);
        var col = back ? Darken(cloth, 0.25f) : cloth;
        using (var leg = new SKPath())
        {
            leg.MoveTo(hip);
            leg.LineTo(k);
            // The trouser leg ends a little past the start of the boot shaft, at 0.55 against 0.5
            // of the shin, so that no gap opens between them.
            leg.LineTo(Add(k, Dir(shinA), Shin * 0.55f));
            g.Limb(leg, col, 11);
        }
        // Boot: a cuffed shaft and a sole pointing the way the shin faces.
        var bootCol = back ? Darken(WoodDeep, 0.25f) : WoodDeep;
        using (var shaft = new SKPath())
        {
            shaft.MoveTo(Add(k, Dir(shinA), Shin * 0.5f));
            shaft.LineTo(a);
            g.Limb(shaft, bootCol, 11);
        }
        // The foot is at right angles to the shin. An upright shin leaves it level; one at -10
        // turns it by 10 degrees, toe down.
        float r = (shinA + 90) * MathF.PI / 180;
        var fwd = new SKPoint(MathF.Sin(r), MathF.Cos(r));
        g.C.Save();
        g.C.Translate(a.X, a.Y);
        g.C.RotateRadians(MathF.Atan2(fwd.Y, fwd.X));
        using (var foot = Gfx.Smooth(-6, -5, 4, -6, 12, -2, 13, 4, -6, 5))
            g.Shape(foot, bootCol);
        g.C.Restore();
        // Turned-down boot top.
        using var cuff = new SKPath();
        cuff.MoveTo(Add(k, Dir(shinA), Shin * 0.46f));
        cuff.LineTo(Add(k, Dir(shinA), Shin * 0.6f));
        using (var ink = Gfx.Stroke(Ink, 13 + (2 * g.Line)))
        {
            // The cuff is only 2.8 units long but 13 wide, so round caps would swell it into a
            // ball; butt caps keep it a flat band.
            ink.StrokeCap = SKStrokeCap.Butt;
            g.C.DrawPath(cuff, ink);
        }
        using (var top = Gfx.Stroke(back ? Darken(Wood, 0.25f) : Wood, 13))
        {
            top.StrokeCap = SKStrokeCap.Butt;
            g.C.DrawPath(cuff, top);
        }
    }

    private static void Arm(Gfx g, SKPoint shoulder, float shoulderA, float elbowA, bool back)
    {
        var e = Add(shoulder, Dir(shoulderA), UpperArm);
        // The elbow angle is added, where the knee's is subtracted, so a positive one bends the
        // forearm forward: shoulder 20 and elbow 30 give a forearm at 50.
        var w = Add(e, Dir(shoulderA + elbowA), Forearm);
        var sleeve = back ? Darken(Cream, 0.22f) : Cream;
        var skin = back ? Darken(Skin, 0.18f) : Skin;
        // The forearm goes first so that the sleeve covers its upper end at the elbow.
        using (var fore = new SKPath())
        {
            fore.MoveTo(e);
            fore.LineTo(w);
            g.Limb(fore, skin, 7.5f);
        }
        using (var upper = new SKPath())
        {
            upper.MoveTo(shoulder);
            upper.LineTo(e);
            g.Limb(upper, sleeve, 9.5f);
        }
        using (var band = new SKPath())
        {
            band.MoveTo(Add(shoulder, Dir(shoulderA), UpperArm * 0.45f));
            band.LineTo(Add(shoulder, Dir(shoulderA), UpperArm * 0.62f));
            // As wide as the sleeve's coloured core, so the inked edges on both sides stay
            // visible.
            using var p = Gfx.Stroke(back ? Darken(Red, 0.22f) : Red, 9.5f);
            p.StrokeCap = SKStrokeCap.Butt;
            g.C.DrawPath(band, p);
        }
        using var fist = Gfx.Circle(w.X, w.Y, 4.6f);
        g.Shape(fist, skin);
    }

    private static void Torso(Gfx g)
    {
        using var shirt = Gfx.Smooth(38, 72, 50, 68, 62, 72, 64, 88, 61, 104, 38, 104, 35, 88);
        g.Body(shirt, Cream, 0.8f);
        g.C.Save();
        // Stripes, vest and belt are drawn wider than the shirt and cut to its shape here.
        g.C.ClipPath(shirt, antialias: true);
        // Gives stripes at y = 76, 84, 92 and 100; the belt then covers most of the last one.
        for (float y = 76; y < 104; y += 8)
        {
            using var stripe = Gfx.Round(30, y, 70, y + 3.5f, 0);
            g.Flat(stripe, Alpha(Red, 0.9f));
        }
        // Open vest over the back and shoulders.
        using (var vest = Gfx.Smooth(33, 70, 46, 68, 52, 72, 49, 90, 46, 104, 33, 104))
            g.Shape(vest, Wood);
        using (var belt = Gfx.Round(30, 95, 70, 102, 1))
            g.Shape(belt, WoodDeep);
        g.C.Restore();
        using (var buckle = Gfx.Round(55, 94.5f, 62, 102.5f, 1.5f))
            g.Shape(buckle, Gold);
        // Drawn last and outside the clip, because the clipped pieces would otherwise cover the
        // inner half of the line.
        g.Outline(shirt);
    }

    private static void Head(Gfx g, HeroPose pose)
    {
        g.C.Save();
        // Pivots at the base of the neck. This runs inside the leaning frame of UpperBody, so the
        // tilt adds to the body's lean.
        g.C.RotateDegrees(pose.HeadTilt, 50, 68);
        // Bandana tails fly out behind.
        using (var tail = Gfx.Smooth(40, 40, 30, 42, 22, 50, 27, 52, 33, 48, 38, 47))
            g.Shape(tail, RedDark);
        using (var tail2 = Gfx.Smooth(40, 43, 31, 51, 28, 60, 32, 60, 36, 54, 41, 48))
            g.Shape(tail2, RedDark);
        using (var neck = Gfx.Round(45, 60, 55, 72, 4))
            g.Shape(neck, SkinDark);
        using (var head = Gfx.Circle(54, 50, 15.5f))
            g.Shape(head, Skin);
        using (var ear = Gfx.Oval(47, 52, 3.4f, 4.4f))
            g.Shape(ear, SkinDark);
        using (var ring = new SKPath())
        {
            ring.AddCircle(46.5f, 59, 2.6f);
            g.Limb(ring, Gold, 1.4f);
        }
        // Beard round the jaw, the mouth set in it.
        using (var beard = Gfx.Smooth(46, 54, 52, 57, 60, 55, 70, 54, 71, 61, 64, 69, 54, 69, 47, 62))
            g.Shape(beard, Hair);
        // Has to come after the beard, which would hide it, and before the moustache, which
        // overlaps its upper edge.
        Mouth(g, pose.Face);
        using (var stache = Gfx.Smooth(59, 54, 66, 52, 72, 55, 66, 57))
            g.Shape(stache, Hair);
        using (var nose = Gfx.Oval(69.5f, 50, 4.6f, 4))
            g.Shape(nose, SkinDark);
        Eye(g, pose.Face);
        // Bandana over the crown, with a knot at the back.
        using (var scarf = Gfx.Smooth(38, 48, 39, 36, 50, 32, 62, 33, 70, 40, 70, 44, 56, 41, 40, 47))
            g.Shape(scarf, Red);
        foreach (var (x, y) in new[] { (48f, 37f), (58f, 36f), (64f, 40f), (43f, 43f) })
            g.Disc(x, y, 1.5f, Alpha(Cream, 0.9f));
        using (var knot = Gfx.Circle(39.5f, 43, 4))
            g.Shape(knot, RedDark);
        g.C.Restore();
    }

    private static void Eye(Gfx g, HeroFace face)
    {
        if (face == HeroFace.KnockedOut)
        {
            g.Line2(59, 42, 65, 48, Ink, 1.8f);
            g.Line2(65, 42, 59, 48, Ink, 1.8f);
            return;
        }
        if (face == HeroFace.Strain)
        {
            g.Line2(58.5f, 46, 65.5f, 44.5f, Ink, 2f);
            g.Line2(57, 41, 66, 41.5f, Hair, 2.6f);
            return;
        }
        using (var white = Gfx.Oval(62, 46, 3.4f, 4.2f))
        {
            g.Flat(white, SKColors.White);
            g.Outline(white, 0.6f);
        }
        g.Disc(63.3f, 46.4f, 2f, Ink);
        g.Disc(62.6f, 45.4f, 0.7f, SKColors.White);
        // Negative is up, so each open-eyed face but the grin has its brow raised by 1.5 units.
        float lift = face == HeroFace.Grin ? 0 : -1.5f;
        g.Line2(57.5f, 40.5f + lift, 66.5f, 40f + lift, Hair, 2.6f);
    }

    private static void Mouth(Gfx g, HeroFace face)
    {
        // The braces give each case its own m, and C# does not allow a using declaration directly
        // in a switch section.
        switch (face)
        {
            case HeroFace.Shout:
            {
                using var m = Gfx.Oval(64, 61, 3.6f, 3.4f);
                g.Flat(m, RedDark);
                g.Outline(m, 0.6f);
                break;
            }
            case HeroFace.Oh:
            {
                using var m = Gfx.Oval(64.5f, 61, 2.2f, 2.6f);
                g.Flat(m, RedDark);
                g.Outline(m, 0.6f);
                break;
            }
            case HeroFace.Strain:
            {
                using var m = Gfx.Round(60, 59, 68, 63, 1.5f);
                g.Flat(m, SKColors.White);
                g.Line2(60, 61, 68, 61, Alpha(Ink, 0.6f), 0.6f);
                g.Outline(m, 0.6f);
                break;
            }
            case HeroFace.KnockedOut:
            {
                using var m = Gfx.Oval(64, 61, 3f, 2f);
                g.Flat(m, RedDark);
                using var tongue = Gfx.Oval(65, 63, 2, 2.4f);
                g.Shape(tongue, new SKColor(0xe8, 0x72, 0x78));
                break;
            }
            // Serves each face without a case of its own: a curve closed by a straight upper edge,
            // which reads as a smile.
            default:
            {
                using var m = new SKPath();
                m.MoveTo(60, 59.5f);
                m.QuadTo(64.5f, 63.5f, 68.5f, 59);
                m.Close();
                g.Flat(m, SKColors.White);
                g.Outline(m, 0.6f);
                break;
            }
        }
    }

    private static void Stars(Gfx g)
    {
        // These places are fixed on the canvas and follow neither the hip nor the lean or tilt, so
        // a changed knocked-out pose needs them moved by hand.
        foreach (var (x, y, r) in new[] { (30f, 62f, 7f), (50f, 52f, 5.5f), (68f, 60f, 6.5f) })
        {
            using var star = new SKPath();
            for (int i = 0; i < 10; i++)
            {
                // Ten corners 36 degrees apart, starting straight up, alternate between the full
                // radius and 0.45 of it, which makes five points.
                float a = (i * MathF.PI / 5) - (MathF.PI / 2);
                float rr = i % 2 == 0 ? r : r * 0.45f;
                var pt = new SKPoint(x + (MathF.Cos(a) * rr), y + (MathF.Sin(a) * rr));
                if (i == 0) star.MoveTo(pt); else star.LineTo(pt);
            }
            star.Close();
            g.Shape(star, Gold);
        }
    }
}
