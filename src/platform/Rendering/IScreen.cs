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

/// <summary>A screen with no window, for tests: it records what the game asked of it.</summary>
public sealed class HeadlessScreen : IScreen
{
    public Vector2 Size { get; set; } = new(1280, 720);

    public bool FullScreen { get; set; }

    public bool QuitRequested { get; private set; }

    public List<string> OpenedUrls { get; } = [];

    public void Quit() => QuitRequested = true;

    public (int FramesPerSecond, int VSyncCount)? RequestedFrameRate { get; private set; }

    public void RequestFrameRate(int framesPerSecond, int vSyncCount) => RequestedFrameRate = (framesPerSecond, vSyncCount);

    public bool OpenUrl(string url)
    {
        if (!SafeUrl.IsHttps(url)) return false;
        OpenedUrls.Add(url);
        return true;
    }
}

public static class SafeUrl
{
    /// <summary>True for an absolute https address with a host.</summary>
    public static bool IsHttps(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && u.Scheme == Uri.UriSchemeHttps && u.Host.Length > 0;
}
