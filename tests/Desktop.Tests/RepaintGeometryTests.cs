using BarrelDeck.Platform.Desktop;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BarrelDeck.Desktop.Tests;

/// <summary>Painting in part cuts quads to the changed tiles and repaints those tiles only: a cut quad
/// must cover exactly its part inside the cut and look the same at every pixel there, and the tiles must
/// cover every changed pixel with rectangles that never overlap.</summary>
public sealed class RepaintGeometryTests
{
    private static VertexPositionColorTexture V(float x, float y, float u, float v, Color c) => new(new Vector3(x, y, 0), c, new Vector2(u, v));

    private static QuadList Quad(Vector2 centre, Vector2 half, float degrees, Color tl, Color tr, Color bl, Color br, bool mirrored = false)
    {
        float a = MathHelper.ToRadians(degrees), cos = MathF.Cos(a), sin = MathF.Sin(a);
        // A quarter turn or a half is exact, as a sprite drawn upside down is.
        if (degrees % 90 == 0) (cos, sin) = (MathF.Round(cos), MathF.Round(sin));
        Vector2 At(float x, float y) => centre + new Vector2(x * cos - y * sin, x * sin + y * cos);
        var (p0, p1, p2, p3) = (At(-half.X, -half.Y), At(half.X, -half.Y), At(-half.X, half.Y), At(half.X, half.Y));
        float u0 = mirrored ? 0.7f : 0.2f, u1 = mirrored ? 0.2f : 0.7f;
        var list = new QuadList();
        list.Add(null!, V(p0.X, p0.Y, u0, 0.1f, tl), V(p1.X, p1.Y, u1, 0.1f, tr), V(p2.X, p2.Y, u0, 0.6f, bl), V(p3.X, p3.Y, u1, 0.6f, br));
        return list;
    }

    private static readonly Color s_w = Color.White, s_r = new(200, 40, 10, 255), s_g = new(10, 220, 60, 180), s_b = new(0, 0, 255, 90);

    private static readonly Dictionary<string, (QuadList Quad, Rectangle Cut)> s_cuts = new()
    {
        ["upright, half outside"] = (Quad(new(40, 40), new(30, 20), 0, s_w, s_w, s_w, s_w), new Rectangle(32, 16, 64, 64)),
        ["upright, mirrored, inside"] = (Quad(new(60, 60), new(10, 8), 0, s_r, s_r, s_g, s_g, mirrored: true), new Rectangle(32, 32, 64, 64)),
        ["upright, turned half round"] = (Quad(new(50, 50), new(40, 25), 180, s_r, s_g, s_r, s_g), new Rectangle(48, 32, 32, 48)),
        ["wholly outside"] = (Quad(new(10, 10), new(5, 5), 0, s_w, s_w, s_w, s_w), new Rectangle(32, 32, 16, 16)),
    };

    public static TheoryData<string> Cuts() => [.. s_cuts.Keys];

    /// <summary>Quads that would be cut along slanted edges, which the rasteriser rounds to its grid
    /// on their own: they are painted whole instead.</summary>
    private static readonly Dictionary<string, QuadList> s_uncut = new()
    {
        ["turned 30 degrees"] = Quad(new(50, 45), new(35, 15), 30, s_w, s_r, s_g, s_b),
        ["turned a hair"] = Quad(new(50, 45), new(35, 15), 0.01f, s_w, s_w, s_w, s_w),
        ["four-corner colours"] = Quad(new(50, 50), new(30, 30), 0, s_w, s_r, s_g, s_b),
        ["no width"] = Quad(new(50, 50), new(0, 30), 0, s_w, s_w, s_w, s_w),
    };

    [Fact]
    public void OnlyUprightEvenlyShadedQuadsAreCut()
    {
        foreach (var (name, (quad, _)) in s_cuts)
            Assert.True(QuadClipper.CutsExactly(quad, 0), $"{name} is not cut");
        foreach (var (name, quad) in s_uncut)
            Assert.False(QuadClipper.CutsExactly(quad, 0), $"{name} is cut");
    }

    [Fact]
    public void EveryTileUnderAQuadPaintedWholeIsRepaintedWhenOneOfThemIs()
    {
        const int T = DirtyTiles.Tile;
        var frame = new QuadList();
        void Add(QuadList one) => frame.Add(one, 0);
        // A turned quad reaching only into the tiles of the next, which reaches into the changed tile
        // (so it is found on a second round), a third far from both, and an upright quad over the
        // change, which is cut instead.
        Add(Quad(new(70, 44), new(14, 8), -35, s_w, s_w, s_w, s_w));
        Add(Quad(new(40, 20), new(12, 6), 20, s_w, s_w, s_w, s_w));
        Add(Quad(new(180, 80), new(8, 8), 45, s_w, s_w, s_w, s_w));
        Add(Quad(new(20, 30), new(18, 40), 0, s_w, s_w, s_w, s_w));
        var tiles = new DirtyTiles();
        tiles.Clear(200, 100);
        tiles.Mark(2, 2, 30, 12);

        Assert.True(tiles.MarkUnderUncut(frame, 0));

        for (int q = 0; q < 3; q++)
        {
            var (l, t, r, b) = frame.Bounds(q);
            bool touched = tiles.Touches(l, t, r, b);
            Assert.True(touched == q < 2, $"quad {q} is {(touched ? "" : "not ")}repainted");
            // Marking it again adds nothing: every tile under it is marked already.
            if (touched) Assert.False(tiles.Mark(l, t, r, b), $"quad {q} is repainted only in part");
        }
        // The upright quad's tiles below the first change are left alone: it is cut to the change.
        Assert.False(tiles.Touches(2, 2 * T + 2, 3, 3 * T), "the upright quad's tiles were all marked");
    }

