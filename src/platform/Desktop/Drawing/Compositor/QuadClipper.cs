using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Cuts a quad to the part inside a screen rectangle, keeping what each pixel of that part
/// looks like: positions, colours and texture coordinates are interpolated as the rasteriser does. An
/// upright quad with evenly varying colours stays one quad; any other is cut as its two triangles.</summary>
internal static class QuadClipper
{
    /// <summary>Adds to <paramref name="into"/> the part of quad <paramref name="quad"/> of
    /// <paramref name="from"/> inside <paramref name="clip"/>.</summary>
    public static void Clip(QuadList from, int quad, Rectangle clip, QuadList into)
    {
        var v = from.Vertices;
        int i = quad * 4;
        ref readonly var tl = ref v[i];
        ref readonly var tr = ref v[i + 1];
        ref readonly var bl = ref v[i + 2];
        ref readonly var br = ref v[i + 3];
        var texture = from.Texture(quad);
        if (Upright(tl, tr, bl, br) && EvenColours(tl, tr, bl, br))
        {
            ClipUpright(texture, tl, tr, bl, br, clip, into);
            return;
        }
        // The rasteriser draws a quad as (tl, tr, bl) and (tr, br, bl).
        ClipTriangle(texture, tl, tr, bl, clip, into);
        ClipTriangle(texture, tr, br, bl, clip, into);
    }

    private static bool Upright(in VertexPositionColorTexture tl, in VertexPositionColorTexture tr,
        in VertexPositionColorTexture bl, in VertexPositionColorTexture br) =>
        tl.Position.Y == tr.Position.Y && bl.Position.Y == br.Position.Y && tl.Position.X == bl.Position.X && tr.Position.X == br.Position.X
        && tl.TextureCoordinate.Y == tr.TextureCoordinate.Y && bl.TextureCoordinate.Y == br.TextureCoordinate.Y
        && tl.TextureCoordinate.X == bl.TextureCoordinate.X && tr.TextureCoordinate.X == br.TextureCoordinate.X
        && tl.Position.X != tr.Position.X && tl.Position.Y != bl.Position.Y;

    /// <summary>True when colours vary linearly over the quad, so any part of it can be one quad again.</summary>
    private static bool EvenColours(in VertexPositionColorTexture tl, in VertexPositionColorTexture tr,
        in VertexPositionColorTexture bl, in VertexPositionColorTexture br) =>
        tl.Color.PackedValue == tr.Color.PackedValue && bl.Color.PackedValue == br.Color.PackedValue
        || tl.Color.PackedValue == bl.Color.PackedValue && tr.Color.PackedValue == br.Color.PackedValue;

    private static void ClipUpright(Texture2D texture, in VertexPositionColorTexture tl, in VertexPositionColorTexture tr,
        in VertexPositionColorTexture bl, in VertexPositionColorTexture br, Rectangle clip, QuadList into)
    {
        float x0 = tl.Position.X, x1 = tr.Position.X, y0 = tl.Position.Y, y1 = bl.Position.Y;
        float left = Math.Max(Math.Min(x0, x1), clip.Left), right = Math.Min(Math.Max(x0, x1), clip.Right);
        float top = Math.Max(Math.Min(y0, y1), clip.Top), bottom = Math.Min(Math.Max(y0, y1), clip.Bottom);
        if (left >= right || top >= bottom) return;
        if (x0 > x1) (left, right) = (right, left);
        if (y0 > y1) (top, bottom) = (bottom, top);
        float sl = (left - x0) / (x1 - x0), sr = (right - x0) / (x1 - x0);
        float st = (top - y0) / (y1 - y0), sb = (bottom - y0) / (y1 - y0);
        into.Add(texture, At(tl, tr, bl, br, sl, st, left, top), At(tl, tr, bl, br, sr, st, right, top),
            At(tl, tr, bl, br, sl, sb, left, bottom), At(tl, tr, bl, br, sr, sb, right, bottom));
    }

    private static VertexPositionColorTexture At(in VertexPositionColorTexture tl, in VertexPositionColorTexture tr,
        in VertexPositionColorTexture bl, in VertexPositionColorTexture br, float sx, float sy, float x, float y)
    {
        var top = Lerp(tl, tr, sx);
        var bottom = Lerp(bl, br, sx);
        var p = Lerp(top, bottom, sy);
        p.Position = new Vector3(x, y, 0);
        return p;
    }

    private static VertexPositionColorTexture Lerp(in VertexPositionColorTexture a, in VertexPositionColorTexture b, float t) =>
        new(Vector3.Lerp(a.Position, b.Position, t), Color.Lerp(a.Color, b.Color, t), Vector2.Lerp(a.TextureCoordinate, b.TextureCoordinate, t));

    private static void ClipTriangle(Texture2D texture, in VertexPositionColorTexture a, in VertexPositionColorTexture b,
        in VertexPositionColorTexture c, Rectangle clip, QuadList into)
    {
        Span<VertexPositionColorTexture> one = stackalloc VertexPositionColorTexture[8];
        Span<VertexPositionColorTexture> two = stackalloc VertexPositionColorTexture[8];
        one[0] = a; one[1] = b; one[2] = c;
        int n = 3;
        n = Cut(one, n, two, 0, clip.Left, keepAbove: true);
        n = Cut(two, n, one, 0, clip.Right, keepAbove: false);
        n = Cut(one, n, two, 1, clip.Top, keepAbove: true);
        n = Cut(two, n, one, 1, clip.Bottom, keepAbove: false);
        for (int k = 1; k + 1 < n; k++) into.Add(texture, one[0], one[k], one[k + 1], one[k + 1]);
    }

    /// <summary>One step of cutting a convex polygon by the line x (axis 0) or y (axis 1) = at.</summary>
    private static int Cut(ReadOnlySpan<VertexPositionColorTexture> poly, int n, Span<VertexPositionColorTexture> result, int axis, float at, bool keepAbove)
    {
        int m = 0;
        for (int k = 0; k < n; k++)
        {
            ref readonly var p = ref poly[k];
            ref readonly var q = ref poly[(k + 1) % n];
            float dp = (axis == 0 ? p.Position.X : p.Position.Y) - at, dq = (axis == 0 ? q.Position.X : q.Position.Y) - at;
            if (!keepAbove) { dp = -dp; dq = -dq; }
            if (dp >= 0) result[m++] = p;
            if ((dp >= 0) != (dq >= 0))
            {
                var cut = Lerp(p, q, dp / (dp - dq));
                // Exactly on the line, so neighbouring parts meet without a gap or an overlap.
                if (axis == 0) cut.Position.X = at; else cut.Position.Y = at;
                result[m++] = cut;
            }
        }
        return m;
    }
}
