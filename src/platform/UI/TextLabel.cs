namespace BarrelDeck.Platform;

public enum TextAlign { Left, Center, Right }

/// <summary>A line of text inside the element's rect, shaded by a four-corner gradient.</summary>
public sealed class TextLabel : UiElement
{
    public string Text = "";

    /// <summary>Height of the font in canvas pixels.</summary>
    public float FontSize = 32;

    public CornerGradient Gradient = CornerGradient.Solid(Rgba.White);

    public TextAlign Align = TextAlign.Center;

    /// <summary>Outline drawn around glyphs, in canvas pixels (0: none).</summary>
    public float Outline = 2;

    public Rgba OutlineColor = new(0.08f, 0.05f, 0.03f, 0.9f);

    public Rgba Color
    {
        get => Gradient.TopLeft;
        set => Gradient = CornerGradient.Solid(value);
    }
}