    [Theory]
    [MemberData(nameof(Cuts))]
    public void ACutQuadLooksTheSameInsideTheCutAndPaintsNothingOutside(string name)
    {
        var (quad, cut) = s_cuts[name];
        var pieces = new QuadList();
        QuadClipper.Clip(quad, 0, cut, pieces);
        for (float y = 0.37f; y < 110; y += 1.3f)
            for (float x = 0.61f; x < 110; x += 1.3f)
            {
                var p = new Vector2(x, y);
                var original = Sample(quad, 0, p);
                (Vector2 Uv, Vector4 Colour)? piece = null;
                for (int q = 0; q < pieces.Count && piece == null; q++) piece = Sample(pieces, q, p);
                bool inside = cut.Contains(p);
                Assert.True(piece == null || inside, $"{name}: the cut paints {p}, outside {cut}");
                if (!inside) continue;
                Assert.True(original.HasValue == piece.HasValue, $"{name}: at {p} the quad {(original.HasValue ? "paints" : "does not paint")} but its cut {(piece.HasValue ? "does" : "does not")}");
                if (original is not { } o || piece is not { } c) continue;
                Assert.True(Vector2.Distance(o.Uv, c.Uv) < 1e-3f, $"{name}: texture at {p} is {c.Uv}, not {o.Uv}");
                // Cut corners keep their colours in 8 bits, as every vertex does.
                var d = o.Colour - c.Colour;
                float worst = 255 * MathF.Max(MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)), MathF.Max(MathF.Abs(d.Z), MathF.Abs(d.W)));
                Assert.True(worst <= FrameCheck.CornerRounding, $"{name}: colour at {p} is {c.Colour}, not {o.Colour}");
            }
    }

    /// <summary>What a quad paints at a point, as the rasteriser does: its triangle (tl, tr, bl) or (tr, br, bl), interpolated.</summary>
    private static (Vector2 Uv, Vector4 Colour)? Sample(QuadList list, int quad, Vector2 p)
    {
        var v = list.Vertices;
        int i = quad * 4;
        return InTriangle(v[i], v[i + 1], v[i + 2], p) ?? InTriangle(v[i + 1], v[i + 3], v[i + 2], p);
    }

    private static (Vector2, Vector4)? InTriangle(VertexPositionColorTexture a, VertexPositionColorTexture b, VertexPositionColorTexture c, Vector2 p)
    {
        Vector2 pa = new(a.Position.X, a.Position.Y), pb = new(b.Position.X, b.Position.Y), pc = new(c.Position.X, c.Position.Y);
        float area = Cross(pb - pa, pc - pa);
        if (MathF.Abs(area) < 1e-6f) return null;
        float wa = Cross(pb - p, pc - p) / area, wb = Cross(pc - p, pa - p) / area, wc = 1 - wa - wb;
        if (wa < 0 || wb < 0 || wc < 0) return null;
        return (a.TextureCoordinate * wa + b.TextureCoordinate * wb + c.TextureCoordinate * wc,
            a.Color.ToVector4() * wa + b.Color.ToVector4() * wb + c.Color.ToVector4() * wc);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    [Fact]
    public void ChangedTilesAreCoveredByRectanglesThatNeverOverlapAndNothingElse()
    {
        var tiles = new DirtyTiles();
        tiles.Clear(200, 100);
        Assert.False(tiles.Any);
        var marks = new (float L, float T, float R, float B)[]
        {
            (20, 20, 40, 30), (24, 36, 40, 60), (150, 5, 151, 6), (-50, 90, 10, 500), (190, -20, 300, 3),
            (float.NaN, 0, 10, 10), (50, 50, 50, 60),
        };
        foreach (var (l, t, r, b) in marks) tiles.Mark(l, t, r, b);
        tiles.Join();
        const int T = DirtyTiles.Tile;
        var covered = new int[200, 100];
        for (int i = 0; i < tiles.RectCount; i++)
        {
            var r = tiles.Rect(i);
            Assert.True(r.Left >= 0 && r.Top >= 0 && r.Right <= 200 && r.Bottom <= 100, $"{r} leaves the screen");
            for (int y = r.Top; y < r.Bottom; y++)
                for (int x = r.Left; x < r.Right; x++)
                    covered[x, y]++;
        }
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 200; x++)
            {
                Assert.True(covered[x, y] <= 1, $"({x}, {y}) is painted {covered[x, y]} times");
                // Every pixel of a real mark (the NaN and the empty one are none) is repainted.
                bool marked = marks.Take(5).Any(m => x >= m.L && x < m.R && y >= m.T && y < m.B);
                Assert.True(!marked || covered[x, y] == 1, $"({x}, {y}) changed but is not repainted");
            }
        // Nothing but the tiles the real marks touch, with a pixel to spare, is repainted.
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 200; x++)
            {
                int cx = x / T * T, cy = y / T * T;
                bool touched = marks.Take(5).Any(m => m.R + 1 >= cx && m.L - 1 < cx + T && m.B + 1 >= cy && m.T - 1 < cy + T);
                Assert.True(touched == (covered[x, y] == 1), $"({x}, {y}) is {(touched ? "in" : "outside")} a touched tile but {(covered[x, y] == 1 ? "is" : "is not")} repainted");
            }
        Assert.True(tiles.RectCount < 8, $"{tiles.RectCount} rectangles");
    }
}
