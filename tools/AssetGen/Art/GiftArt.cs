/*
 * Registers the gift pictures and paints them, each on a 64 by 64 unit canvas centred at 32. The
 * local helper in Add wraps each painter so that the round tile is laid down first and the picture
 * goes on top. The painters run later, at rendering, and share no state but the Gfx they are
 * given. Within each one, later shapes cover earlier ones, so the order of the calls is part of
 * the picture.
 */
using SkiaSharp;
using static BarrelDeck.AssetGen.Art.Palette;

namespace BarrelDeck.AssetGen.Art;

/// <summary>64 px pictures of the viewers' gifts that do something, for the streamer's legend and
/// toasts: each on a dark round tile so it reads over the sky and the sea.</summary>
internal static class GiftArt
{
    public static void Add(SpriteList s, Fonts fonts)
    {
        void Gift(string name, Action<Gfx> draw) => s.Ui(name, 64, 64, g =>
        {
            Tile(g);
            draw(g);
        });
        Gift("gift_weights", Weights);
        Gift("gift_football", g =>
        {
            g.C.Save();
            // Scaling comes after the shift, so a point p lands at 9 + p * 46 / 60: the span 0 to
            // 60 becomes 9 to 55, centred on the tile. Restore undoes both.
            g.C.Translate(9, 9);
            g.C.Scale(46f / 60f);
            ThingsArt.Football(g);
            g.C.Restore();
        });
        Gift("gift_tiktok", Note);
        Gift("gift_lightning", Lightning);
        Gift("gift_gg", g => GG(g, fonts));
        Gift("gift_rose", Rose);
    }

    private static void Tile(Gfx g)
    {
        // The shadow sits 1 unit right and 3 down, so only a rim shows under the tile; at radius
        // 29 its lower edge just touches y = 64.
        using (var drop = Gfx.Circle(33, 35, 29))
            g.Flat(drop, Alpha(Ink, 0.35f));
        using var tile = Gfx.Circle(32, 32, 29);
        g.Shape(tile, Navy, 0.6f);
    }

    private static void Weights(Gfx g)
    {
        using (var bar = Gfx.Round(7, 29.5f, 57, 34.5f, 2))
            g.Shape(bar, IronLight, 0.6f);
        foreach (int side in new[] { -1, 1 })
        {
            // The big plates are centred at x = 17 and 47, the small ones 7 further out at 10 and
            // 54, where their outer sides meet the ends of the bar.
            float c = 32 + (side * 15);
            using (var big = Gfx.Round(c - 4, 16, c + 4, 48, 3))
                g.Shape(big, RedDark, 0.8f);
            float o = c + (side * 7);
            using var small = Gfx.Round(o - 3, 21, o + 3, 43, 2.5f);
            g.Shape(small, Darken(Iron, 0.1f), 0.8f);
        }
    }

    /// <summary>A beamed pair of quavers, drawn twice offset in cyan and magenta under a white one.</summary>
    private static void Note(Gfx g)
    {
        static SKPath Quavers(float dx, float dy)
        {
            var p = new SKPath();
            p.AddOval(new SKRect(13 + dx, 38 + dy, 27 + dx, 49 + dy));
            p.AddOval(new SKRect(35 + dx, 33 + dy, 49 + dx, 44 + dy));
            p.AddRect(new SKRect(23 + dx, 17 + dy, 27.5f + dx, 44 + dy));
            p.AddRect(new SKRect(44.5f + dx, 12 + dy, 49 + dx, 39 + dy));
            using var beam = Gfx.Poly(23 + dx, 17 + dy, 49 + dx, 12 + dy, 49 + dx, 19 + dy, 23 + dx, 24 + dy);
            p.AddPath(beam);
            // Merges heads, stems and beam into one path, which the caller has to dispose.
            var simple = p.Simplify() ?? new SKPath(p);
            p.Dispose();
            return simple;
        }
        // The coloured copies are shifted opposite ways, so once the white one covers the middle
        // only their fringes remain visible.
        using (var cyan = Quavers(-2.5f, -1.5f))
            g.Flat(cyan, new SKColor(0x25, 0xf4, 0xee));
        using (var magenta = Quavers(2.5f, 1.5f))
            g.Flat(magenta, new SKColor(0xfe, 0x2c, 0x55));
        using var white = Quavers(0, 0);
        g.Flat(white, SKColors.White);
    }

    private static void Lightning(Gfx g)
    {
        using var bolt = Gfx.Poly(38, 6, 17, 36, 30, 36, 24, 58, 47, 26, 34, 26, 41, 6);
        g.Shape(bolt, Fire, 0.9f);
        g.Line2(36, 10, 24, 31, Alpha(FireHot, 0.9f), 2f);
    }

    private static void GG(Gfx g, Fonts fonts)
    {
        using var font = new SKFont(fonts.Body, 28) { Subpixel = true };
        float width = font.MeasureText("GG");
        // Lettering becomes a path so that Shape can shade it. The measured width centres it: at a
        // width of 40 it would run from x = 12 to 52. The 42 is the baseline, not the top.
        using var text = font.GetTextPath("GG", new SKPoint(32 - (width / 2), 42));
        g.Shape(text, Gold, 0.4f, outline: false);
    }

    private static void Rose(Gfx g)
    {
        using (var stem = new SKPath())
        {
            stem.MoveTo(32, 36);
            stem.QuadTo(30, 48, 33, 58);
            g.Limb(stem, LeafDark, 3.2f);
        }
        using (var leaf = Gfx.Smooth(32, 48, 22, 42, 18, 50, 30, 51))
            g.Shape(leaf, Leaf, 0.6f);
        // The bloom reaches down to y = 41 and hides the stem's upper end, which starts at 36.
        using (var bloom = Gfx.Circle(32, 26, 15))
            g.Shape(bloom, Red, 1f);
        using (var inner = Gfx.Circle(32, 25, 9))
            g.Shape(inner, RedDark, 0.6f, outline: false);
        using var swirl = new SKPath();
        // Starts at the upper left and sweeps 250 degrees clockwise to the bottom, leaving the
        // spiral open at the lower left.
        swirl.AddArc(new SKRect(27, 20, 37, 30), 200, 250);
        using var p = Gfx.Stroke(Alpha(Lighten(Red, 0.4f), 0.9f), 2f);
        g.C.DrawPath(swirl, p);
    }
}
