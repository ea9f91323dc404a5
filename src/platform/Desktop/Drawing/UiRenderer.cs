/*
 * Walks each canvas's object tree and turns images, labels and custom meshes into quads in the
 * batch, where a later quad lies over an earlier one. Draw sets the current canvas's scale and
 * origin, and the drawing and measuring methods read these two fields, so components that paint
 * through IUiPainter rely on the walk having reached their canvas. Labels take one of two ways:
 * plain ones through a font of a laddered raster size, outside text through its own shaped path.
 * Label fills set the batch's gradient and clear it afterwards, because other quads pass through
 * the same call. DrawNotice works in screen pixels and reads neither field.
 */
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Lays out and draws the scene's canvases in their sorting order: images (nine-sliced where
/// the sprite has a border, cut where partly filled), text labels and self-drawing components,
/// depth-first in hierarchy order. Canvas pixels become screen pixels through each canvas's origin and
/// scale, so a world canvas is drawn where the camera sees it. A canvas marked
/// <see cref="UiCanvas.BehindWorld"/> is drawn before the world, as its backdrop.</summary>
internal sealed class UiRenderer(QuadBatch batch, DesktopAssets assets, OutsideTextMeasure outsideText) : IUiPainter
{
    private readonly QuadBatch _batch = batch;
    private readonly OutsideTextPath _outside = new(batch, assets, outsideText);
    /// <summary>
    /// Screen pixels per canvas pixel, set together with _origin for each canvas drawn. Both keep
    /// the last canvas's values once Draw returns.
    /// </summary>
    private float _scale = 1;
    private System.Numerics.Vector2 _origin;

    /// <summary>Draws the canvases marked to go behind the world or, with <paramref name="behindWorld"/>
    /// false, the rest over it.</summary>
    public void Draw(Scene scene, System.Numerics.Vector2 screen, bool behindWorld = false)
    {
        // Layout runs on every call, before the loop reads the canvases' IsLaidOut, Scale and
        // Origin.
        scene.Ui.Layout(screen);
        foreach (var canvas in scene.Ui.Canvases)
        {
            // Comparing the two flags lets a canvas through in only one of the two passes, so
            // calling Draw once with each value paints it once.
            if (!canvas.IsActiveAndEnabled || !canvas.IsLaidOut || canvas.BehindWorld != behindWorld) continue;
            _scale = canvas.Scale;
            _origin = canvas.Origin;
            DrawObject(canvas.Owner);
        }
    }

