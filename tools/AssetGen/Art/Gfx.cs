using SkiaSharp;

namespace BarrelDeck.AssetGen.Art;

/// <summary>The house brush: cel-shaded fills lit from the top-left and one outline weight.
/// Drawing happens in a sprite's own design units; <see cref="Line"/> is the outline width in them.</summary>
internal sealed class Gfx(SKCanvas canvas, float line)
{
    public SKCanvas C { get; } = canvas;

    /// <summary>Outline width in the current design units.</summary>
    public float Line { get; } = line;

    /// <summary>A lit shape: gradient body, a shadow crescent bottom-right, a highlight
    /// crescent top-left, then the outline.</summary>
    public void Shape(SKPath path, SKColor color, float depth = 1f, bool outline = true)
    {
        Body(path, color, depth);
        if (outline)
            Outline(path);
    }

    /// <summary>The shading of <see cref="Shape"/> without the outline.</summary>
    public void Body(SKPath path, SKColor color, float depth = 1f)
    {
        var b = path.Bounds;
        using (var p = Fill())
        {
            p.Shader = SKShader.CreateLinearGradient(
                new SKPoint(b.Left, b.Top), new SKPoint(b.Right, b.Bottom),
                [Palette.Lighten(color, 0.10f * depth), Palette.Darken(color, 0.12f * depth)],
                SKShaderTileMode.Clamp);
            C.DrawPath(path, p);
        }
        float k = Math.Clamp(Math.Min(b.Width, b.Height) * 0.12f, Line * 0.8f, Line * 3.5f) * depth;
        Crescent(path, -k, -k, Palette.Alpha(Palette.Darken(color, 0.35f), 0.55f));
        Crescent(path, k * 0.7f, k * 0.7f, Palette.Alpha(Palette.Lighten(color, 0.45f), 0.5f));
    }

    /// <summary>Fills what of <paramref name="path"/> is left once a copy shifted by (dx, dy) is cut away.</summary>
    public void Crescent(SKPath path, float dx, float dy, SKColor color)
    {
        using var moved = new SKPath(path);
        moved.Transform(SKMatrix.CreateTranslation(dx, dy));
        using var rest = path.Op(moved, SKPathOp.Difference);
        if (rest is null)
            return;
        using var p = Fill(color);
        C.DrawPath(rest, p);
    }

    public void Outline(SKPath path, float widthScale = 1f)
    {
        using var p = Stroke(Palette.Ink, Line * widthScale);
        C.DrawPath(path, p);
    }

    public void Flat(SKPath path, SKColor color)
    {
        using var p = Fill(color);
        C.DrawPath(path, p);
    }

    /// <summary>A limb or rope: an inked stroke with a coloured core and a light streak on its upper-left side.</summary>
    public void Limb(SKPath path, SKColor color, float width)
    {
        using (var ink = Stroke(Palette.Ink, width + (2 * Line)))
            C.DrawPath(path, ink);
        using var core = Stroke(color, width);
        C.DrawPath(path, core);
        using var lit = Stroke(Palette.Alpha(Palette.Lighten(color, 0.35f), 0.6f), width * 0.3f);
        using var moved = new SKPath(path);
        moved.Transform(SKMatrix.CreateTranslation(-width * 0.18f, -width * 0.18f));
        C.Save();
        using (var clip = core.GetFillPath(path))
            C.ClipPath(clip, antialias: true);
        C.DrawPath(moved, lit);
        C.Restore();
    }

    public void Line2(float x0, float y0, float x1, float y1, SKColor color, float width)
    {
        using var p = Stroke(color, width);
        C.DrawLine(x0, y0, x1, y1, p);
    }

    public void Disc(float x, float y, float r, SKColor color)
    {
        using var p = Fill(color);
        C.DrawCircle(x, y, r, p);
    }

    public static SKPaint Fill(SKColor? color = null) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        Color = color ?? SKColors.White,
    };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        Color = color,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKPath Circle(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
    }

    public static SKPath Oval(float x, float y, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(x - rx, y - ry, x + rx, y + ry));
        return p;
    }

    public static SKPath Round(float l, float t, float r, float b, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(l, t, r, b), radius, radius);
        return p;
    }

    public static SKPath Poly(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2)
            p.LineTo(xy[i], xy[i + 1]);
        p.Close();
        return p;
    }

    /// <summary>A closed path through the points with rounded corners (a smooth blob).</summary>
    public static SKPath Smooth(params float[] xy)
    {
        int n = xy.Length / 2;
        var p = new SKPath();
        SKPoint Pt(int i) => new(xy[(i % n) * 2], xy[((i % n) * 2) + 1]);
        SKPoint Mid(int i) { var a = Pt(i); var b = Pt(i + 1); return new((a.X + b.X) / 2, (a.Y + b.Y) / 2); }
        p.MoveTo(Mid(0));
        for (int i = 1; i <= n; i++)
            p.QuadTo(Pt(i), Mid(i));
        p.Close();
        return p;
    }
}
