using SkiaSharp;
using static BarrelDeck.AssetGen.Art.Palette;

namespace BarrelDeck.AssetGen.Art;

/// <summary>The HUD's twinkle: a sheet of 4 × 2 frames for particles drawn in the UI. Each row is one
/// twinkle from a spark to a full four-pointed star and back to a glint: the bottom row gold, the
/// top row frosty white.</summary>
internal static class SparkleArt
{
    public const int Frame = 64, TilesX = 4, TilesY = 2;

    public static void Add(SpriteList s) => s.Ui("sparkle_sheet", Frame * TilesX, Frame * TilesY, Sheet, line: 0);

    private static void Sheet(Gfx g)
    {
        for (int i = 0; i < TilesX; i++)
        {
            // Image rows run downward; the sheet's row 0 is the bottom one.
            Star(g, (i + 0.5f) * Frame, 1.5f * Frame, i, Gold, FireHot);
            Star(g, (i + 0.5f) * Frame, 0.5f * Frame, i, new SKColor(0xbf, 0xe6, 0xff), SKColors.White);
        }
    }

    private static void Star(Gfx g, float cx, float cy, int step, SKColor rim, SKColor core)
    {
        float[] reach = [0.35f, 0.75f, 1f, 0.55f];
        float r = reach[step] * Frame * 0.46f, waist = r * 0.22f;
        float turn = step * MathF.PI / 10;
        using (var glow = Gfx.Fill())
        {
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r * 0.9f,
                [Alpha(core, 0.55f), Alpha(rim, 0f)], [0f, 1f], SKShaderTileMode.Clamp);
            g.C.DrawCircle(cx, cy, r * 0.9f, glow);
        }
        var points = new float[16];
        for (int k = 0; k < 8; k++)
        {
            float a = turn + (k * MathF.PI / 4), d = k % 2 == 0 ? r : waist;
            points[2 * k] = cx + (d * MathF.Sin(a));
            points[(2 * k) + 1] = cy - (d * MathF.Cos(a));
        }
        using (var star = Gfx.Poly(points))
            g.Flat(star, rim);
        g.Disc(cx, cy, Math.Max(1.5f, waist * 1.1f), core);
    }
}
