using System.Numerics;

namespace BarrelDeck.Platform;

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
