using System.Globalization;

namespace BarrelDeck.Platform.Desktop;

/// <summary>The start options the desktop host reads from the command line: <c>--window WxH</c> opens
/// the window at that size, <c>--scene NAME</c> picks a scene. A malformed value is left out with a
/// warning for the log; the rest of the command line goes to the scene as it is.</summary>
public static class LaunchOptions
{
    public const int MinWidth = 320, MinHeight = 240, MaxSide = 8192;

    /// <summary>The options' values with the warnings about the ones that could not be used.</summary>
    public sealed record Parsed(int? Width, int? Height, string? Scene, IReadOnlyList<string> Warnings);

    public static Parsed Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        int? width = null, height = null;
        string? scene = null;
        var warnings = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--window")
            {
                string value = i + 1 < args.Count ? args[++i] : "";
                if (TryParseSize(value, out int w, out int h)) (width, height) = (w, h);
                else warnings.Add($"--window needs WIDTHxHEIGHT between {MinWidth}x{MinHeight} and {MaxSide}x{MaxSide} (for example 1080x1920), not '{Printable(value)}'; the window opens at its usual size");
            }
            else if (args[i] == "--scene")
            {
                if (i + 1 < args.Count) scene = args[++i];
                else warnings.Add("--scene needs a scene name; the game starts");
            }
        }
        return new Parsed(width, height, scene, warnings);
    }

    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = (text ?? "").Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinWidth and <= MaxSide && height is >= MinHeight and <= MaxSide;
    }

    /// <summary>A command-line value as it may be written to the log: short, printable characters only.</summary>
    public static string Printable(string value)
    {
        var chars = value.Take(40).Select(c => char.IsControl(c) ? '?' : c).ToArray();
        return new string(chars) + (value.Length > 40 ? "…" : "");
    }
}
