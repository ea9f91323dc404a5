using System.Runtime.InteropServices;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Hands each mouse-button press and release, with the pointer's place in the window, to
/// <c>changed</c> as SDL takes it from the display server, before the frame reads the mouse, through
/// an SDL event watch (MonoGame raises no mouse events). Without SDL's event-watch functions it does
/// nothing and the once-a-frame read is all there is.</summary>
internal sealed class MouseButtonEvents : IDisposable
{
    private const int MouseButtonDown = 0x401, MouseButtonUp = 0x402; // SDL_MOUSEBUTTONDOWN, SDL_MOUSEBUTTONUP
    // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks,
    // padding (1 byte each), then x and y (4 bytes each).
    private const int ButtonOffset = 16, XOffset = 20, YOffset = 24;
    private const byte SdlLeft = 1, SdlMiddle = 2, SdlRight = 3;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WatchFn(EventFilter filter, IntPtr userData);

    private static readonly WatchFn? s_add = SdlLibrary.Function<WatchFn>("SDL_AddEventWatch");
    private static readonly WatchFn? s_remove = SdlLibrary.Function<WatchFn>("SDL_DelEventWatch");

    private readonly Action<MouseButtons, bool, System.Numerics.Vector2> _changed;
    // Kept in a field: SDL holds only the function pointer, the collector must not take the delegate.
    private readonly EventFilter _filter;
    private bool _watching;

    /// <param name="changed">The button, whether it went down, and where the pointer was.</param>
    public MouseButtonEvents(Action<MouseButtons, bool, System.Numerics.Vector2> changed)
    {
        _changed = changed;
        _filter = OnEvent;
        if (s_add == null || s_remove == null) return;
        s_add(_filter, IntPtr.Zero);
        _watching = true;
    }

    public void Dispose()
    {
        if (!_watching) return;
        _watching = false;
        s_remove!(_filter, IntPtr.Zero);
    }

    /// <summary>Maps SDL's button number to ours: left, middle, right.</summary>
    private static MouseButtons FromSdl(byte button) => button switch
    {
        SdlLeft => MouseButtons.Left,
        SdlMiddle => MouseButtons.Middle,
        SdlRight => MouseButtons.Right,
        _ => MouseButtons.None,
    };

    private int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        int type = Marshal.ReadInt32(sdlEvent);
        if (type is MouseButtonDown or MouseButtonUp)
        {
            var button = FromSdl(Marshal.ReadByte(sdlEvent, ButtonOffset));
            var at = new System.Numerics.Vector2(Marshal.ReadInt32(sdlEvent, XOffset), Marshal.ReadInt32(sdlEvent, YOffset));
            if (button != MouseButtons.None) _changed(button, type == MouseButtonDown, at);
        }
        return 1; // a watch's answer is ignored; the event goes on to the queue either way
    }
}
