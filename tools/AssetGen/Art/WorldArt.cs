/*
 * Registers the scenery sprites with a SpriteList and holds the routines that paint them. Add
 * gives each sprite its world size, pixels per unit, pivot and design width. The list only stores
 * the drawing callback, which paints later, in design units, on the Gfx it is handed. Painting
 * runs back to front, so the order of calls within a routine decides what covers what. Small
 * helpers draw repeated things such as gulls, fish, soft clouds and palms. Random scatter comes
 * from an Rng with a fixed seed per routine, so adding or moving a Next() call shifts the values
 * that later shapes receive.
 */
using SkiaSharp;
using static BarrelDeck.AssetGen.Art.Palette;


namespace BarrelDeck.AssetGen.Art;

/// <summary>Sky, sea, the ship (deck, hull, hatch, mast, flag), clouds, snow and the menu island.</summary>
internal static class WorldArt
{
    /// <summary>
    /// SpriteList.World derives the pixel size and the scale from these numbers, and the design
    /// height follows from them, so the constants inside a drawing routine must agree with its
    /// entry here. The sea, for example, is 4 × 2 units at 64 pixels, so 256 × 128 pixels; over a
    /// design width of 256 that gives scale 1 and a height of 128. A repeated name throws.
    /// </summary>
    public static void Add(SpriteList s)
    {
        s.World("sky", 17.8f, 10f, 28.8f, 0.5f, 0.5f, 512, DrawSky);
        s.World("sea", 4f, 2f, 64, 0.5f, 1f, 256, DrawSea);
        // The rest of a tall window: the sky going up, the mainmast and its rigging, the depths.
        s.World("sky_high", 20f, 10f, 24, 0.5f, 0f, 512, DrawSkyHigh);
        // 128/3 pixels a unit makes 18 units exactly 768 pixels, so one design unit is one pixel;
        // the height, 618.67, rounds to 619.
        s.World("rigging", 18f, 14.5f, 128f / 3, 0.5f, 0f, 768, DrawRigging);
        s.World("depths", 8f, 12f, 24, 0.5f, 1f, 256, DrawDepths);
        for (int i = 0; i < 4; i++)
        {
            // The lambda runs after the loop has ended and a for loop shares one i, so without
            // this copy all four frames would be drawn with i = 4. The hatch and flag loops copy
            // theirs for the same reason.
            int k = i;
            s.World($"sea_swell_{i}", 4f, 0.75f, 64, 0.5f, 0.5f, 256, g => DrawSwell(g, k));
        }
        s.World("deck", 18f, 1.2f, 64, 0.5f, 1f, 1152, DrawDeck);
        s.World("hull", 18f, 2.5f, 64, 0.5f, 1f, 1152, DrawHull);
        for (int i = 0; i < 3; i++)
        {
            int k = i;
            // k / 2f turns the three frames into 0, 0.5 and 1: shut, half open and open.
            s.World($"hatch_{i}", 10f, 0.5f, 64, 0.5f, 1f, 640, g => DrawHatch(g, k / 2f));
        }
        s.World("mast", 0.5f, 9f, 64, 0.5f, 0f, 32, DrawMast);
        for (int i = 0; i < 4; i++)
        {
            int k = i;
            s.World($"flag_{i}", 2f, 1.4f, 64, 0f, 0.5f, 128, g => DrawFlag(g, k));
        }
        s.World("island", 6f, 4f, 64, 0.5f, 0f, 384, DrawIsland);
        s.World("snowflake", 0.25f, 0.25f, 128, 0.5f, 0.5f, 32, DrawSnowflake);
        // The width and height passed on are the design size, which must match the units given: 4
        // × 1.75 at 64 pixels is 256 × 112.
        s.World("cloud_0", 4f, 1.75f, 64, 0.5f, 0.5f, 256, g => DrawCloud(g, 256, 112, 0));
        s.World("cloud_1", 3f, 1.25f, 64, 0.5f, 0.5f, 192, g => DrawCloud(g, 192, 80, 1));
        s.World("cloud_2", 5f, 2f, 64, 0.5f, 0.5f, 320, g => DrawCloud(g, 320, 128, 2));
    }

