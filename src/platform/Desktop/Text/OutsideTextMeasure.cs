namespace BarrelDeck.Platform.Desktop;

/// <summary>Measures outside text with the shaper that draws it: made on the first text that needs it,
/// so a game that never shows one never loads the shaping library or a font for it. Where the shaping
/// library cannot be loaded, that is logged once and nothing is measured. Needs no window, so a
/// headless scene can measure what the window would draw.</summary>
public sealed class OutsideTextMeasure(string fontsDirectory, Log log, bool waitForFonts = false) : ITextMeasure, IDisposable
{
    private TextShaper? _shaper;
    private bool _failed;

    /// <summary>False once the shaping library has failed to load.</summary>
    internal bool Available => !_failed;

    /// <summary>The shaper, made on first need; null once the shaping library has failed to load.</summary>
    internal TextShaper? Shaper()
    {
        if (_failed) return null;
        try
        {
            return _shaper ??= new TextShaper(new FontFallback(fontsDirectory, log));
        }
        catch (Exception e) when (IsMissingLibrary(e))
        {
            Fail(e);
            return null;
        }
    }

    internal static bool IsMissingLibrary(Exception e) =>
        e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException or BadImageFormatException;

    internal void Fail(Exception e)
    {
        if (_failed) return;
        _failed = true;
        log.Warning($"text: the shaping library could not be loaded ({e.GetType().Name}: {e.Message}); text from outside the game is drawn unshaped in the game's font");
    }

    /// <summary>Pixels of an em for a line <paramref name="size"/> pixels high: the text font sets the
    /// line's height.</summary>
    internal static float Em(ShapingFont? primary, float size) => primary == null ? size * 0.86f : primary.Scale(size) * primary.UnitsPerEm;

    /// <inheritdoc/>
    /// <remarks>Made with <c>waitForFonts</c>, it waits for the fonts the text needs instead of
    /// answering null (for tests and tools, never the window's frame).</remarks>
    public float? OutsideWidth(string text, float size)
    {
        if (Shaper() is not { } shaper) return null;
        try
        {
            var line = shaper.Shape(text);
            // Each shaping may ask for one more font (the text font first, then each script's).
            for (int i = 0; line.Pending && waitForFonts && i <= FontFallback.Files.Length; i++)
            {
                shaper.Fonts.WaitForLoads();
                line = shaper.Shape(text);
            }
            return line.Pending ? null : line.Width * Em(shaper.Fonts[0], size);
        }
        catch (Exception e) when (IsMissingLibrary(e))
        {
            Fail(e);
            return null;
        }
    }

    public void Dispose() => _shaper?.Dispose();
}