    /// <summary>
    /// Paints the object's own components before its children, so children cover their parent and
    /// later siblings cover earlier ones. The object itself is not tested here: callers check that
    /// it is active.
    /// </summary>
    private void DrawObject(SceneObject o)
    {
        var components = o.Components;
        for (int k = 0; k < components.Count; k++)
        {
            var c = components[k];
            if (!c.Enabled || c.IsDestroyed) continue;
            // The first matching case wins, so an image or label that also implements IUiDrawable
            // is not asked to draw itself. Components of other kinds are passed over.
            switch (c)
            {
                case UiImage img: DrawImage(img); break;
                case TextLabel label: DrawText(label); break;
                case IUiDrawable custom: custom.Draw(this); break;
            }
        }
        // Testing ActiveSelf is enough, since the walk does not go below an inactive object.
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf && !children[i].IsDestroyed) DrawObject(children[i]);
    }

    /// <summary>
    /// With origin (100, 50) and scale 2, the rect (10, 5, 30, 20) becomes (120, 60, 60, 40).
    /// </summary>
    private (float X, float Y, float W, float H) ToScreen(UiRect r) =>
        (_origin.X + r.X * _scale, _origin.Y + r.Y * _scale, r.Width * _scale, r.Height * _scale);

    private void DrawImage(UiImage img)
    {
        // NaN counts as empty, because Math.Clamp would pass it through. Zero draws nothing, a
        // full image goes to DrawSprite with its nine-slice, and only amounts between are cut by
        // DrawFilled, which stretches the borders with the rest.
        float fill = float.IsNaN(img.FillAmount) ? 0 : Math.Clamp(img.FillAmount, 0, 1);
        if (fill >= 1) DrawSprite(img.DisplayedSprite, img.Rect, img.DisplayedColor);
        else if (fill > 0) DrawFilled(img.DisplayedSprite, img.Rect, img.DisplayedColor, fill, img.FillFrom);
    }

    public void DrawSprite(string sprite, UiRect rect, Rgba tint)
    {
        if (tint.A <= 0) return;
        var color = DesktopAssets.ToXna(tint);
        var (x, y, w, h) = ToScreen(rect);
        var region = assets.Region(sprite);
        if (region is not { } r || assets.AtlasTexture is not { } tex)
        {
            _batch.Add(assets.White, x, y, w, h, new Rectangle(0, 0, 1, 1), assets.AtlasTexture == null ? assets.StandIn(sprite, tint) : color);
            return;
        }
        if (r.Border is not { Length: 4 } b)
        {
            _batch.Add(tex, x, y, w, h, new Rectangle(r.X, r.Y, r.Width, r.Height), color);
            return;
        }
        // Nine-slice: corners keep their size (scaled with the canvas), edges and centre stretch.
        float l = b[0] * _scale, t = b[1] * _scale, rt = b[2] * _scale, bt = b[3] * _scale;
        // Shrinks all four borders by one factor when the rect is too small for them, so corners
        // keep their shape and do not overlap. Borders of 20 and 20 in a width of 30 give 0.75, so
        // 15 each and no middle. Math.Max(1, …) avoids dividing by zero when opposite borders are
        // both 0.
        float k = Math.Min(1, Math.Min(w / Math.Max(1, l + rt), h / Math.Max(1, t + bt)));
        l *= k; t *= k; rt *= k; bt *= k;
        // Four cut lines an axis, on screen and in the atlas, bound three columns and three rows.
        // Borders are ordered left, top, right, bottom; only the screen lines carry the canvas
        // scale.
        Span<float> xs = [x, x + l, x + w - rt, x + w];
        Span<float> ys = [y, y + t, y + h - bt, y + h];
        Span<int> sx = [r.X, r.X + b[0], r.X + r.Width - b[2], r.X + r.Width];
        Span<int> sy = [r.Y, r.Y + b[1], r.Y + r.Height - b[3], r.Y + r.Height];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                var src = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                // A border of 0 leaves a cell without texels, and borders wider than the sprite
                // leave a negative middle.
                if (src.Width <= 0 || src.Height <= 0) continue;
                _batch.Add(tex, xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row], src, color);
            }
    }

    /// <summary>Draws the part <paramref name="fill"/> of the sprite, cut from one edge (no nine-slice).</summary>
    private void DrawFilled(string sprite, UiRect rect, Rgba tint, float fill, FillOrigin from)
    {
        if (tint.A <= 0) return;
        var color = DesktopAssets.ToXna(tint);
        var (x, y, w, h) = ToScreen(rect);
        // Source values are in texels, and start as the whole of the one-texel white texture for a
        // sprite without a region.
        Texture2D tex = assets.White;
        float sx = 0, sy = 0, sw = 1, sh = 1;
        if (assets.Region(sprite) is { } r && assets.AtlasTexture is { } atlas)
        {
            tex = atlas;
            (sx, sy, sw, sh) = (r.X, r.Y, r.Width, r.Height);
        }
        else if (assets.AtlasTexture == null)
        {
            color = assets.StandIn(sprite, tint);
        }
        // Screen and source are cut by the same share, so the picture is uncovered rather than
        // squeezed. From the right with fill 0.25, a width of 200 moves x by 150 and leaves 50.
        // The start must move before the width shrinks, as it needs the full width.
        switch (from)
        {
            case FillOrigin.Left: w *= fill; sw *= fill; break;
            case FillOrigin.Right: x += w * (1 - fill); sx += sw * (1 - fill); w *= fill; sw *= fill; break;
            case FillOrigin.Top: h *= fill; sh *= fill; break;
            default: y += h * (1 - fill); sy += sh * (1 - fill); h *= fill; sh *= fill; break;
        }
        float tw = tex.Width, th = tex.Height;
        // The cut may fall within a texel, so fractional texture coordinates are passed instead of
        // a whole-number Rectangle.
        AddQuad(tex, x, y, w, h, sx / tw, sy / th, (sx + sw) / tw, (sy + sh) / th, color);
    }

    private void AddQuad(Texture2D tex, float x, float y, float w, float h, float u0, float v0, float u1, float v1, Color color)
    {
        var tl = new VertexPositionColorTexture(new Vector3(x, y, 0), color, new Vector2(u0, v0));
        var tr = new VertexPositionColorTexture(new Vector3(x + w, y, 0), color, new Vector2(u1, v0));
        var bl = new VertexPositionColorTexture(new Vector3(x, y + h, 0), color, new Vector2(u0, v1));
        var br = new VertexPositionColorTexture(new Vector3(x + w, y + h, 0), color, new Vector2(u1, v1));
        _batch.DrawQuad(tex, ref tl, ref tr, ref bl, ref br);
    }

    /// <summary>
    /// Takes vertices in fours, ordered bottom-left, top-left, top-right, bottom-right, and hands
    /// them on in the batch's order. One to three left over at the end are ignored.
    /// </summary>
    public void DrawQuads(string sprite, ReadOnlySpan<UiVertex> vertices, System.Numerics.Vector2 origin)
    {
        Texture2D tex = assets.White;
        float u0 = 0, v0 = 0, du = 1, dv = 1;
        if (assets.Region(sprite) is { } r && assets.AtlasTexture is { } atlas)
        {
            tex = atlas;
            (u0, v0, du, dv) = ((float)r.X / atlas.Width, (float)r.Y / atlas.Height, (float)r.Width / atlas.Width, (float)r.Height / atlas.Height);
        }
        else if (sprite.Length == 0)
        {
            (du, dv) = (0, 0);
        }
        for (int q = 0; q + 3 < vertices.Length; q += 4)
        {
            var bl = Vertex(vertices[q], origin, u0, v0, du, dv);
            var tl = Vertex(vertices[q + 1], origin, u0, v0, du, dv);
            var tr = Vertex(vertices[q + 2], origin, u0, v0, du, dv);
            var br = Vertex(vertices[q + 3], origin, u0, v0, du, dv);
            _batch.DrawQuad(tex, ref tl, ref tr, ref bl, ref br);
        }
    }

    private VertexPositionColorTexture Vertex(in UiVertex v, System.Numerics.Vector2 origin, float u0, float v0, float du, float dv)
    {
        // The origin is in canvas pixels with y down, but mesh positions have y up, hence the
        // minus below. At scale 2 and canvas origin 0, origin y 100 and vertex y 30 give screen y
        // 140.
        float x = _origin.X + (origin.X + v.Position.X) * _scale;
        float y = _origin.Y + (origin.Y - v.Position.Y) * _scale;
        // Mesh uv has v up; the atlas has v down.
        var uv = new Vector2(u0 + v.Uv0.X * du, v0 + (1 - v.Uv0.Y) * dv);
        return new VertexPositionColorTexture(new Vector3(x, y, 0), DesktopAssets.ToXna(v.Color), uv);
    }

    /// <summary>
    /// The font at its raster size and the factor that brings it to the wanted size: at most 1 up
    /// to GlyphSizes.Max, above 1 beyond it, as 320 pixels use a 160 font at 2. Null without fonts
    /// or for a size that is not finite.
    /// </summary>
    private (SpriteFontBase Font, float Scale)? FontFor(TextLabel label)
    {
        if (assets.Fonts is not { } fonts) return null;
        float size = Math.Max(1, label.FontSize * _scale);
        if (!float.IsFinite(size)) return null;
        float raster = GlyphSizes.Raster(size);
        return (fonts.GetFont(raster), size / raster);
    }

    /// <summary>
    /// Gives, in canvas pixels, the line's top-left corner, the width of its first length
    /// characters and the line's height. It measures in screen pixels as drawing does, then undoes
    /// the canvas scale and origin. An outside label that is not ready is measured with the plain
    /// font.
    /// </summary>
    public UiRect TextBounds(TextLabel label, int length)
    {
        if (label.Kind == TextKind.Outside && _outside.Ready(label) is var (painter, lines))
        {
            // A text field's one line.
            var line = lines[0];
            float size = Math.Max(1, label.FontSize * _scale);
            var (ox, oy) = Place(label, painter.Width(line, size), size);
            return new UiRect((ox - _origin.X) / _scale, (oy - _origin.Y) / _scale, painter.CaretX(line, length, size) / _scale, size / _scale);
        }
        if (FontFor(label) is not var (font, k)) return new UiRect(label.Rect.X, label.Rect.Y, 0, label.FontSize);
        var text = label.Text;
        length = Math.Clamp(length, 0, text.Length);
        var scale = new Vector2(k);
        var full = text.Length > 0 ? font.MeasureString(text, scale) : Vector2.Zero;
        // Empty text measures no height, so the font's line height stands in and the result still
        // has one.
        float lineHeight = full.Y > 0 ? full.Y : font.LineHeight * k;
        // Only a prefix strictly inside the text needs a second measurement.
        float prefix = length == 0 ? 0 : length == text.Length ? full.X : font.MeasureString(text[..length], scale).X;
        var (tx, ty) = Place(label, full.X, lineHeight);
        return new UiRect((tx - _origin.X) / _scale, (ty - _origin.Y) / _scale, prefix / _scale, lineHeight / _scale);
    }

    /// <summary>Screen position of a line of text of this size in the label's rect.</summary>
    private (float X, float Y) Place(TextLabel label, float width, float height)
    {
        // Width and height are in screen pixels. Text larger than the rect is not clipped: centred
        // text 140 wide in a rect of 100 starts 20 to its left.
        var (x, y, w, h) = ToScreen(label.Rect);
        float tx = label.Align switch
        {
            TextAlign.Left => x,
            TextAlign.Right => x + w - width,
            _ => x + (w - width) / 2,
        };
        return (tx, y + (h - height) / 2);
    }

    /// <summary>One line across the top of the screen, light on dark, over everything else.</summary>
    public void DrawNotice(string text, System.Numerics.Vector2 screen)
    {
        if (assets.Fonts is not { } fonts) return;
        float px = Math.Clamp(screen.Y / 32, 12, 28), raster = GlyphSizes.Raster(px);
        var font = fonts.GetFont(raster);
        var scale = new Vector2(px / raster);
        var size = font.MeasureString(text, scale);
        float height = px * 1.8f;
        _batch.Add(assets.White, 0, 0, screen.X, height, new Rectangle(0, 0, 1, 1), new Color(0, 0, 0, 200));
        // At least px of left margin is kept, so a notice too long for the screen loses its end
        // and not its start.
        font.DrawText(_batch, text, new Vector2(Math.Max(px, (screen.X - size.X) / 2), (height - size.Y) / 2), Color.White, scale: scale);
    }

    private void DrawText(TextLabel label)
    {
        if (label.Kind == TextKind.Outside && !string.IsNullOrEmpty(label.Text) && _outside.Available)
        {
            DrawOutsideText(label);
            return;
        }
        if (string.IsNullOrEmpty(label.Text) || FontFor(label) is not var (font, k)) return;
        var scale = new Vector2(k);
        var measured = font.MeasureString(label.Text, scale);
        var (tx, ty) = Place(label, measured.X, measured.Y);
        var g = label.Gradient;
        if (label.Outline > 0 && label.OutlineColor.A > 0)
        {
            // A gradient still set would replace the outline colour on each glyph.
            _batch.Gradient = null;
            // The outline's alpha follows the gradient's top-left corner, so it fades with the
            // label: 0.8 at a corner alpha of 0.5 gives 0.4.
            var oc = DesktopAssets.ToXna(label.OutlineColor.WithAlpha(label.OutlineColor.A * g.TopLeft.A));
            float o = label.Outline * _scale;
            // Two offset copies go under the text, down to the right and down to the left. With o
            // = 4 they sit at (+4, +6) and (-2, +2).
            font.DrawText(_batch, label.Text, new Vector2(tx + o, ty + o * 1.5f), oc, scale: scale);
            font.DrawText(_batch, label.Text, new Vector2(tx - o * 0.5f, ty + o * 0.5f), oc, scale: scale);
        }
        _batch.Gradient = (DesktopAssets.ToXna(g.TopLeft), DesktopAssets.ToXna(g.TopRight), DesktopAssets.ToXna(g.BottomLeft), DesktopAssets.ToXna(g.BottomRight));
        font.DrawText(_batch, label.Text, new Vector2(tx, ty), Color.White, scale: scale);
        // Filled images and custom meshes also pass through DrawQuad and would otherwise take this
        // label's colours.
        _batch.Gradient = null;
    }

    /// <summary>Outside text, shaped, in the label's outline and gradient, one line under another at
    /// its line breaks; nothing while a font it needs is being read.</summary>
    private void DrawOutsideText(TextLabel label)
    {
        if (_outside.Ready(label) is not var (painter, lines)) return;
        float size = Math.Max(1, label.FontSize * _scale);
        if (!float.IsFinite(size)) return;
        float raster = GlyphSizes.Raster(size);
        float width = 0;
        foreach (var line in lines) width = Math.Max(width, painter.Width(line, size));
        // The block is as wide as its widest line and one font size high a line; it is aligned as
        // a whole, and its lines share one left edge.
        var (tx, ty) = Place(label, width, size * lines.Length);
        var g = label.Gradient;
        if (label.Outline > 0 && label.OutlineColor.A > 0)
        {
            _batch.Gradient = null;
            var oc = DesktopAssets.ToXna(label.OutlineColor.WithAlpha(label.OutlineColor.A * g.TopLeft.A));
            float o = label.Outline * _scale;
            // Outlines of all lines come before any fill, so one line's outline cannot cover its
            // neighbour's text.
            for (int i = 0; i < lines.Length; i++)
            {
                painter.Draw(lines[i], tx + o, ty + i * size + o * 1.5f, size, raster, oc);
                painter.Draw(lines[i], tx - o * 0.5f, ty + i * size + o * 0.5f, size, raster, oc);
            }
        }
        _batch.Gradient = (DesktopAssets.ToXna(g.TopLeft), DesktopAssets.ToXna(g.TopRight), DesktopAssets.ToXna(g.BottomLeft), DesktopAssets.ToXna(g.BottomRight));
        for (int i = 0; i < lines.Length; i++) painter.Draw(lines[i], tx, ty + i * size, size, raster, Color.White);
        _batch.Gradient = null;
    }
}
