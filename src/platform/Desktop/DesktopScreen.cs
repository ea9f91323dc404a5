/*
 * Turns a scene's screen requests into changes on the MonoGame game and its graphics manager,
 * which hold the size, full-screen and sync state, so the quit flag is the one value stored here.
 */
using System.Diagnostics;
using Microsoft.Xna.Framework;

namespace BarrelDeck.Platform.Desktop;

internal sealed class DesktopScreen(DesktopGame game, GraphicsDeviceManager graphics) : IScreen
{
    public System.Numerics.Vector2 Size =>
        new(game.GraphicsDevice.PresentationParameters.BackBufferWidth, game.GraphicsDevice.PresentationParameters.BackBufferHeight);

    public bool FullScreen
    {
        get => graphics.IsFullScreen;
        set
        {
            // The call below flips the state rather than setting it, so asking for the current
            // mode must stop here.
            if (graphics.IsFullScreen == value) return;
            // Set before the toggle, which applies it: full screen is then a borderless window and
            // the display mode stays unchanged.
            graphics.HardwareModeSwitch = false;
            graphics.ToggleFullScreen();
        }
    }

    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Only raises the flag, which nothing in this class lowers again.
    /// </summary>
    public void Quit() => QuitRequested = true;

    public void RequestFrameRate(int framesPerSecond, int vSyncCount)
    {
        // Zero or less keeps the current rate, and 5000 becomes 1000; the sync setting is handled
        // either way.
        if (framesPerSecond > 0) game.FramesPerSecond = Math.Min(framesPerSecond, 1000);
        bool sync = vSyncCount > 0;
        if (graphics.SynchronizeWithVerticalRetrace == sync) return;
        graphics.SynchronizeWithVerticalRetrace = sync;
        graphics.ApplyChanges();
    }

    public bool OpenUrl(string url)
    {
        var log = game.Scene?.Log;
        if (!SafeUrl.IsHttps(url))
        {
            log?.Warning("refused to open an address that is not https");
            return false;
        }
        // The address is one argument of the opener; no shell ever sees it.
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(new Uri(url).AbsoluteUri);
            using var p = Process.Start(psi);
            // Cut after the path, so a query or fragment stays out of the log.
            log?.Info($"opened {new Uri(url).GetLeftPart(UriPartial.Path)} in the browser");
            // True means the opener started, not that a page loaded.
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log?.Warning($"could not start the browser ({opener}): {e.Message}");
            return false;
        }
    }
}
