using System.Runtime.InteropServices;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Tells whether the window's back buffer is the size the frame is painted at. When the window
/// changes size, Mesa's software renderers make their back buffer anew, empty and at the new size, at the
/// first drawing after the swap, which can come a frame before SDL reports the new size; that frame
/// must not be painted in part. GL has no query for the size of the window's buffer, so a block of two
/// by two pixels is read across its expected far corner into memory marked beforehand: the pixel inside
/// must be written and the two beyond it must not (GL leaves pixels outside the buffer untouched). A
/// first read makes the driver take the window's size for this frame, so the answer holds until the
/// swap; it bears what the frame's first drawing would otherwise (the driver's look at the window and
/// its wait for the frame before), and the second costs about a microsecond.</summary>
internal static unsafe class BackBufferSize
{
    private const int Rgba = 0x1908, UnsignedByte = 0x1401, ReadFramebufferBinding = 0x8CAA;

    /// <summary>A value no painted pixel holds (painting leaves every pixel opaque).</summary>
    private const uint Unwritten = 0x003CA55A;

    private static delegate* unmanaged<int, int, int, int, int, int, void*, void> s_read;
    private static delegate* unmanaged<int, int*, void> s_getInteger;
    private static bool s_loaded;

    /// <summary>False when the back buffer is surely not <paramref name="width"/> × <paramref name="height"/>;
    /// true when it is, or when it cannot be told (no GL entry points, a render target bound).</summary>
    public static bool Is(int width, int height)
    {
        if (!s_loaded) Load();
        if (s_read == null || s_getInteger == null || width < 1 || height < 1) return true;
        int bound = 0;
        s_getInteger(ReadFramebufferBinding, &bound);
        if (bound != 0) return true;
        // Mesa cuts a read to the size it knew before taking the window's size for the frame, so a first
        // read beyond it would run past a buffer just made smaller: one pixel inside any buffer goes first.
        uint* block = stackalloc uint[4] { Unwritten, Unwritten, Unwritten, Unwritten };
        s_read(0, 0, 1, 1, Rgba, UnsignedByte, block);
        block[0] = Unwritten;
        // Rows from the bottom: [0] and [1] are row height - 1, [2] and [3] row height.
        s_read(width - 1, height - 1, 2, 2, Rgba, UnsignedByte, block);
        return block[0] != Unwritten && block[1] == Unwritten && block[2] == Unwritten;
    }

    private static void Load()
    {
        s_loaded = true;
        var getProc = SdlLibrary.Function<GetProcAddressFn>("SDL_GL_GetProcAddress");
        if (getProc == null) return;
        s_read = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)getProc("glReadPixels");
        s_getInteger = (delegate* unmanaged<int, int*, void>)getProc("glGetIntegerv");
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetProcAddressFn([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
