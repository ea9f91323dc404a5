using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Cuts a quad to the part inside a screen rectangle, keeping what each pixel of that part
/// looks like. Only an upright quad whose colours vary evenly is cut (see <see cref="CutsExactly"/>):
/// its part is one upright quad again, whose edges are the quad's own or the rectangle's, on whole
/// pixels, so it covers exactly the pixels of the quad inside the rectangle. Any other quad would be
/// cut as its two triangles, along slanted edges through new corners that the rasteriser rounds to its
/// grid on their own: a pixel on such an edge would be painted by neither part, or by both.</summary>
internal static class QuadClipper
{
    /// <summary>True when quad <paramref name="quad"/> of <paramref name="list"/> can be cut exactly;
    /// any other is painted whole, over every tile it touches.</summary>
    public static bool CutsExactly(QuadList list, int quad)
    {
        var v = list.Vertices;
        int i = quad * 4;
        return Upright(v[i], v[i + 1], v[i + 2], v[i + 3]) && EvenColours(v[i], v[i + 1], v[i + 2], v[i + 3]);
    }

    /// <summary>Adds to <paramref name="into"/> the part of quad <paramref name="quad"/> of
    /// <paramref name="from"/> inside <paramref name="clip"/>; the quad is one that
    /// <see cref="CutsExactly"/>.</summary>
    public static void Clip(QuadList from, int quad, Rectangle clip, QuadList into)
    {
        var v = from.Vertices;
        int i = quad * 4;
        ClipUpright(from.Texture(quad), v[i], v[i + 1], v[i + 2], v[i + 3], clip, into);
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
}
