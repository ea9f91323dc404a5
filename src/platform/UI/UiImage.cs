namespace BarrelDeck.Platform;

/// <summary>Which edge a partly filled image grows from.</summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>An image: an atlas sprite (or a plain rectangle when the atlas lacks it) filling the
/// element's rect, tinted by <see cref="Color"/>. With <see cref="FillAmount"/> below 1 only that part
/// of it is drawn, cut from <see cref="FillFrom"/> (a progress bar). Images stop presses (see
/// <see cref="UiElement.RaycastTarget"/>) unless fully transparent.</summary>
public sealed class UiImage : UiElement
{
    public string Sprite = "";
    public Rgba Color = Rgba.White;

    /// <summary>The part drawn, 0..1.</summary>
    public float FillAmount = 1;

    public FillOrigin FillFrom = FillOrigin.Left;

    public UiImage() => RaycastTarget = true;

    /// <summary>The tag of the image's object.</summary>
    public string Tag
    {
        get => Owner.Tag;
        set => Owner.Tag = value;
    }

    /// <summary>A sprite shown instead of <see cref="Sprite"/>, set by a control for its state.</summary>
    public string? SpriteOverride { get; internal set; }

    /// <summary>A tint multiplied into <see cref="Color"/>, set by a control for its state.</summary>
    public Rgba Tint { get; internal set; } = Rgba.White;

    public string DisplayedSprite => SpriteOverride ?? Sprite;

    public Rgba DisplayedColor => new(Color.R * Tint.R, Color.G * Tint.G, Color.B * Tint.B, Color.A * Tint.A);

    internal override bool Blocks(System.Numerics.Vector2 point) => DisplayedColor.A > 0 && base.Blocks(point);
}
