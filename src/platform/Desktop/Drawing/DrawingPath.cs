namespace BarrelDeck.Platform.Desktop;

/// <summary>How frames are painted: <see cref="Direct"/>, whole in one pass onto the back buffer (a
/// renderer on a GPU), or <see cref="Compositor"/>, only what changed, kept in a picture (a software
/// renderer, where every pixel painted is CPU time).</summary>
internal enum DrawingPath { Direct, Compositor }

/// <summary>Chooses the drawing path once at start from the renderer's name; the start option
/// <c>--drawing direct|compositor</c>, or else the environment variable <see cref="Variable"/> with the
/// same values, forces either.</summary>
internal static class DrawingPaths
{
    public const string Option = "--drawing";
    public const string Variable = "BARREL_DECK_DRAWING";

    /// <summary>Names that software GL renderers report (Mesa's, Windows' own, Google's); matched
    /// anywhere in the renderer's name, in any case.</summary>
    private static readonly string[] s_software = ["llvmpipe", "softpipe", "swrast", "software", "swiftshader", "lavapipe", "gdi generic", "basic render"];

    /// <summary>The path for <paramref name="renderer"/>, and the reason for the log; a forcing value
    /// that names neither path is left out with a warning.</summary>
    public static (DrawingPath Path, string Reason, string? Warning) Choose(string renderer, IReadOnlyList<string> arguments, string? environment)
    {
        string? warning = null;
        int at = -1;
        for (int i = 0; i < arguments.Count; i++)
            if (arguments[i] == Option) at = i;
        if (at >= 0)
        {
            string value = at + 1 < arguments.Count ? arguments[at + 1] : "";
            if (Parse(value) is { } forced) return (forced, $"forced by {Option}", null);
            warning = $"{Option} takes direct or compositor, not '{LaunchOptions.Printable(value)}'";
        }
        if (!string.IsNullOrEmpty(environment))
        {
            if (Parse(environment) is { } forced) return (forced, $"forced by {Variable}", warning);
            warning ??= $"{Variable} takes direct or compositor, not '{LaunchOptions.Printable(environment)}'";
        }
        return IsSoftware(renderer)
            ? (DrawingPath.Compositor, "a software renderer", warning)
            : (DrawingPath.Direct, "a hardware renderer", warning);
    }

    /// <summary>True when <paramref name="renderer"/> names a software GL renderer.</summary>
    public static bool IsSoftware(string renderer) => s_software.Any(s => renderer.Contains(s, StringComparison.OrdinalIgnoreCase));

    private static DrawingPath? Parse(string value) => value.Trim().ToLowerInvariant() switch
    {
        "direct" => DrawingPath.Direct,
        "compositor" => DrawingPath.Compositor,
        _ => null,
    };
}
