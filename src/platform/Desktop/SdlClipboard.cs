using System.Runtime.InteropServices;

namespace BarrelDeck.Platform.Desktop;

/// <summary>The system clipboard through SDL, the library MonoGame already runs its window on. When SDL's
/// clipboard functions cannot be found, <see cref="Create"/> falls back to a clipboard inside the process.</summary>
internal sealed unsafe class SdlClipboard : IClipboard
{
    // Plain function pointers: nothing to marshal, so no code is made for them while the game starts.
    private readonly delegate* unmanaged[Cdecl]<IntPtr> _get;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int> _set;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, void> _free;

    private SdlClipboard(IntPtr get, IntPtr set, IntPtr free)
    {
        _get = (delegate* unmanaged[Cdecl]<IntPtr>)get;
        _set = (delegate* unmanaged[Cdecl]<IntPtr, int>)set;
        _free = (delegate* unmanaged[Cdecl]<IntPtr, void>)free;
    }

    public static IClipboard Create(Log log)
    {
        IntPtr get = SdlLibrary.Export("SDL_GetClipboardText"), set = SdlLibrary.Export("SDL_SetClipboardText"), free = SdlLibrary.Export("SDL_free");
        if (get != IntPtr.Zero && set != IntPtr.Zero && free != IntPtr.Zero) return new SdlClipboard(get, set, free);
        log.Warning("the system clipboard is out of reach (SDL not found); paste works only within the game");
        return new MemoryClipboard();
    }

    public string GetText()
    {
        var p = _get();
        if (p == IntPtr.Zero) return "";
        // The text is copied into a managed string before the finally block releases SDL's buffer.
        try { return Marshal.PtrToStringUTF8(p) ?? ""; }
        finally { _free(p); }
    }

    public void SetText(string text)
    {
        var p = Marshal.StringToCoTaskMemUTF8(text ?? "");
        try { _ = _set(p); }
        finally { Marshal.FreeCoTaskMem(p); }
    }
}
