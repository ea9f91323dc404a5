using System.Numerics;

namespace BarrelDeck.Platform;

/// <summary>One atlas sprite repeated over a rectangle centred on its object, like a wrapping texture.
/// <see cref="TextureOffset"/> shifts the pattern in tiles (1 = one whole tile): the point drawn at p
/// shows the texture at p / tile + offset, so a growing x offset slides the pattern left. Tiles that
/// overhang the rectangle are drawn whole: make it larger than what must be covered.</summary>
public sealed class TiledSprite : Component, IWorldDrawable
{
    public string Sprite = "";
    /// <summary>World size of one tile.</summary>
    public Vector2 TileSize = Vector2.One;
    /// <summary>World size of the covered rectangle.</summary>
    public Vector2 Area = new(20, 12);
    public Vector2 TextureOffset;
    public Rgba Color = Rgba.White;

    public int SortingOrder { get; set; }

    public bool Visible => Sprite.Length > 0 && TileSize.X > 0 && TileSize.Y > 0 && IsActiveAndEnabled;

    protected internal override void OnCreated() => Scene.Drawables.Add(this);

    protected internal override void OnDestroyed() => Scene.Drawables.Remove(this);

    /// <summary>The offset's fraction of a tile in each direction, 0 ≤ f &lt; 1.</summary>
    public Vector2 Phase => new(Fraction(TextureOffset.X), Fraction(TextureOffset.Y));

    public void Draw(IWorldPainter painter)
    {
        var centre = new Vector2(Transform.Position.X, Transform.Position.Y);
        var half = Area / 2;
        var phase = Phase;
        var start = centre - half - phase * TileSize;
        int across = (int)MathF.Ceiling(Area.X / TileSize.X) + 1, down = (int)MathF.Ceiling(Area.Y / TileSize.Y) + 1;
        if (across * down > 4096) return; // a tile far too small for the area: draw nothing rather than stall
        for (int j = 0; j < down; j++)
            for (int i = 0; i < across; i++)
            {
                var at = start + new Vector2((i + 0.5f) * TileSize.X, (j + 0.5f) * TileSize.Y);
                painter.DrawSprite(Sprite, at, TileSize, 0, Color);
            }
    }

    private static float Fraction(float v)
    {
        if (!float.IsFinite(v)) return 0;
        float f = v - MathF.Floor(v);
        return f >= 1 ? 0 : f;
    }
}
