/*
 * Binds three SDL functions as delegates and uses them to move UTF-8 text between managed strings
 * and native memory. Create is the only way to an instance, so the delegates are never null here.
 */
using System.Runtime.InteropServices;

namespace BarrelDeck.Platform.Desktop;

/// <summary>The system clipboard through SDL, the library MonoGame already runs its window on. When SDL's
/// clipboard functions cannot be found, <see cref="Create"/> falls back to a clipboard inside the process.</summary>
internal sealed class SdlClipboard : IClipboard
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetTextFn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetTextFn(IntPtr utf8);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeFn(IntPtr p);

    private readonly GetTextFn _get;
    private readonly SetTextFn _set;
    private readonly FreeFn _free;

    private SdlClipboard(GetTextFn get, SetTextFn set, FreeFn free)
    {
        _get = get;
        _set = set;
        _free = free;
    }

    public static IClipboard Create(Log log)
    {
        // All three are needed, since text handed out by SDL must be released with SDL's own free.
        var get = SdlLibrary.Function<GetTextFn>("SDL_GetClipboardText");
        var set = SdlLibrary.Function<SetTextFn>("SDL_SetClipboardText");
        var free = SdlLibrary.Function<FreeFn>("SDL_free");
        if (get != null && set != null && free != null) return new SdlClipboard(get, set, free);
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
        // Null is sent as empty text. SDL takes its own copy, so the buffer can be freed straight
        // after the call.
        var p = Marshal.StringToCoTaskMemUTF8(text ?? "");
        try { _set(p); }
        finally { Marshal.FreeCoTaskMem(p); }
    }
}
