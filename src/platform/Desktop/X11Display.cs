using System.Runtime.InteropServices;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Asks the X server named by DISPLAY whether it takes a connection, before SDL is started:
/// SDL, refused, falls back to a driver whose window nobody can see.</summary>
internal static unsafe class X11Display
{
    private const int OpenAttempts = 5;

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>With an X display named and no driver chosen, makes SDL use X11 only: should its X11
    /// start fail, it would otherwise go on to a driver that draws where nobody can see.</summary>
    public static void KeepSdlOnX11()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"))) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return;
        // SDL reads the process environment, which Environment.SetEnvironmentVariable leaves alone.
        _ = SetEnv("SDL_VIDEODRIVER", "x11", 0);
    }

    /// <summary>Why the display cannot be opened, or null when it can (or when there is no X library
    /// to ask: then SDL's own answer stands).</summary>
    public static string? WhyNotOpen(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib)) return null;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return null;
        // Called through plain function pointers: no marshalling code to make for two calls at start-up.
        var openDisplay = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open;
        var closeDisplay = (delegate* unmanaged[Cdecl]<IntPtr, int>)close;
        // A busy server can turn a connection away for a moment; only a display that keeps refusing
        // for about a second and a half is taken as absent.
        for (int attempt = 0, waitMs = 100; ; attempt++, waitMs *= 2)
        {
            IntPtr connection = openDisplay(IntPtr.Zero);
            if (connection != IntPtr.Zero)
            {
                _ = closeDisplay(connection);
                return null;
            }
            if (attempt == OpenAttempts - 1) return $"cannot open display \"{LiveText.Sanitize(display, 60)}\"";
            Thread.Sleep(waitMs);
        }
    }
}
