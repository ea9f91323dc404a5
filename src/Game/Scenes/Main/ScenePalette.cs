using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>The colours the scene's UI is painted in, shared by every builder.</summary>
internal static class ScenePalette
{
    /// <summary>Dark brown: text on parchment, outlines.</summary>
    public static readonly Rgba Ink = Rgba.FromHex(0x2B1A12);
    /// <summary>Parchment: bubbles, hints.</summary>
    public static readonly Rgba Cream = Rgba.FromHex(0xF6E6C0);
    /// <summary>Gold: records and highlights.</summary>
    public static readonly Rgba Gold = Rgba.FromHex(0xF4C14A);
}
