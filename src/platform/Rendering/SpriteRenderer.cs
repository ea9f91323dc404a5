using System.Numerics;

namespace BarrelDeck.Platform;

/// <summary>Draws one sprite of the atlas at its object's transform. Sprites are drawn in
/// ascending <see cref="SortingOrder"/>, ties in creation order.</summary>
public sealed class SpriteRenderer : Component, IWorldDrawable
{
    /// <summary>The atlas sprite's name; empty draws nothing.</summary>
    public string Sprite = "";

    public Rgba Color = Rgba.White;

    public int SortingOrder { get; set; }

    public bool FlipX;

    /// <summary>Size in world units; zero means the sprite's own size.</summary>
    public Vector2 Size;

    /// <summary>Extra offset from the object's position, in world units (before rotation).</summary>
    public Vector2 Offset;

    public bool Visible => Sprite.Length > 0 && Color.A > 0 && IsActiveAndEnabled;

    protected internal override void OnCreated() => Scene.Drawables.Add(this);

    public void Draw(IWorldPainter painter)
    {
        var t = Transform;
        var pos = t.Position;
        var scale = t.LossyScale;
        var size = Size == Vector2.Zero ? painter.NativeSize(Sprite) : Size;
        float degrees = t.Rotation;
        var offset = Offset;
        if (offset != Vector2.Zero)
        {
            float rad = degrees * MathF.PI / 180f, c = MathF.Cos(rad), s = MathF.Sin(rad);
            pos += new Vector3(offset.X * c - offset.Y * s, offset.X * s + offset.Y * c, 0);
        }
        painter.DrawSprite(Sprite, new Vector2(pos.X, pos.Y), new Vector2(size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y)),
            degrees, Color, FlipX ^ (scale.X < 0));
    }

    protected internal override void OnDestroyed() => Scene.Drawables.Remove(this);
}

/// <summary>The orthographic camera. <see cref="OrthographicSize"/> is half the visible height in world units.</summary>
public sealed class Camera : Component
{
    public float OrthographicSize = 5f;

    public Rgba Background = Rgba.FromHex(0x1B2A3A);

    /// <summary>Screen size in pixels, kept up to date by the host.</summary>
    public Vector2 ScreenSize = new(1280, 720);

    public float Aspect => ScreenSize.Y <= 0 ? 1 : ScreenSize.X / ScreenSize.Y;

    public Vector2 Center => new(Transform.Position.X, Transform.Position.Y);

    protected internal override void OnCreated() => Scene.MainCamera ??= this;

    protected internal override void OnDestroyed()
    {
        if (Scene.MainCamera == this) Scene.MainCamera = null;
    }

    /// <summary>Pixels per world unit at the current screen size.</summary>
    public float PixelsPerUnit => ScreenSize.Y / (2f * OrthographicSize);

    public Vector2 WorldToScreen(Vector2 world)
    {
        var c = Center;
        float ppu = PixelsPerUnit;
        return new Vector2(ScreenSize.X / 2 + (world.X - c.X) * ppu, ScreenSize.Y / 2 - (world.Y - c.Y) * ppu);
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var c = Center;
        float ppu = PixelsPerUnit;
        return new Vector2(c.X + (screen.X - ScreenSize.X / 2) / ppu, c.Y - (screen.Y - ScreenSize.Y / 2) / ppu);
    }
}
