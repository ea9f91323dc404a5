/*
 * Opens the display and body typefaces from a folder and owns them until Dispose, which frees
 * both; drawing with them has to be over by then.
 */
using SkiaSharp;

namespace BarrelDeck.AssetGen.Art;

/// <summary>The two typefaces the art is lettered with, read from the game's font folder.</summary>
internal sealed class Fonts(SKTypeface display, SKTypeface body) : IDisposable
{
    public const string DisplayFile = "LeckerliOne-Regular.ttf";
    public const string BodyFile = "DejaVuSans-Bold.ttf";

    public SKTypeface Display { get; } = display;
    public SKTypeface Body { get; } = body;

    public static Fonts Load(string dir) => new(Open(Path.Combine(dir, DisplayFile)), Open(Path.Combine(dir, BodyFile)));

    /// <summary>
    /// A missing file and an unreadable one fail with different exceptions, because only the first
    /// is cured by running the fonts part.
    /// </summary>
    private static SKTypeface Open(string path) =>
        File.Exists(path)
            ? SKTypeface.FromFile(path) ?? throw new InvalidDataException($"{path} is not a font")
            : throw new FileNotFoundException($"font {path} is missing; run the fonts part first", path);

    public void Dispose()
    {
        Display.Dispose();
        Body.Dispose();
    }
}
