namespace BarrelDeck.Platform;

public enum TextAlign { Left, Center, Right }

/// <summary>Where a label's text comes from, which decides how it is drawn.</summary>
public enum TextKind
{
    /// <summary>The game's own words, drawn in the label's font as they stand.</summary>
    Game,

    /// <summary>Text from outside the game (viewers' names, what the streamer types): shaped, its
    /// right-to-left runs ordered within the line, and drawn with fallback fonts for every script a
    /// shipped font has; a character none has is drawn as a box.</summary>
    Outside,
}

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

    public TextKind Kind = TextKind.Game;

    public Rgba Color
    {
        get => Gradient.TopLeft;
        set => Gradient = CornerGradient.Solid(value);
    }
}
