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
        foreach (var name in LibraryNames())
        {
            if (!TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "SDL_GetClipboardText", out var get)
                && NativeLibrary.TryGetExport(lib, "SDL_SetClipboardText", out var set)
                && NativeLibrary.TryGetExport(lib, "SDL_free", out var free))
            {
                return new SdlClipboard(Marshal.GetDelegateForFunctionPointer<GetTextFn>(get),
                    Marshal.GetDelegateForFunctionPointer<SetTextFn>(set), Marshal.GetDelegateForFunctionPointer<FreeFn>(free));
            }
        }
        log.Warning("the system clipboard is out of reach (SDL not found); paste works only within the game");
        return new MemoryClipboard();
    }

    private static string[] LibraryNames() =>
        OperatingSystem.IsWindows() ? ["SDL2.dll"]
        : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
        : ["libSDL2-2.0.so.0", "libSDL2.so"];

    private static bool TryLoad(string name, out IntPtr lib)
    {
        if (NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out lib)) return true;
        string rid = OperatingSystem.IsWindows() ? "win-x64" : OperatingSystem.IsMacOS() ? "osx" : RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";
        return NativeLibrary.TryLoad(Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", name), out lib);
    }

    public string GetText()
    {
        var p = _get();
        if (p == IntPtr.Zero) return "";
        try { return Marshal.PtrToStringUTF8(p) ?? ""; }
        finally { _free(p); }
    }

    public void SetText(string text)
    {
        var p = Marshal.StringToCoTaskMemUTF8(text ?? "");
        try { _set(p); }
        finally { Marshal.FreeCoTaskMem(p); }
    }
}
