using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Draws the scene's sprites through its camera, in drawing order, in one batch.</summary>
internal sealed class WorldRenderer(GraphicsDevice device, DesktopAssets assets)
{
    private readonly SpriteBatch _batch = new(device);

    public void Draw(Scene scene, Camera camera)
    {
        float ppu = camera.PixelsPerUnit;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        var list = scene.Drawables.Sorted();
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsActiveAndEnabled || r.Sprite.Length == 0 || r.Color.A <= 0) continue;
            DrawSprite(r, camera, ppu);
        }
        _batch.End();
    }

    private void DrawSprite(SpriteRenderer r, Camera camera, float ppu)
    {
        var t = r.Transform;
        var pos = t.Position;
        var scale = t.LossyScale;
        var region = assets.Region(r.Sprite);
        var size = r.Size;
        if (size == System.Numerics.Vector2.Zero)
            size = region is { } g ? new System.Numerics.Vector2(g.Width / g.PixelsPerUnit, g.Height / g.PixelsPerUnit) : System.Numerics.Vector2.One;
        bool flip = r.FlipX ^ (scale.X < 0);
        var worldSize = new System.Numerics.Vector2(size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y));
        float rot = t.Rotation * MathF.PI / 180f;
        var offset = r.Offset;
        if (offset != System.Numerics.Vector2.Zero)
        {
            float c = MathF.Cos(rot), s = MathF.Sin(rot);
            pos += new System.Numerics.Vector3(offset.X * c - offset.Y * s, offset.X * s + offset.Y * c, 0);
        }
        var screen = camera.WorldToScreen(new System.Numerics.Vector2(pos.X, pos.Y));
        var color = DesktopAssets.ToXna(r.Color);
        if (region is { } reg && assets.AtlasTexture is { } tex)
        {
            var src = new Rectangle(reg.X, reg.Y, reg.Width, reg.Height);
            float pivotX = flip ? 1 - reg.PivotX : reg.PivotX;
            var origin = new Vector2(pivotX * reg.Width, (1 - reg.PivotY) * reg.Height);
            var px = new Vector2(worldSize.X * ppu / reg.Width, worldSize.Y * ppu / reg.Height);
            _batch.Draw(tex, new Vector2(screen.X, screen.Y), src, color, -rot, origin, px,
                flip ? SpriteEffects.FlipHorizontally : SpriteEffects.None, 0);
        }
        else
        {
            _batch.Draw(assets.White, new Vector2(screen.X, screen.Y), null, color, -rot, new Vector2(0.5f, 0.5f),
                new Vector2(worldSize.X * ppu, worldSize.Y * ppu), SpriteEffects.None, 0);
        }
    }
}
