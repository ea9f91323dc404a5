/*
 * Paints the game's title as one 720 × 260 UI sprite, in reference pixels. Draw lays down the
 * ribbon first, then stacks the lettering over it from the deepest extrusion layer to the gold
 * face, and ends with two sparkles. One path made from the text feeds the extrusion, edge, fill
 * and highlights, so they stay aligned whatever size the font ends up.
 */
using SkiaSharp;
using static BarrelDeck.AssetGen.Art.Palette;

namespace BarrelDeck.AssetGen.Art;

/// <summary>The "Barrel Deck" logo: gold lettering with a thick ink edge and a wooden
/// extrusion, over a red ribbon with a barrel at each end.</summary>
internal static class TitleArt
{
    public static void Add(SpriteList s, Fonts fonts) => s.Ui("title", 720, 260, g => Draw(g, fonts));

    private static void Draw(Gfx g, Fonts fonts)
    {
        Ribbon(g);
        const string text = "Barrel Deck";
        float size = 132;
        using var font = new SKFont(fonts.Display, size) { Subpixel = true };
        // Shrinks the font by 2 until the text fits 640 px, leaving at least 40 px on either side
        // of the 720 px sprite.
        while (font.MeasureText(text) > 640)
            font.Size = size -= 2;
        float width = font.MeasureText(text);
        using var letters = font.GetTextPath(text, new SKPoint((720 - width) / 2, 150));
        // Extrusion: the letters stacked down-right in dark wood.
        for (int i = 8; i >= 1; i--)
        {
            // Transform changes a path in place, so each layer works on a copy and letters stays
            // where it is. The furthest layer, 4.8 right and 8.8 down, goes first and is darkest;
            // nearer ones cover it.
            using var layer = new SKPath(letters);
            layer.Transform(SKMatrix.CreateTranslation(i * 0.6f, i * 1.1f));
            using var p = Gfx.Stroke(Ink, 11);
            g.C.DrawPath(layer, p);
            g.Flat(layer, Darken(WoodDark, i / 16f));
        }
        // Half of the 11 px stroke falls inside the letters and is hidden by the gold fill,
        // leaving a 5.5 px rim.
        using (var edge = Gfx.Stroke(Ink, 11))
            g.C.DrawPath(letters, edge);
        using (var fill = Gfx.Fill())
        {
            var b = letters.Bounds;
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom),
                [FireHot, Gold, GoldDark], [0.05f, 0.5f, 1f], SKShaderTileMode.Clamp);
            g.C.DrawPath(letters, fill);
        }
        g.Crescent(letters, -3, -3, Alpha(Darken(GoldDark, 0.2f), 0.6f));
        g.Crescent(letters, 2.5f, 2.5f, Alpha(SKColors.White, 0.75f));
        using (var thin = Gfx.Stroke(Darken(GoldDark, 0.4f), 2))
            g.C.DrawPath(letters, thin);
        Sparkle(g, 118, 52, 13);
        Sparkle(g, 610, 96, 9);
    }

    private static void Ribbon(Gfx g)
    {
        foreach (int side in new[] { -1, 1 })
        {
            float x0 = side < 0 ? 40 : 680, x1 = side < 0 ? 120 : 600;
            // The last point, 22 px in from the outer end, cuts the swallowtail notch. The inner
            // ends reach under the band, which starts at x = 96 and ends at 624, so the joins are
            // hidden.
            using var tail = Gfx.Poly(x0, 168, x1, 160, x1, 226, x0, 232, x0 + (side * -22), 200);
            g.Shape(tail, RedDark);
        }
        using var band = new SKPath();
        band.MoveTo(96, 150);
        band.QuadTo(360, 190, 624, 150);
        band.LineTo(624, 214);
        band.QuadTo(360, 254, 96, 214);
        band.Close();
        g.Shape(band, Red, 1.2f);
        using var stitch = new SKPath();
        stitch.MoveTo(104, 160);
        stitch.QuadTo(360, 200, 616, 160);
        stitch.MoveTo(104, 205);
        stitch.QuadTo(360, 245, 616, 205);
        using var p = Gfx.Stroke(Alpha(Gold, 0.85f), 2.5f);
        p.PathEffect = SKPathEffect.CreateDash([8, 6], 0);
        g.C.DrawPath(stitch, p);
        // Tiny skull-and-bones seal in the middle of the ribbon.
        using var seal = Gfx.Circle(360, 214, 16);
        g.Shape(seal, Flag);
        using var skull = Gfx.Smooth(352, 210, 360, 204, 368, 210, 366, 218, 354, 218);
        g.Shape(skull, Cream, 0.5f);
        g.Disc(356.5f, 212, 2, Flag);
        g.Disc(363.5f, 212, 2, Flag);
    }

    private static void Sparkle(Gfx g, float x, float y, float r)
    {
        using var star = new SKPath();
        // Each side bends towards the centre, its control point, and passes a quarter of r from it
        // on both axes. That gives thin points.
        star.MoveTo(x, y - r);
        star.QuadTo(x, y, x + r, y);
        star.QuadTo(x, y, x, y + r);
        star.QuadTo(x, y, x - r, y);
        star.QuadTo(x, y, x, y - r);
        star.Close();
        g.Flat(star, SKColors.White);
        using var edge = Gfx.Stroke(Alpha(Ink, 0.5f), 1.5f);
        g.C.DrawPath(star, edge);
    }
}
