namespace BarrelDeck.Platform.Desktop;

/// <summary>The renderer's way in to outside text, through the shaper of <see cref="OutsideTextMeasure"/>
/// so what is measured is what is drawn. Where the shaping library cannot be loaded, such labels are
/// drawn in the game's own font.</summary>
internal sealed class OutsideTextPath(QuadBatch batch, DesktopAssets assets, OutsideTextMeasure measure)
{
    private OutsideText? _text;

    /// <summary>False once the shaping library has failed to load.</summary>
    public bool Available => measure.Available;

    /// <summary>The painter and the label's shaped lines, or null while a font they need is being read
    /// (or the shaping library is missing).</summary>
    public (OutsideText Painter, ShapedLine[] Lines)? Ready(TextLabel label)
    {
        if (measure.Shaper() is not { } shaper) return null;
        try
        {
            _text ??= new OutsideText(batch, assets.White, shaper);
            return _text.Lines(label.Text) is { } lines ? (_text, lines) : null;
        }
        catch (Exception e) when (OutsideTextMeasure.IsMissingLibrary(e))
        {
            measure.Fail(e);
            return null;
        }
    }
}
