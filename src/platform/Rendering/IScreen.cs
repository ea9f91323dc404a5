using System.Numerics;

namespace BarrelDeck.Platform;

/// <summary>The window or screen the game runs in.</summary>
public interface IScreen
{
    /// <summary>Size in pixels.</summary>
    Vector2 Size { get; }

    bool FullScreen { get; set; }

    /// <summary>Ends the game after the current frame.</summary>
    void Quit();

    /// <summary>Asks for a frame rate; a vertical sync count of 0 leaves the frames unsynchronised
    /// with the display, 1 or more waits for that many refreshes a frame.</summary>
    void RequestFrameRate(int framesPerSecond, int vSyncCount);

    /// <summary>Opens an https address in the user's browser, without a shell. Anything that is not an
    /// absolute https address is refused with a log line; returns whether the browser was started.</summary>
    bool OpenUrl(string url);
}
