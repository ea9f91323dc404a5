/*
 * Registers three world sprites with a SpriteList and supplies the method that draws each one. The
 * drawings are stacks of shapes painted back to front, so the order of calls decides what covers
 * what. Tile must also match itself at opposite edges, which governs how its lines are placed.
 */
using SkiaSharp;
using static BarrelDeck.AssetGen.Art.Palette;

namespace BarrelDeck.AssetGen.Art;

/// <summary>The recoil test scene: a flintlock pistol, its muzzle flash and a seamless backdrop tile.</summary>
internal static class RecoilArt
{
    public static void Add(SpriteList s)
    {
        s.World("pistol", 1.2f, 0.6f, 128, 0.35f, 0.45f, 120, Pistol);
        s.World("muzzle_flash", 0.6f, 0.4f, 128, 0f, 0.5f, 60, MuzzleFlash);
        s.World("bg_tile", 2f, 2f, 64, 0.5f, 0.5f, 128, Tile);
    }

    private static void Pistol(Gfx g)
    {
        // Grip curls down-back from the lock, the barrel points right.
        using (var grip = Gfx.Smooth(22, 22, 44, 24, 46, 34, 32, 50, 18, 56, 8, 52, 12, 40))
            g.Shape(grip, WoodDark);
        using (var cap = Gfx.Oval(12, 52, 7, 5))
            g.Shape(cap, Gold);
        using (var stock = Gfx.Round(24, 18, 92, 30, 5))
            g.Shape(stock, Wood);
        using (var barrel = Gfx.Round(40, 12, 116, 22, 4))
            g.Shape(barrel, IronLight);
        // The highlight goes on before the bands, so that they cover it where they wrap the
        // barrel.
        g.Line2(48, 14.5f, 112, 14.5f, Alpha(SKColors.White, 0.6f), 1.5f);
        foreach (float x in new[] { 60f, 86f, 110f })
        {
            using var band = Gfx.Round(x, 10, x + 5, 24, 1.5f);
            g.Shape(band, Gold);
        }
        using (var lockPlate = Gfx.Round(28, 20, 46, 30, 3))
            g.Shape(lockPlate, Iron);
        using (var hammer = Gfx.Smooth(30, 20, 26, 10, 32, 6, 35, 12, 36, 20))
            g.Shape(hammer, Iron);
        using var guard = new SKPath();
        guard.MoveTo(36, 30);
        // The control point at y 44 pulls the curve down only to about y 37, level with the
        // trigger's tip.
        guard.QuadTo(40, 44, 54, 30);
        g.Limb(guard, Gold, 2.2f);
        using var trigger = new SKPath();
        trigger.MoveTo(44, 30);
        trigger.LineTo(42, 37);
        g.Limb(trigger, Iron, 2);
    }

    private static void MuzzleFlash(Gfx g)
    {
        using var outer = Gfx.Poly(0, 20, 20, 6, 24, 13, 44, 2, 38, 15, 60, 20, 38, 25, 44, 38, 24, 27, 20, 34);
        g.Shape(outer, Fire, 0.5f);
        using var inner = Gfx.Poly(2, 20, 18, 12, 30, 16, 46, 20, 30, 24, 18, 28);
        g.Flat(inner, FireHot);
        g.Disc(6, 20, 5, SKColors.White);
    }

    /// <summary>Planks of a cabin wall; every line wraps so the tile repeats without a seam.</summary>
    private static void Tile(Gfx g)
    {
        using (var p = Gfx.Fill(Darken(Wood, 0.15f)))
            g.C.DrawRect(0, 0, 128, 128, p);
        // The constant seed keeps the grain from depending on the time of the run.
        var rng = new Rng(11);
        for (int row = 0; row < 4; row++)
        {
            float y = row * 32;
            var shade = row % 2 == 0 ? Darken(Wood, 0.08f) : Darken(Wood, 0.22f);
            using (var plank = Gfx.Fill(shade))
                g.C.DrawRect(0, y + 1, 128, 30, plank);
            g.Line2(0, y + 3, 128, y + 3, Alpha(Lighten(Wood, 0.3f), 0.5f), 1.5f);
            g.Line2(0, y + 0.5f, 128, y + 0.5f, Alpha(Ink, 0.85f), 2.5f);
            // Staggers the joints: rows 0 to 3 give 10, 57, 104 and 23. Joints are not wrapped, so
            // they must stay inside 128.
            float joint = (row * 47 % 128) + 10;
            g.Line2(joint, y + 1, joint, y + 31, Alpha(Ink, 0.7f), 2f);
            g.Disc(joint - 5, y + 8, 1.6f, Alpha(Ink, 0.7f));
            g.Disc(joint - 5, y + 24, 1.6f, Alpha(Ink, 0.7f));
            for (int i = 0; i < 5; i++)
            {
                float gx = rng.Range(0, 128), gy = y + rng.Range(8, 26), len = rng.Range(14, 36);
                // Grain running past the right edge re-enters on the left: a line from 120 to 150
                // has a copy from -8 to 22.
                foreach (float off in new[] { -128f, 0f, 128f })
                    g.Line2(gx + off, gy, gx + len + off, gy, Alpha(Darken(Wood, 0.45f), 0.55f), 1.2f);
            }
        }
        // The top line spans -0.75 to 1.75 and loses its upper part at the tile's edge; this strip
        // supplies it from the tile above.
        g.Line2(0, 127.5f, 128, 127.5f, Alpha(Ink, 0.85f), 1f);
    }
}
