using System.Numerics;

namespace BarrelDeck.Platform;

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
