namespace BarrelDeck.Platform.Desktop;

/// <summary>The renderer's way in to outside text: made on the first such label, so a game that never
/// shows one never loads the shaping library or a font for it. Where the shaping library cannot be
/// loaded, that is logged once and such labels are drawn in the game's own font.</summary>
internal sealed class OutsideTextPath(QuadBatch batch, DesktopAssets assets)
{
    private OutsideText? _text;
    private bool _failed;

    /// <summary>False once the shaping library has failed to load.</summary>
    public bool Available => !_failed;

    /// <summary>The painter and the label's shaped lines, or null while a font they need is being read
    /// (or the shaping library is missing).</summary>
    public (OutsideText Painter, ShapedLine[] Lines)? Ready(TextLabel label)
    {
        if (_failed) return null;
        try
        {
            _text ??= new OutsideText(batch, assets.White, new TextShaper(new FontFallback(assets.FontsDirectory, assets.Log)));
            return _text.Lines(label.Text) is { } lines ? (_text, lines) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException or BadImageFormatException)
        {
            _failed = true;
            assets.Log.Warning($"text: the shaping library could not be loaded ({e.GetType().Name}: {e.Message}); text from outside the game is drawn unshaped in the game's font");
            return null;
        }
    }

    /// <summary>Waits until every font that outside text has asked for is read.</summary>
    public void WaitForFonts() => _text?.Shaper.Fonts.WaitForLoads();
}
