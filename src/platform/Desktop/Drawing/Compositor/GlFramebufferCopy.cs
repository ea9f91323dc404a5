using System.Runtime.InteropServices;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Copies the render target now bound onto the window's back buffer with the driver's own
/// framebuffer copy, which a software renderer does as a plain memory copy rather than by shading every
/// pixel of a quad. MonoGame does not offer it, so it is fetched from the GL context through SDL; where
/// it is missing, <see cref="Available"/> is false and callers draw a quad instead.</summary>
internal static unsafe class GlFramebufferCopy
{
    private const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, FramebufferBinding = 0x8CA6;
    private const int ScissorTest = 0x0C11, ColorBufferBit = 0x4000, Nearest = 0x2600;

    private static delegate* unmanaged<int, uint, void> s_bind;
    private static delegate* unmanaged<int, int*, void> s_getInteger;
    private static delegate* unmanaged<int, void> s_disable;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> s_blit;
    private static bool s_loaded;

    public static bool Available
    {
        get
        {
            if (!s_loaded) Load();
            return s_blit != null && s_bind != null && s_getInteger != null && s_disable != null;
        }
    }

    /// <summary>The framebuffer bound now: the render target MonoGame set last.</summary>
    public static uint Bound()
    {
        int id = 0;
        s_getInteger(FramebufferBinding, &id);
        return (uint)id;
    }

    /// <summary>Copies framebuffer <paramref name="source"/> (a MonoGame render target, stored upside down)
    /// onto the back buffer, which must be the framebuffer bound now, and leaves the back buffer bound.</summary>
    public static void ToBackBuffer(uint source, int width, int height)
    {
        s_disable(ScissorTest);
        s_bind(ReadFramebuffer, source);
        s_bind(DrawFramebuffer, 0);
        s_blit(0, 0, width, height, 0, height, width, 0, ColorBufferBit, Nearest);
        s_bind(Framebuffer, 0);
    }

    private static void Load()
    {
        s_loaded = true;
        var getProc = SdlLibrary.Function<GetProcAddressFn>("SDL_GL_GetProcAddress");
        if (getProc == null) return;
        s_bind = (delegate* unmanaged<int, uint, void>)getProc("glBindFramebuffer");
        s_getInteger = (delegate* unmanaged<int, int*, void>)getProc("glGetIntegerv");
        s_disable = (delegate* unmanaged<int, void>)getProc("glDisable");
        s_blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)getProc("glBlitFramebuffer");
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetProcAddressFn([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
