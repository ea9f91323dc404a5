/*
 * Draws the world by passing itself as painter to the scene's drawables between one Begin and End.
 * Draw first stores the camera and its pixels per unit, which DrawSprite needs to place and size
 * things. DrawLine becomes a stretched, rotated sprite.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Draws the scene's world through its camera, in drawing order, in one sprite batch.</summary>
internal sealed class WorldRenderer(GraphicsDevice device, DesktopAssets assets) : IWorldPainter
{
    private readonly SpriteBatch _batch = new(device);
    private Camera? _camera;
    private float _ppu;

    public void Draw(Scene scene, Camera camera)
    {
        _camera = camera;
        _ppu = camera.PixelsPerUnit;
        // Deferred sorting keeps the order of the calls, so later drawables cover earlier ones.
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        scene.Drawables.Draw(this);
        _batch.End();
    }

    public System.Numerics.Vector2 NativeSize(string sprite) =>
        assets.Region(sprite) is { } g ? new System.Numerics.Vector2(g.Width / g.PixelsPerUnit, g.Height / g.PixelsPerUnit) : System.Numerics.Vector2.One;

    public void DrawSprite(string sprite, System.Numerics.Vector2 position, System.Numerics.Vector2 size, float degrees, Rgba tint, bool flipX = false)
    {
        if (_camera == null || tint.A <= 0) return;
        var screen = _camera.WorldToScreen(position);
        var color = DesktopAssets.ToXna(tint);
        // Positive SpriteBatch angles turn clockwise on screen, so the sign is flipped to make
        // positive degrees turn counterclockwise.
        float rot = -degrees * MathF.PI / 180f;
        if (assets.Region(sprite) is { } reg && assets.AtlasTexture is { } tex)
        {
            var src = new Rectangle(reg.X, reg.Y, reg.Width, reg.Height);
            // Flipping mirrors the picture but not the origin, so a pivot of 0.25 must become
            // 0.75.
            float pivotX = flipX ? 1 - reg.PivotX : reg.PivotX;
            // PivotY counts up from the bottom, the origin down from the top, in source pixels.
            var origin = new Vector2(pivotX * reg.Width, (1 - reg.PivotY) * reg.Height);
            var scale = new Vector2(size.X * _ppu / reg.Width, size.Y * _ppu / reg.Height);
            _batch.Draw(tex, new Vector2(screen.X, screen.Y), src, color, rot, origin, scale,
                flipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None, 0);
        }
        else
        {
            _batch.Draw(assets.White, new Vector2(screen.X, screen.Y), null, color, rot, new Vector2(0.5f, 0.5f),
                new Vector2(size.X * _ppu, size.Y * _ppu), SpriteEffects.None, 0);
        }
    }

    public void DrawLine(System.Numerics.Vector2 from, System.Numerics.Vector2 to, float width, Rgba tint, string sprite = "white")
    {
        var d = to - from;
        float length = d.Length();
        // A line without length has no direction to turn to.
        if (length <= 0) return;
        float degrees = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        // From (0, 0) to (3, 4) gives length 5, about 53 degrees and centre (1.5, 2).
        DrawSprite(sprite, (from + to) / 2, new System.Numerics.Vector2(length, width), degrees, tint);
    }
}