    private static void DrawSky(Gfx g)
    {
        using (var p = Gfx.Fill())
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 288),
                [SkyTop, SkyMid, SkyLow], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            g.C.DrawRect(0, 0, 512, 288, p);
        }
        using (var sun = Gfx.Fill())
        {
            // Past the radius of 150 the clamp keeps the last stop, which has no alpha, so
            // painting the whole rectangle leaves the rest of the sky as it was.
            sun.Shader = SKShader.CreateRadialGradient(new SKPoint(70, 46), 150,
                [Alpha(SKColors.White, 0.75f), Alpha(Cloud, 0.25f), Alpha(Cloud, 0f)], [0f, 0.3f, 1f], SKShaderTileMode.Clamp);
            g.C.DrawRect(0, 0, 512, 288, sun);
        }
        g.Disc(70, 46, 20, Alpha(SKColors.White, 0.9f));
        // Far, faint cloud banks low on the horizon, without outlines so they sit back.
        float[] bank = [0, 250, 40, 236, 90, 242, 140, 226, 200, 238, 260, 230, 330, 240, 390, 224, 450, 236, 512, 228, 512, 288, 0, 288];
        // Gfx.Smooth uses the points as controls and passes only through the midpoints between
        // them, so the peaks come out lower than listed: the one at (140, 226) tops out near y =
        // 229.5.
        using (var b = Gfx.Smooth(bank))
            g.Flat(b, Alpha(Cloud, 0.45f));
        SoftCloud(g, 300, 70, 60, 0.7f);
        SoftCloud(g, 430, 120, 44, 0.55f);
        SoftCloud(g, 170, 140, 36, 0.5f);
        // The top edge fades to the plain top colour, so the sky joins the fill above it in a tall window.
        using (var top = Gfx.Fill())
        {
            // (Over the part no 2 : 1 or wider window shows: the composed view's top is 45 units down.)
            top.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 44),
                [SkyTop, Alpha(SkyTop, 0.6f), Alpha(SkyTop, 0f)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            g.C.DrawRect(0, 0, 512, 44, top);
        }
    }

    /// <summary>The colour at the bottom of the depths, which the backdrop fills on below them.</summary>
    public static readonly SKColor Abyss = new(0x08, 0x24, 0x38);

    /// <summary>
    /// Top of the upper sky's gradient. Its other end is SkyTop, the colour DrawSky fades to at its
    /// own top edge, so the two sprites meet without a seam.
    /// </summary>
    private static readonly SKColor HighSky = new(0x3f, 0x86, 0xbf);

    // 512 × 256 design units: the sky over the sky sprite, deepening upwards from the sky sprite's top
    // colour, with thin high clouds and a few gulls.
    private static void DrawSkyHigh(Gfx g)
    {
        using (var p = Gfx.Fill())
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 256), [HighSky, SkyTop], [0f, 1f], SKShaderTileMode.Clamp);
            g.C.DrawRect(0, 0, 512, 256, p);
        }
        // One generator feeds the wisps and then the gulls: four values a wisp (x, y, length,
        // width) and three a gull, so the first gull gets the 21st value.
        var rng = new Rng(21);
        for (int i = 0; i < 5; i++)
        {
            float x = 40 + (i * 97) + (rng.Next() * 30), y = 40 + (rng.Next() * 150), len = 50 + (rng.Next() * 70);
            using var wisp = Gfx.Stroke(Alpha(Cloud, 0.35f), 5 + (rng.Next() * 4));
            wisp.StrokeCap = SKStrokeCap.Round;
            wisp.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            g.C.DrawLine(x, y, x + len, y - 4, wisp);
        }
        for (int i = 0; i < 6; i++)
            Gull(g, 60 + (rng.Next() * 390), 30 + (rng.Next() * 170), 6 + (rng.Next() * 5));
    }

    /// <summary>
    /// Two curves that meet at the body, (x, y). The controls lie 0.6 of the span above it, but a
    /// quadratic curve reaches only half that height, so a gull of span 10 has wings 3 units high.
    /// </summary>
    private static void Gull(Gfx g, float x, float y, float span)
    {
        using var wings = new SKPath();
        wings.MoveTo(x - span, y);
        wings.QuadTo(x - (span / 2), y - (span * 0.6f), x, y);
        wings.QuadTo(x + (span / 2), y - (span * 0.6f), x + span, y);
        using var p = Gfx.Stroke(Alpha(Ink, 0.55f), 1.8f);
        p.StrokeCap = SKStrokeCap.Round;
        g.C.DrawPath(wings, p);
    }

    // 768 × 619 design units (42.7 a world unit), standing on the deck in a tall window: the mainmast
    // from its foot (hidden behind the deck's boards, 13 units down) up to a yard with its sail
    // furled on it, a crow's nest and a pennant, and the shrouds running from under the yard down to
    // the deck's two ends, with ratlines between each pair; the ropes thin out where they meet the hull.
    private static void DrawRigging(Gfx g)
    {
        // The mast is drawn to foot + 8, past the image's bottom at 619, so its rounded lower
        // corners are cut off and it ends flat.
        const float c = 384, deck = 606, foot = 619;
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            // The second rope of each pair lies 26 units further out, so its foot lands at 0 or
            // 768, exactly on the image's edge; a wider gap would be clipped.
            float topX = c + (side * 40), footX = c + (side * 358);
            for (int k = 0; k < 2; k++)
            {
                float dx = side * k * 26;
                using var rope = Gfx.Stroke(Alpha(WoodDeep, 0.9f), 2.2f);
                // The gradient runs only in y, so the ropes and both sides fade at the same
                // height. The shader replaces the paint's colour, but the paint's own alpha still
                // multiplies it.
                rope.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 70), new SKPoint(0, deck),
                    [Alpha(WoodDeep, 0.95f), Alpha(WoodDeep, 0.9f), Alpha(WoodDeep, 0.3f)], [0f, 0.85f, 1f], SKShaderTileMode.Clamp);
                g.C.DrawLine(topX + dx, 70, footX + dx, deck, rope);
            }
            for (float y = 96; y < deck - 12; y += 16)
            {
                // t is how far down the shroud this rung lies, 0 at y = 70 and 1 at the deck, and
                // places it between topX and footX. Beyond 0.85 the alpha falls by 3 per unit of
                // t, following the fading ropes: the last rung, at y = 592, has t of about 0.97
                // and alpha of about 0.43.
                float t = (y - 70) / (deck - 70), a = t < 0.85f ? 0.8f : 0.8f - (3f * (t - 0.85f));
                float x0 = topX + ((footX - topX) * t), x1 = x0 + (side * 26);
                g.Line2(x0, y, x1, y, Alpha(WoodDeep, a), 1.4f);
            }
        }
        // The lower mast, thicker than the topmast over it, banded with iron like the ship's other mast.
        using (var lower = Gfx.Round(c - 11, 40, c + 11, foot + 8, 4))
            g.Shape(lower, Wood, 1.2f);
        for (float y = 84; y < foot; y += 7)
            g.Line2(c - 5, y, c - 5, y + 4, Alpha(WoodDeep, 0.35f), 1f);
        foreach (float y in (ReadOnlySpan<float>)[130, 260, 390, 520])
        {
            using var band = Gfx.Round(c - 13, y, c + 13, y + 8, 2);
            g.Shape(band, Iron);
        }
        // The topmast overlaps the lower mast between y = 40 and 44, and the nest, drawn later
        // from 26 to 44, hides the joint.
        using (var top = Gfx.Round(c - 8, 0, c + 8, 44, 3))
            g.Shape(top, Wood);
        // The yard and the sail furled along it.
        using (var yard = Gfx.Round(c - 200, 62, c + 200, 74, 6))
            g.Shape(yard, WoodDark);
        float[] sail = [70, 74, 160, 80, 256, 82, 352, 80, 442, 74, 430, 90, 352, 96, 256, 99, 160, 96, 82, 90];
        // Only the even entries, the x values, are moved. The outline is written around x = 256,
        // and adding 128 centres it on the mast, from 198 to 570, inside the yard's 184 to 584.
        for (int i = 0; i < sail.Length; i += 2)
            sail[i] += c - 256;
        using (var bundle = Gfx.Smooth(sail))
            g.Shape(bundle, Cream);
        // Five ties, at x = 238 to 486 in steps of 62, drawn after the sail so that they bind it.
        for (float x = c - 146; x < c + 164; x += 62)
            g.Line2(x, 72, x + 4, 96, Alpha(WoodDeep, 0.8f), 2f);
        // The crow's nest and a pennant at the top.
        using (var nest = Gfx.Round(c - 24, 26, c + 24, 44, 4))
            g.Shape(nest, Wood);
        using (var flag = Gfx.Poly(c + 8, 4, c + 74, 12, c + 8, 20))
            g.Shape(flag, Red);
    }

    // 256 × 384 design units, tiling sideways: the sea under its surface, darkening with depth, light
    // coming down in shafts, bubbles rising, small fish, and kelp swaying up from rocks at the bottom.
    private static void DrawDepths(Gfx g)
    {
        // To tile sideways, whatever may cross a side edge is drawn three times, one width apart,
        // so the part cut off at one edge comes back at the other.
        const float w = 256, h = 384;
        using (var p = Gfx.Fill())
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                [SeaDeep, new SKColor(0x0d, 0x3a, 0x54), Abyss], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            g.C.DrawRect(0, 0, w, h, p);
        }
        foreach (float x in (ReadOnlySpan<float>)[30, 150, 220])
        {
            using var shaft = Gfx.Poly(x, 0, x + 26, 0, x - 40, 220, x - 80, 220);
            using var p = Gfx.Fill();
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 220),
                [Alpha(SeaLight, 0.16f), Alpha(SeaLight, 0f)], [0f, 1f], SKShaderTileMode.Clamp);
            // The first shaft starts at x = 30 and leans left to between -50 and -10 at its foot;
            // the copy moved by +256 brings that foot back at 206 to 246.
            for (int rep = -1; rep <= 1; rep++)
            {
                g.C.Save();
                g.C.Translate(rep * w, 0);
                g.C.DrawPath(shaft, p);
                g.C.Restore();
            }
        }
        var rng = new Rng(33);
        // Rocks and kelp along the bottom.
        for (int i = 0; i < 7; i++)
        {
            // The random values are taken once, before the copies are drawn. Taking them inside
            // the inner loop would give each copy another shape and break the seam.
            float x = (i * 37) + (rng.Next() * 20), y = h - 6 - (rng.Next() * 10), r = 10 + (rng.Next() * 14);
            for (int rep = -1; rep <= 1; rep++)
                using (var rock = Gfx.Oval(x + (rep * w), y, r * 1.4f, r * 0.7f))
                    g.Flat(rock, new SKColor(0x0a, 0x1c, 0x26));
        }
        for (int i = 0; i < 9; i++)
        {
            float x = 10 + (i * 28) + (rng.Next() * 12), tall = 60 + (rng.Next() * 90);
            using var kelp = new SKPath();
            kelp.MoveTo(x, h);
            // y is the height above the bottom, climbing in steps of 10, so a stalk ends at the
            // last multiple of 10 within tall: 87 gives 80. Adding i to the sine's angle keeps
            // neighbours from swaying alike.
            for (float y = 0; y <= tall; y += 10)
                kelp.LineTo(x + (6 * MathF.Sin(y / 18f + i)), h - y);
            using var p = Gfx.Stroke(Alpha(LeafDark, 0.75f), 4f);
            p.StrokeCap = SKStrokeCap.Round;
            for (int rep = -1; rep <= 1; rep++)
            {
                g.C.Save();
                g.C.Translate(rep * w, 0);
                g.C.DrawPath(kelp, p);
                g.C.Restore();
            }
        }
        // A small school of fish and a lone bigger one.
        for (int i = 0; i < 5; i++)
            Fish(g, 60 + (i * 14) + (rng.Next() * 8), 120 + (i % 2 * 10) + (rng.Next() * 8), 7, Alpha(SeaLight, 0.55f), 1);
        // Fish get no side copies, so they must stay clear of the edges; this one reaches from x =
        // 176 at the nose to 212.4 at the tail.
        Fish(g, 190, 230, 14, Alpha(new SKColor(0x6d, 0xa9, 0xb8), 0.5f), -1);
        for (int i = 0; i < 14; i++)
        {
            float x = rng.Next() * w, y = 20 + (rng.Next() * 300), r = 1.5f + (rng.Next() * 3);
            using var ring = Gfx.Stroke(Alpha(Foam, 0.35f), 1.2f);
            g.C.DrawCircle(x, y, r, ring);
        }
    }

    /// <summary>
    /// facing is 1 for right and -1 for left, and puts the tail on the opposite side. The fin
    /// touches the body at a single point, so their translucent fills do not add up to a darker
    /// patch.
    /// </summary>
    private static void Fish(Gfx g, float x, float y, float len, SKColor color, int facing)
    {
        using var body = Gfx.Oval(x, y, len, len * 0.42f);
        g.Flat(body, color);
        float tail = x - (facing * len);
        using var fin = Gfx.Poly(tail, y, tail - (facing * len * 0.6f), y - (len * 0.45f), tail - (facing * len * 0.6f), y + (len * 0.45f));
        g.Flat(fin, color);
    }

    /// <summary>
    /// All the puffs go into one path filled once, so the alpha stays even where they overlap. The
    /// cloud reaches 0.55 r above and below y and about 1.1 r to either side.
    /// </summary>
    private static void SoftCloud(Gfx g, float x, float y, float r, float a)
    {
        using var p = new SKPath();
        p.AddCircle(x, y, r * 0.55f);
        p.AddCircle(x - (r * 0.6f), y + (r * 0.15f), r * 0.4f);
        p.AddCircle(x + (r * 0.65f), y + (r * 0.12f), r * 0.42f);
        p.AddRoundRect(new SKRect(x - (r * 1.05f), y, x + (r * 1.1f), y + (r * 0.45f)), r * 0.22f, r * 0.22f);
        using var paint = Gfx.Fill(Alpha(Cloud, a));
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.06f);
        // Simplify returns null when it fails; the plain copy then stands in, so there is still a
        // path to draw.
        using var union = p.Simplify() ?? new SKPath(p);
        g.C.DrawPath(union, paint);
    }

    private static void DrawSea(Gfx g)
    {
        const float w = 256, h = 128;
        using var body = new SKPath();
        body.MoveTo(0, 10);
        // The two sines make 4 and 7 whole turns over 256 units, so the surface has the same
        // height, 10, at both ends and the strip tiles. Other wave counts must be whole numbers
        // too. The surface stays between 5.5 and 14.5, with nothing painted above it.
        for (int x = 0; x <= 256; x += 4)
            body.LineTo(x, 10 + (3 * MathF.Sin(x / w * MathF.PI * 2 * 4)) + (1.5f * MathF.Sin(x / w * MathF.PI * 2 * 7)));
        body.LineTo(w, h);
        body.LineTo(0, h);
        body.Close();
        using (var p = Gfx.Fill())
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 6), new SKPoint(0, h),
                [SeaLight, Sea, SeaDeep], [0f, 0.35f, 1f], SKShaderTileMode.Clamp);
            g.C.DrawPath(body, p);
        }
        using (var top = Gfx.Stroke(Alpha(Foam, 0.8f), 2f))
        {
            using var crest = new SKPath();
            crest.MoveTo(0, 10);
            // This repeats the formula of the body's top edge without the sides and bottom, so the
            // foam follows only the surface. The two formulas must change together.
            for (int x = 0; x <= 256; x += 4)
                crest.LineTo(x, 10 + (3 * MathF.Sin(x / w * MathF.PI * 2 * 4)) + (1.5f * MathF.Sin(x / w * MathF.PI * 2 * 7)));
            g.C.DrawPath(crest, top);
        }
        // Glints: short light dashes in bands, placed so the strip repeats every 256 px.
        var rng = new Rng(7);
        for (int i = 0; i < 34; i++)
        {
            float y = 18 + (rng.Next() * 90);
            float x = rng.Next() * w;
            // Glints get shorter and fainter with depth: halfway down, at y = 64, the random part
            // of the length is halved and the alpha is 0.375.
            float len = 6 + (rng.Next() * 18 * (1 - (y / h)));
            var c = Alpha(i % 3 == 0 ? Foam : SeaLight, 0.55f - (y / h * 0.35f));
            for (int rep = -1; rep <= 1; rep++)
                g.Line2(x + (rep * w), y, x + len + (rep * w), y, c, 1.6f);
        }
    }

    /// <summary>
    /// Height of the swell's surface, between 6 and 22. The periods, 128 and 64, both divide 256,
    /// so the strip tiles. A quarter turn of the long wave and a half turn of the short one are
    /// both 32 units, so each frame slides the same shape 32 units left, and a fifth frame would
    /// equal the first.
    /// </summary>
    private static float SwellY(float x, int frame) =>
        14 + (6 * MathF.Sin((x / 128f * MathF.PI * 2) + (frame * MathF.PI / 2))) + (2 * MathF.Sin((x / 64f * MathF.PI * 2) + (frame * MathF.PI)));

    private static void DrawSwell(Gfx g, int frame)
    {
        using var body = new SKPath();
        body.MoveTo(0, SwellY(0, frame));
        for (int x = 2; x <= 256; x += 2)
            body.LineTo(x, SwellY(x, frame));
        // Copied before the bottom corners are added, so that the foam and the ink run along the
        // surface only and not around the sides.
        using var crest = new SKPath(body);
        body.LineTo(256, 48);
        body.LineTo(0, 48);
        body.Close();
        using (var p = Gfx.Fill())
        {
            // The water fades to nothing at the bottom edge, so the strip blends into what is
            // drawn behind it.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 6), new SKPoint(0, 48),
                [SeaLight, Alpha(Sea, 0.95f), Alpha(Sea, 0f)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
            g.C.DrawPath(body, p);
        }
        using (var foam = Gfx.Stroke(Foam, 5f))
            g.C.DrawPath(crest, foam);
        using (var ink = Gfx.Stroke(Alpha(Ink, 0.55f), g.Line))
        {
            // The foam reaches 2.5 units below the crest, so a line moved down by 3.2 shows along
            // its lower edge.
            using var under = new SKPath(crest);
            under.Transform(SKMatrix.CreateTranslation(0, 3.2f));
            g.C.DrawPath(under, ink);
        }
        // Foam flecks riding the crests.
        for (int i = 0; i < 8; i++)
        {
            // Flecks move 8 units right a frame, against the wave; four frames make 32, their
            // spacing, so the loop closes. The remainder brings back those that leave: i = 7 in
            // frame 3 gives 258, which becomes 2.
            float x = (i * 32) + 10 + (frame * 8);
            x %= 256;
            float y = SwellY(x, frame) + 8;
            g.Disc(x, y, 1.8f, Alpha(Foam, 0.8f));
            g.Disc(x + 9, y + 4, 1.2f, Alpha(Foam, 0.6f));
        }
    }

    private static void DrawDeck(Gfx g)
    {
        // The deck's strips use Body with separate ink lines, because Shape would also ink the
        // sprite's two short ends.
        const float w = 1152;
        // Walking surface: boards seen edge-on, lit from above.
        using (var top = Gfx.Round(0, 0, w, 20, 0))
            g.Body(top, WoodLight, 0.6f);
        for (float x = 36; x < w; x += 72)
            g.Line2(x, 3, x, 18, Alpha(WoodDeep, 0.6f), 1.5f);
        g.Line2(0, 1.5f, w, 1.5f, Alpha(Cream, 0.6f), 2f);
        g.Line2(0, 20, w, 20, Ink, g.Line);
        // Gunwale beam under the boards, with brass studs.
        using (var beam = Gfx.Round(0, 20, w, 52, 0))
            g.Body(beam, Wood, 0.8f);
        for (float x = 0; x < w; x += 144)
            g.Line2(x + 70, 22, x + 70, 50, Alpha(WoodDeep, 0.7f), 1.5f);
        for (float x = 24; x < w; x += 48)
        {
            // The lighter, smaller disc sits up and to the left of the dark one, which leaves a
            // shaded rim at the lower right, as the house light asks.
            g.Disc(x, 36, 3.2f, GoldDark);
            g.Disc(x - 0.8f, 35.2f, 1.8f, Gold);
        }
        g.Line2(0, 52, w, 52, Ink, g.Line);
        // Rope rail along the beam's foot.
        using (var rope = new SKPath())
        {
            rope.MoveTo(0, 60);
            // The wave's period of 96 fits 12 times into 1152, so the rope ends at the height it
            // began.
            for (float x = 0; x <= w; x += 8)
                rope.LineTo(x, 60 + MathF.Sin(x / 96f * MathF.PI * 2) * 1.5f);
            g.Limb(rope, Parchment, 7f);
        }
        // Slanted strokes for the rope's twist; from 56.5 to 63.5 they span its width of 7 around
        // y = 60.
        for (float x = 0; x < w; x += 7)
            g.Line2(x, 56.5f, x + 4, 63.5f, Alpha(SandDark, 0.9f), 1.2f);
        using (var skirt = Gfx.Round(0, 66, w, 77, 0))
            g.Body(skirt, WoodDark, 0.6f);
    }

    private static void DrawHull(Gfx g)
    {
        const float w = 1152, h = 160;
        using (var all = Gfx.Round(0, 0, w, h, 0))
            g.Body(all, WoodDark, 0.8f);
        // Strakes: long horizontal planks with staggered butt joints.
        for (int row = 0; row < 8; row++)
        {
            float y = 8 + (row * 19);
            g.Line2(0, y, w, y, Alpha(WoodDeep, 0.85f), 2f);
            g.Line2(0, y + 2, w, y + 2, Alpha(Lighten(WoodDark, 0.25f), 0.5f), 1.2f);
            // The first joint shifts by 61 units from row to row and repeats after three rows: 30,
            // 91, 152. Joints in neighbouring planks therefore do not line up.
            for (float x = (row % 3 * 61) + 30; x < w; x += 190)
                g.Line2(x, y + 2, x, y + 19, Alpha(WoodDeep, 0.7f), 1.5f);
        }
        // A painted band with gun ports.
        using (var band = Gfx.Round(0, 44, w, 70, 0))
            g.Body(band, RedDark, 0.7f);
        g.Line2(0, 44, w, 44, Ink, g.Line);
        g.Line2(0, 70, w, 70, Ink, g.Line);
        g.Line2(0, 47, w, 47, Alpha(Gold, 0.8f), 2f);
        g.Line2(0, 67, w, 67, Alpha(Gold, 0.8f), 2f);
        // Six ports, from 96 to 1056. The margin at each end is half the spacing of 192.
        for (float x = 96; x < w; x += 192)
        {
            using var port = Gfx.Round(x - 16, 88, x + 16, 116, 4);
            g.Shape(port, WoodDeep);
            using var hole = Gfx.Round(x - 11, 93, x + 11, 111, 3);
            g.Flat(hole, new SKColor(0x1a, 0x10, 0x0c));
            using var barrel = Gfx.Circle(x, 102, 5);
            g.Shape(barrel, Iron);
        }
        // The waterline darkens the lowest planks.
        using var wet = Gfx.Fill();
        // Painted last so that it tints the planks and their seams; it starts at y = 120, just
        // under the ports, which end at 116.
        wet.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 120), new SKPoint(0, h),
            [Alpha(SeaDeep, 0f), Alpha(SeaDeep, 0.6f)], SKShaderTileMode.Clamp);
        g.C.DrawRect(0, 120, w, h - 120, wet);
    }

    /// <summary>
    /// open runs from 0, shut, to 1, fully open. It sets the leaves' length and drop and the
    /// strength of the glow.
    /// </summary>
    private static void DrawHatch(Gfx g, float open)
    {
        const float w = 640, h = 32;
        using (var frame = Gfx.Round(0, 0, w, h, 3))
            g.Shape(frame, WoodDeep, 0.5f);
        // The hole under the doors: dark, a warm glow of lanterns below.
        using (var hole = Gfx.Round(10, 4, w - 10, h - 3, 2))
        {
            using var p = Gfx.Fill();
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 4), new SKPoint(0, h),
                [new SKColor(0x12, 0x0b, 0x08), new SKColor(0x3a, 0x22, 0x12)], SKShaderTileMode.Clamp);
            g.C.DrawPath(hole, p);
        }
        if (open > 0)
            for (float x = 40; x < w - 30; x += 80)
                g.Disc(x, h - 6, 5, Alpha(Fire, 0.18f * open));
        // Two leaves hinged at the outer ends swing down; seen from the side they shorten.
        float half = (w - 20) / 2;
        // Each leaf is 310 units long when shut, so the two meet in the middle at x = 320. It
        // shrinks to about 166 at half open and 21.7 at fully open, leaving a stub at the hinge
        // rather than nothing.
        float leaf = half * (1 - (0.93f * open));
        for (int side = 0; side < 2; side++)
        {
            float x0 = side == 0 ? 10 : w - 10 - leaf;
            float x1 = side == 0 ? 10 + leaf : w - 10;
            // The top edge drops by the full sag and the bottom by only 0.3 of it, so an open leaf
            // also looks thinner: at open = 1 the top moves 6 units and the bottom 1.8.
            float sag = open * 6;
            using var door = Gfx.Round(x0, 4 + sag, x1, h - 4 + (sag * 0.3f), 2);
            g.Body(door, open > 0 ? WoodDark : Wood, 0.7f);
            for (float x = x0 + 40; x < x1 - 4; x += 40)
                g.Line2(x, 6 + sag, x, h - 6, Alpha(WoodDeep, 0.7f), 1.5f);
            g.Outline(door);
            // The fittings sit 24 units from the hinge and 22 from the free end, so they need
            // room: the shut and half-open leaves have them, the 21.7-unit stub does not.
            if (leaf > 50)
            {
                float bx = side == 0 ? x0 + 24 : x1 - 24;
                using var band = Gfx.Round(bx - 6, 4 + sag, bx + 6, h - 4, 1);
                g.Shape(band, Iron);
                float rx = side == 0 ? x1 - 22 : x0 + 22;
                using var ring = new SKPath();
                ring.AddCircle(rx, (h / 2) + sag, 5);
                g.Limb(ring, GoldDark, 2f);
            }
        }
        // The frame is outlined again because the hole and the doors have been painted over its
        // first outline.
        using (var edge = Gfx.Round(0, 0, w, h, 3))
            g.Outline(edge);
    }

    private static void DrawMast(Gfx g)
    {
        using (var pole = Gfx.Round(6, 6, 26, 576, 6))
            g.Shape(pole, Wood, 1.2f);
        for (float y = 30; y < 560; y += 7)
            g.Line2(12, y, 12, y + 4, Alpha(WoodDeep, 0.35f), 1f);
        foreach (float y in new float[] { 60, 220, 420, 540 })
        {
            using var band = Gfx.Round(4, y, 28, y + 8, 2);
            g.Shape(band, Iron);
        }
        // The cap comes last and covers the pole's rounded top end.
        using var cap = Gfx.Round(2, 0, 30, 10, 4);
        g.Shape(cap, GoldDark);
    }

    private static void DrawFlag(Gfx g, int frame)
    {
        // A quarter turn a frame, so four frames close the loop. As the phase is subtracted, the
        // wave runs away from the pole.
        float phase = frame * MathF.PI / 2;
        // The factor x / 128 holds the cloth still at the pole and lets it swing up to 7 units at
        // the free end. The picture, 70 high and placed at y = 10, thus stays between 3 and 87 in
        // an image 90 high.
        float Dy(float x) => MathF.Sin((x / 128f * MathF.PI * 2.2f) - phase) * 7f * (x / 128f);
        Warp.Columns(g.C, 128, 70, 0, 10, Dy, c =>
        {
            // The picture is drawn on Warp's own canvas, so it needs a Gfx for that canvas;
            // drawing with g here would put unbent shapes straight on the sprite.
            var inner = new Gfx(c, g.Line);
            using (var cloth = Gfx.Round(1, 1, 127, 69, 2))
            {
                inner.Body(cloth, Flag, 0.5f);
                inner.Outline(cloth);
            }
            // Crossed bones behind the skull.
            foreach (var (ax, ay, bx, by) in new[] { (44f, 50f, 84f, 22f), (44f, 22f, 84f, 50f) })
            {
                using var bone = new SKPath();
                bone.MoveTo(ax, ay);
                bone.LineTo(bx, by);
                inner.Limb(bone, Cream, 4.5f);
                inner.Disc(ax, ay, 3.6f, Cream);
                inner.Disc(bx, by, 3.6f, Cream);
            }
            using (var skull = Gfx.Smooth(52, 20, 64, 13, 76, 20, 78, 32, 72, 40, 70, 46, 58, 46, 56, 40, 50, 32))
                inner.Shape(skull, Cream);
            // Eyes, nose and teeth take the cloth's colour, so they look like holes through the
            // skull.
            inner.Disc(59, 30, 4, Flag);
            inner.Disc(69, 30, 4, Flag);
            using (var nose = Gfx.Poly(64, 34, 62, 38, 66, 38))
                inner.Flat(nose, Flag);
            for (float x = 59; x <= 69; x += 3.3f)
                inner.Line2(x, 41, x, 45, Flag, 1.2f);
        });
    }

    private static void DrawIsland(Gfx g)
    {
        // Shallow water ring and the sand mound.
        using (var shallows = Gfx.Oval(192, 236, 186, 18))
            g.Shape(shallows, SeaLight, 0.5f);
        using (var foam = Gfx.Stroke(Alpha(Foam, 0.9f), 3f))
            g.C.DrawOval(192, 232, 160, 12, foam);
        using (var sand = Gfx.Smooth(30, 236, 60, 206, 120, 188, 200, 180, 280, 188, 336, 210, 356, 236))
            g.Shape(sand, Sand);
        Palm(g, 150, 196, -1, 1f);
        Palm(g, 236, 190, 1, 0.82f);
        // Treasure chest, lid up, gold spilling.
        using (var lid = Gfx.Smooth(250, 176, 262, 160, 300, 160, 312, 176))
            g.Shape(lid, WoodDark);
        // The coins come after the lid and before the box, so the box hides their lower part and
        // they seem to heap out of it.
        for (float x = 262; x < 306; x += 8)
        {
            g.Disc(x, 182, 6, Gold);
            using var coin = Gfx.Circle(x + 4, 178, 5);
            g.Shape(coin, Gold);
        }
        using (var box = Gfx.Round(250, 182, 312, 214, 4))
            g.Shape(box, Wood);
        using (var band = Gfx.Round(250, 190, 312, 196, 1))
            g.Shape(band, GoldDark);
        using (var lockp = Gfx.Round(276, 186, 286, 200, 2))
            g.Shape(lockp, Gold);
        using (var gem = Gfx.Poly(300, 176, 305, 170, 310, 176, 305, 182))
            g.Shape(gem, Red);
        g.Disc(302, 172, 1.8f, Alpha(SKColors.White, 0.9f));
        // A spade stuck in the sand.
        using var handle = new SKPath();
        handle.MoveTo(84, 150);
        handle.LineTo(96, 200);
        g.Limb(handle, WoodLight, 4);
        using var blade = Gfx.Poly(92, 196, 104, 193, 108, 214, 100, 220, 94, 214);
        g.Shape(blade, Iron);
    }

    /// <summary>
    /// (bx, by) is the trunk's foot. The crown, at (tx, ty), is 150 × size above it and 34 × size
    /// to the side that lean, -1 or 1, points to.
    /// </summary>
    private static void Palm(Gfx g, float bx, float by, int lean, float size)
    {
        float tx = bx + (lean * 34 * size), ty = by - (150 * size);
        using var trunk = new SKPath();
        trunk.MoveTo(bx, by);
        trunk.QuadTo(bx - (lean * 6), by - (80 * size), tx, ty);
        g.Limb(trunk, WoodLight, 11 * size);
        for (int i = 1; i < 9; i++)
        {
            // Rings sit at ninths of the trunk, leaving out both ends. x and y repeat by hand the
            // quadratic curve given to QuadTo above, so its control point must change in both
            // places. For the first palm, i = 3 gives about (148.9, 143.8).
            float t = i / 9f;
            float x = ((1 - t) * (1 - t) * bx) + (2 * (1 - t) * t * (bx - (lean * 6))) + (t * t * tx);
            float y = ((1 - t) * (1 - t) * by) + (2 * (1 - t) * t * (by - (80 * size))) + (t * t * ty);
            g.Line2(x - (6 * size), y, x + (6 * size), y - (2 * size), Alpha(WoodDeep, 0.8f), 1.6f);
        }
        float[] angles = [-170, -130, -95, -60, -20, 15];
        foreach (float a in angles)
        {
            float r = a * MathF.PI / 180;
            float len = 62 * size;
            // y grows downward, so negative angles point up. The rise is flattened to 0.6 and then
            // lowered by 0.35 of the length, so the leaf droops: at -95 degrees and size 1 the tip
            // ends only about 15 units above the crown.
            float ex = tx + (MathF.Cos(r) * len), ey = ty + (MathF.Sin(r) * len * 0.6f) + (len * 0.35f);
            float mx = tx + (MathF.Cos(r) * len * 0.5f), my = ty + (MathF.Sin(r) * len * 0.5f) - (8 * size);
            // A vector 9 × size long at right angles to the leaf. Adding it on the way out and
            // subtracting it on the way back gives the leaf its width.
            float nx = -MathF.Sin(r) * 9 * size, ny = MathF.Cos(r) * 9 * size;
            using var leaf = new SKPath();
            leaf.MoveTo(tx, ty);
            leaf.QuadTo(mx + nx, my + ny, ex, ey);
            leaf.QuadTo(mx - nx, my - ny - (4 * size), tx, ty);
            leaf.Close();
            g.Shape(leaf, a < -90 ? LeafDark : Leaf, 0.8f);
            using var rib = new SKPath();
            rib.MoveTo(tx, ty);
            rib.QuadTo(mx, my - (2 * size), ex, ey);
            using var rp = Gfx.Stroke(Alpha(LeafDark, 0.9f), 1.4f);
            g.C.DrawPath(rib, rp);
        }
        // Drawn after the leaves, so the nuts cover the point where these join.
        foreach (var (dx, dy) in new[] { (-5f, 6f), (5f, 7f), (0f, 11f) })
        {
            using var nut = Gfx.Circle(tx + (dx * size), ty + (dy * size), 5 * size);
            g.Shape(nut, WoodDeep);
        }
    }

    private static void DrawSnowflake(Gfx g)
    {
        using var arms = new SKPath();
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3;
            // An arm reaches 13 units from the centre and the widest stroke adds 2.1, so the flake
            // stays within the 16 units to the image's edge.
            float cx = 16 + (MathF.Cos(a) * 13), cy = 16 + (MathF.Sin(a) * 13);
            arms.MoveTo(16, 16);
            arms.LineTo(cx, cy);
            float bx = 16 + (MathF.Cos(a) * 8), by = 16 + (MathF.Sin(a) * 8);
            foreach (float s in new[] { -0.6f, 0.6f })
            {
                arms.MoveTo(bx, by);
                arms.LineTo(bx + (MathF.Cos(a + s) * 4.5f), by + (MathF.Sin(a + s) * 4.5f));
            }
        }
        // The same path is stroked twice, wide and dark and then narrower in white, which leaves a
        // rim 1 unit wide to set the flake off from a pale sky.
        using (var edge = Gfx.Stroke(Alpha(SeaDeep, 0.8f), 4.2f))
            g.C.DrawPath(arms, edge);
        using (var core = Gfx.Stroke(SKColors.White, 2.2f))
            g.C.DrawPath(arms, core);
        g.Disc(16, 16, 2.6f, SKColors.White);
    }

    /// <summary>
    /// variant picks the seed and the number of puffs, 4, 5 or 6; the other measures are fractions
    /// of w and h, so the shape fits any size.
    /// </summary>
    private static void DrawCloud(Gfx g, float w, float h, int variant)
    {
        var rng = new Rng((uint)(31 + variant));
        using var p = new SKPath();
        int puffs = 4 + variant;
        float baseY = h * 0.78f;
        for (int i = 0; i < puffs; i++)
        {
            float t = (i + 0.5f) / puffs;
            float x = w * (0.12f + (0.76f * t));
            // The sine makes the middle puffs the largest and the outer ones smaller. The random
            // part is taken once a puff.
            float r = h * (0.2f + (0.14f * MathF.Sin(t * MathF.PI)) + (rng.Next() * 0.06f));
            p.AddCircle(x, baseY - (r * 0.6f), r);
        }
        p.AddRoundRect(new SKRect(w * 0.06f, baseY - (h * 0.22f), w * 0.94f, baseY + (h * 0.14f)), h * 0.18f, h * 0.18f);
        // Merging the puffs leaves only the outer contour for the edge stroke below; unmerged, the
        // circles' arcs would show inside the cloud. If Simplify fails and returns null, a plain
        // copy is used.
        using var shape = p.Simplify() ?? new SKPath(p);
        using (var fill = Gfx.Fill())
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, baseY + (h * 0.14f)),
                [SKColors.White, Cloud, CloudShade], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            g.C.DrawPath(shape, fill);
        }
        // The copy cut away is moved up and to the left, so what remains is a shadow along the
        // lower right.
        g.Crescent(shape, -g.Line * 2.5f, -g.Line * 2.5f, Alpha(CloudShade, 0.8f));
        using var edge = Gfx.Stroke(Alpha(Ink, 0.35f), g.Line);
        g.C.DrawPath(shape, edge);
    }
}
