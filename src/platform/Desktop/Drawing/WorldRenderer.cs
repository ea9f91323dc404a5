/*
 * Passes itself to the scene's drawables as their painter and turns world positions and sizes into
 * screen quads. Draw must come first, since it stores the camera and its pixels per unit for the
 * calls that follow; without a camera DrawSprite paints nothing. A sprite is drawn from the atlas,
 * or as a plain shape when its region or the atlas is missing. Lines are sprites stretched and
 * turned, so they follow the same path.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Puts the scene's world, seen through its camera, into the frame's quads in drawing order.</summary>
internal sealed class WorldRenderer(QuadBatch batch, DesktopAssets assets) : IWorldPainter
{
    private readonly QuadBatch _batch = batch;
    private Camera? _camera;
    private float _ppu;

    public void Draw(Scene scene, Camera camera)
    {
        _camera = camera;
        _ppu = camera.PixelsPerUnit;
        scene.Drawables.Draw(this);
    }

    /// <summary>
    /// World units: a sprite 64 pixels wide at 32 pixels a unit is 2 wide. One without a manifest
    /// entry counts as 1 by 1.
    /// </summary>
    public System.Numerics.Vector2 NativeSize(string sprite) =>
        assets.Manifest(sprite) is { } g ? new System.Numerics.Vector2(g.Width / g.PixelsPerUnit, g.Height / g.PixelsPerUnit) : System.Numerics.Vector2.One;

    public void DrawSprite(string sprite, System.Numerics.Vector2 position, System.Numerics.Vector2 size, float degrees, Rgba tint, bool flipX = false)
    {
        if (_camera == null || tint.A <= 0) return;
        var screen = _camera.WorldToScreen(position);
        var color = DesktopAssets.ToXna(tint);
        // World angles run anticlockwise with y up, while AddTurned turns clockwise on screen,
        // hence the minus.
        float rot = -degrees * MathF.PI / 180f;
        if (assets.Region(sprite) is { } reg && assets.AtlasTexture is { } tex)
        {
            var src = new Rectangle(reg.X, reg.Y, reg.Width, reg.Height);
            // AddTurned mirrors only the texture coordinates, so the pivot is mirrored here: 0.25
            // becomes 0.75 and the same point of the picture stays on the position. PivotY counts
            // from the bottom, the origin from the top.
            float pivotX = flipX ? 1 - reg.PivotX : reg.PivotX;
            var origin = new Vector2(pivotX * reg.Width, (1 - reg.PivotY) * reg.Height);
            var scale = new Vector2(size.X * _ppu / reg.Width, size.Y * _ppu / reg.Height);
            _batch.AddTurned(tex, src, new Vector2(screen.X, screen.Y), origin, scale, rot, color, flipX);
        }
        else
        {
            DrawStandIn(sprite, new Vector2(screen.X, screen.Y), new Vector2(size.X * _ppu, size.Y * _ppu), rot, tint, flipX);
        }
    }

    /// <summary>Outline width of a stand-in shape, in pixels; shapes smaller than four outlines (sparks,
    /// dots, the solid fill) are drawn without one.</summary>
    private const float StandInOutline = 2;

    /// <summary>A plain shape in the sprite's place, where its picture would be: its main colour inside
    /// an outline of the art's ink, so shapes of one colour stay apart.</summary>
    private void DrawStandIn(string sprite, Vector2 at, Vector2 pixels, float rot, Rgba tint, bool flipX)
    {
        var region = assets.Manifest(sprite);
        float pivotX = region?.PivotX ?? 0.5f, pivotY = region?.PivotY ?? 0.5f;
        if (flipX) pivotX = 1 - pivotX;
        var fill = assets.StandIn(sprite, tint);
        // Both the manifest size and the drawn size must reach 8 pixels each way, which leaves at
        // least 4 inside the outline. Math.Abs admits negative sizes.
        bool outlined = region is { } r && r.Width >= 4 * StandInOutline && r.Height >= 4 * StandInOutline
            && Math.Abs(pixels.X) >= 4 * StandInOutline && Math.Abs(pixels.Y) >= 4 * StandInOutline;
        if (!outlined)
        {
            // With a one-texel source the origin is a plain fraction and the scale is the size in
            // pixels.
            _batch.AddTurned(assets.White, s_texel, at, new Vector2(pivotX, 1 - pivotY), pixels, rot, fill, false);
            return;
        }
        _batch.AddTurned(assets.White, s_texel, at, new Vector2(pivotX, 1 - pivotY), pixels, rot, DesktopAssets.ToXna(s_ink.WithAlpha(tint.A)), false);
        // The inner shape shares the outer one's centre.
        var toCentre = new Vector2((0.5f - pivotX) * pixels.X, (0.5f - (1 - pivotY)) * pixels.Y);
        float cos = MathF.Cos(rot), sin = MathF.Sin(rot);
        var centre = at + new Vector2(toCentre.X * cos - toCentre.Y * sin, toCentre.X * sin + toCentre.Y * cos);
        // Math.Sign shrinks negative sizes towards zero too: -20 becomes -16.
        var inner = new Vector2(pixels.X - 2 * StandInOutline * MathF.Sign(pixels.X), pixels.Y - 2 * StandInOutline * MathF.Sign(pixels.Y));
        _batch.AddTurned(assets.White, s_texel, centre, new Vector2(0.5f, 0.5f), inner, rot, fill, false);
    }

    private static readonly Rectangle s_texel = new(0, 0, 1, 1);
    private static readonly Rgba s_ink = Rgba.FromHex(0x2b1a12);

    /// <summary>
    /// Turns the sprite's x axis along the line and puts its pivot at the midpoint, so the ends
    /// meet from and to only with a centred pivot. An offset of (3, 4) gives length 5 at about 53
    /// degrees.
    /// </summary>
    public void DrawLine(System.Numerics.Vector2 from, System.Numerics.Vector2 to, float width, Rgba tint, string sprite = "white")
    {
        var d = to - from;
        float length = d.Length();
        if (length <= 0) return;
        float degrees = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        DrawSprite(sprite, (from + to) / 2, new System.Numerics.Vector2(length, width), degrees, tint);
    }
}
