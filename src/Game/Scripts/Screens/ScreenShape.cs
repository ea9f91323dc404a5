using System.Numerics;

namespace BarrelDeck.Game;

/// <summary>The three arrangements the screens have: wide windows, windows near square, and tall ones.</summary>
public enum ScreenShape
{
    Landscape,
    Square,
    Portrait,
}

/// <summary>Which arrangement a window gets, and the canvas each arrangement is designed on. A canvas
/// is scaled by the smaller of the two window/reference ratios, so every reference below is what the
/// arrangement needs at least: the canvas grows along the window's longer side. The references keep
/// the scale at 0.78 or more in any window whose short side is 600 pixels or more, so the smallest
/// text (<see cref="SmallestFont"/> canvas pixels) is drawn at <see cref="MinimumTextPixels"/> or more.</summary>
public static class ScreenShapes
{
    /// <summary>Width over height from which a window is landscape (16 : 10 and wider).</summary>
    public const float LandscapeFrom = 1.6f;

    /// <summary>Width over height up to which a window is portrait (2 : 3 and narrower).</summary>
    public const float PortraitUpTo = 0.67f;

    /// <summary>The smallest drawn text height, in window pixels, at any supported window (short side 600 or more).</summary>
    public const float MinimumTextPixels = 14;

    /// <summary>The smallest font size the screens use, in canvas pixels.</summary>
    public const float SmallestFont = 18;

    /// <summary>The smallest barrel, in window pixels, at any supported window: the camera shows the
    /// field's 14.6 units across a window 600 pixels wide.</summary>
    public const float MinimumBarrelPixels = 40;

    public static ScreenShape Of(Vector2 screen)
    {
        float aspect = screen.Y > 0 ? screen.X / screen.Y : LandscapeFrom;
        return aspect >= LandscapeFrom ? ScreenShape.Landscape : aspect <= PortraitUpTo ? ScreenShape.Portrait : ScreenShape.Square;
    }

    /// <summary>The canvas size an arrangement is designed on. The landscape one is the 16 : 9 picture's
    /// height at 16 : 10, so a 1280 × 720 window is drawn at scale 1.</summary>
    public static Vector2 Reference(ScreenShape shape) => shape switch
    {
        ScreenShape.Landscape => new Vector2(1152, 720),
        ScreenShape.Square => new Vector2(760, 760),
        _ => new Vector2(720, 1080),
    };

    /// <summary>Window pixels per canvas pixel for a window of this size.</summary>
    public static float Scale(Vector2 screen)
    {
        var reference = Reference(Of(screen));
        return Math.Max(1e-6f, Math.Min(Math.Max(1, screen.X) / reference.X, Math.Max(1, screen.Y) / reference.Y));
    }
}
