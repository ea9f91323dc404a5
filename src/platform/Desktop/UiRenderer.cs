/*
 * Walks the object tree of each active canvas and turns its images, labels and custom drawables
 * into quads in one shared QuadBatch. Draw opens the batch, lays a canvas out, keeps its scale in
 * _scale, recurses through DrawChildren and flushes once at the end. The drawing methods multiply
 * canvas rectangles by _scale to get pixels, so their results depend on which canvas is being
 * walked. Custom drawables receive this object and call back into DrawSprite.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Lays out and draws the scene's canvases: images (nine-sliced where the sprite has a
/// border) and text labels, depth-first in hierarchy order.</summary>
internal sealed class UiRenderer(GraphicsDevice device, DesktopAssets assets) : IUiPainter
{
    private readonly QuadBatch _batch = new(device);
    private float _scale = 1;

    public void Draw(Scene scene, System.Numerics.Vector2 screen)
    {
        _batch.Begin((int)screen.X, (int)screen.Y);
        foreach (var canvas in scene.Ui.Canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            canvas.Layout(screen);
            _scale = canvas.Scale;
            DrawChildren(canvas.Owner);
        }
        _batch.Flush();
    }

    /// <summary>
    /// Starts at the children, so components on the canvas's own object are not drawn. A parent's
    /// components are added before its children's, and earlier siblings before later ones.
    /// </summary>
    private void DrawChildren(SceneObject o)
    {
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // An inactive object hides its whole subtree, while a disabled component hides only
            // itself.
            if (!child.ActiveSelf) continue;
            var components = child.Components;
            for (int k = 0; k < components.Count; k++)
            {
                switch (components[k])
                {
                    case UiImage { Enabled: true } img: DrawImage(img); break;
                    case TextLabel { Enabled: true } label: DrawText(label); break;
                    case IUiDrawable custom when components[k].Enabled: custom.Draw(this); break;
                }
            }
            DrawChildren(child);
        }
    }

    internal void DrawImage(UiImage img) => DrawSprite(img.Sprite, img.Rect, img.Color);

    public void DrawSprite(string sprite, UiRect rect, Rgba tint)
    {
        if (tint.A <= 0) return;
        var color = DesktopAssets.ToXna(tint);
        float x = rect.X * _scale, y = rect.Y * _scale, w = rect.Width * _scale, h = rect.Height * _scale;
        var region = assets.Region(sprite);
        // With no region or no atlas, the rectangle is filled with the tint from the white
        // texture.
        if (region is not { } r || assets.AtlasTexture is not { } tex)
        {
            _batch.Add(assets.White, x, y, w, h, new Rectangle(0, 0, 1, 1), color);
            return;
        }
        if (r.Border is not { Length: 4 } b)
        {
            _batch.Add(tex, x, y, w, h, new Rectangle(r.X, r.Y, r.Width, r.Height), color);
            return;
        }
        // Nine-slice: corners keep their size (scaled with the canvas), edges and centre stretch.
        float l = b[0] * _scale, t = b[1] * _scale, rt = b[2] * _scale, bt = b[3] * _scale;
        // One factor shrinks all four borders when the rectangle is too small for them: borders of
        // 20 and 20 in a width of 30 give 0.75, so both become 15 and the middle column has no
        // width. The inner Max avoids dividing by zero when the borders are zero.
        float k = Math.Min(1, Math.Min(w / Math.Max(1, l + rt), h / Math.Max(1, t + bt)));
        l *= k; t *= k; rt *= k; bt *= k;
        Span<float> xs = [x, x + l, x + w - rt, x + w];
        Span<float> ys = [y, y + t, y + h - bt, y + h];
        // Source cuts use the unscaled border, in atlas pixels, so a shrunken corner still shows
        // its whole artwork.
        Span<int> sx = [r.X, r.X + b[0], r.X + r.Width - b[2], r.X + r.Width];
        Span<int> sy = [r.Y, r.Y + b[1], r.Y + r.Height - b[3], r.Y + r.Height];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                var src = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                // A zero border, or borders that use up the sprite, leave cells with nothing to
                // sample.
                if (src.Width <= 0 || src.Height <= 0) continue;
                _batch.Add(tex, xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row], src, color);
            }
    }

    internal void DrawText(TextLabel label)
    {
        if (assets.Fonts is not { } fonts || string.IsNullOrEmpty(label.Text)) return;
        // The font is fetched at its final pixel size, so the measured size needs no further
        // scaling.
        float size = Math.Max(1, label.FontSize * _scale);
        var font = fonts.GetFont(size);
        var measured = font.MeasureString(label.Text);
        var rect = label.Rect;
        float x = rect.X * _scale, y = rect.Y * _scale, w = rect.Width * _scale, h = rect.Height * _scale;
        float tx = label.Align switch
        {
            TextAlign.Left => x,
            TextAlign.Right => x + w - measured.X,
            _ => x + (w - measured.X) / 2,
        };
        float ty = y + (h - measured.Y) / 2;
        var g = label.Gradient;
        // The outline is two offset copies laid under the text: a width of 2 pixels puts them at
        // (+2, +3) and (-1, +1). Its alpha is multiplied by the gradient's top-left alpha, so it
        // fades along with the label.
        if (label.Outline > 0 && label.OutlineColor.A > 0)
        {
            _batch.Gradient = null;
            var oc = DesktopAssets.ToXna(label.OutlineColor.WithAlpha(label.OutlineColor.A * g.TopLeft.A));
            float o = label.Outline * _scale;
            font.DrawText(_batch, label.Text, new Vector2(tx + o, ty + o * 1.5f), oc);
            font.DrawText(_batch, label.Text, new Vector2(tx - o * 0.5f, ty + o * 0.5f), oc);
        }
        _batch.Gradient = (DesktopAssets.ToXna(g.TopLeft), DesktopAssets.ToXna(g.TopRight), DesktopAssets.ToXna(g.BottomLeft), DesktopAssets.ToXna(g.BottomRight));
        font.DrawText(_batch, label.Text, new Vector2(tx, ty), Color.White);
        // Images share this batch, so the gradient must not stay set after the label.
        _batch.Gradient = null;
    }
}
