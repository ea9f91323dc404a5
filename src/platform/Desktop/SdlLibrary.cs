using System.Runtime.InteropServices;

namespace BarrelDeck.Platform.Desktop;

/// <summary>The SDL library MonoGame runs its window on, for the few functions MonoGame does not wrap.</summary>
internal static class SdlLibrary
{
    private static readonly Lazy<IntPtr> s_handle = new(Load);

    /// <summary>The function <paramref name="name"/> as a delegate, or null when SDL or the export is missing.</summary>
    public static T? Function<T>(string name) where T : Delegate =>
        Export(name) is var p && p != IntPtr.Zero ? Marshal.GetDelegateForFunctionPointer<T>(p) : null;

    /// <summary>The address of the function <paramref name="name"/>, or zero when SDL or the export is missing.</summary>
    public static IntPtr Export(string name) =>
        s_handle.Value != IntPtr.Zero && NativeLibrary.TryGetExport(s_handle.Value, name, out var p) ? p : IntPtr.Zero;

    /// <summary>The name of the video driver SDL runs on ("x11", "wayland", …), or "unknown".</summary>
    public static unsafe string VideoDriver()
    {
        var f = (delegate* unmanaged[Cdecl]<IntPtr>)Export("SDL_GetCurrentVideoDriver");
        return f != null && f() is var p && p != IntPtr.Zero ? Marshal.PtrToStringUTF8(p) ?? "unknown" : "unknown";
    }

    private static IntPtr Load()
    {
        foreach (var name in LibraryNames())
        {
            if (NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var lib)) return lib;
            string rid = OperatingSystem.IsWindows() ? "win-x64" : OperatingSystem.IsMacOS() ? "osx" : RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";
            if (NativeLibrary.TryLoad(Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", name), out lib)) return lib;
        }
        return IntPtr.Zero;
    }

    private static string[] LibraryNames() =>
        OperatingSystem.IsWindows() ? ["SDL2.dll"]
        : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
        : ["libSDL2-2.0.so.0", "libSDL2.so"];
}
