namespace BarrelDeck.Platform;

/// <summary>How wide text from outside the game draws, as a scene service, so a component can fit a
/// viewer's name into its box before it is drawn.</summary>
public interface ITextMeasure
{
    /// <summary>The width of one line of <see cref="TextKind.Outside"/> text shaped as it is drawn, at a
    /// line height of <paramref name="size"/>, in the unit of the size; null while a font it needs is
    /// still being read (or when outside text cannot be shaped at all).</summary>
    float? OutsideWidth(string text, float size);
}
