using System.Runtime.InteropServices;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Hands each mouse-button press to <c>pressed</c> as SDL takes it from the display server,
/// before the frame reads the mouse, through an SDL event watch (MonoGame raises no mouse events).
/// Without SDL's event-watch functions it does nothing and the once-a-frame read is all there is.</summary>
internal sealed class MouseButtonEvents : IDisposable
{
    private const int MouseButtonDown = 0x401; // SDL_MOUSEBUTTONDOWN
    private const int ButtonOffset = 16;       // SDL_MouseButtonEvent: type, timestamp, windowID, which, then button
    private const byte SdlLeft = 1, SdlMiddle = 2, SdlRight = 3;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WatchFn(EventFilter filter, IntPtr userData);

    private static readonly WatchFn? s_add = SdlLibrary.Function<WatchFn>("SDL_AddEventWatch");
    private static readonly WatchFn? s_remove = SdlLibrary.Function<WatchFn>("SDL_DelEventWatch");

    private readonly Action<MouseButtons> _pressed;
    // Kept in a field: SDL holds only the function pointer, the collector must not take the delegate.
    private readonly EventFilter _filter;
    private bool _watching;

    public MouseButtonEvents(Action<MouseButtons> pressed)
    {
        _pressed = pressed;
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
        if (Marshal.ReadInt32(sdlEvent) == MouseButtonDown)
        {
            var button = FromSdl(Marshal.ReadByte(sdlEvent, ButtonOffset));
            if (button != MouseButtons.None) _pressed(button);
        }
        return 1; // a watch's answer is ignored; the event goes on to the queue either way
    }
}
