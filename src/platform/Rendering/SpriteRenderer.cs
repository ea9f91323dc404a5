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
