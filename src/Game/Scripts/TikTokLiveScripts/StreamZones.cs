using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>The parts of a portrait capture that a vertical live-stream app covers with its own
/// interface, which the streamer's panels keep out of.</summary>
public static class StreamZones
{
    /// <summary>The capture the zones are measured on: a 9 : 16 phone stream.</summary>
    public static readonly Vector2 Capture = new(1080, 1920);

    // Source: the portrait LIVE view of the vertical live-stream app as streamers capture it at
    // 1080 × 1920 (docs in the team's design notes, "Portrait capture for a vertical live stream"):
    // the top 180–250 px (host name, follow, viewers), the bottom 320–460 px (comments, caption, gift
    // bar) and the right 120–180 px (buttons). Each zone takes the upper end of its range.
    /// <summary>The covered zones in capture pixels (x, y, width, height): the top strip, the bottom band
    /// and the right-hand column between them.</summary>
    public static readonly (string Name, UiRect Rect)[] Covered =
    [
        ("top strip", new UiRect(0, 0, 1080, 250)),
        ("bottom band", new UiRect(0, 1920 - 460, 1080, 460)),
        ("right column", new UiRect(1080 - 180, 250, 180, 1920 - 250 - 460)),
    ];

    /// <summary>A covered zone on a window of the given size: the capture is stretched to fill the
    /// portrait canvas, so each zone keeps its share of the width and height.</summary>
    public static UiRect OnWindow(UiRect zone, Vector2 window)
    {
        var k = window / Capture;
        return new UiRect(zone.X * k.X, zone.Y * k.Y, zone.Width * k.X, zone.Height * k.Y);
    }

    public static float TopShare => Covered[0].Rect.Height / Capture.Y;

    public static float BottomShare => Covered[1].Rect.Height / Capture.Y;

    public static float RightShare => Covered[2].Rect.Width / Capture.X;
}
