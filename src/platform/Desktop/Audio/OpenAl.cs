/*
 * Reaches OpenAL through raw function pointers that the static field initialisers fill in: Load
 * picks the library, Export looks up each name in it, and the wrappers hand over pinned or stack
 * memory. The sound output calls GenBuffers once, then cycles each buffer through BufferData,
 * Queue and Unqueue, using Get to see how far the source has played. At the end it stops the
 * source, unqueues, and only then deletes the buffers.
 */
using System.Runtime.InteropServices;

namespace BarrelDeck.Platform.Desktop;

/// <summary>The few OpenAL calls the streaming sound output makes, bound to the OpenAL library that
/// MonoGame ships and has already opened a device and context with. OpenAL serialises calls on one
/// context, so these are safe from the output's own thread.</summary>
internal static unsafe class OpenAl
{
    public const int FormatMono16 = 0x1101;
    public const int SourceState = 0x1010;
    public const int Playing = 0x1012;
    public const int BuffersQueued = 0x1015;
    public const int BuffersProcessed = 0x1016;

    /// <summary>
    /// Must stay above the function pointers: static initialisers run in textual order, and Export
    /// reads this handle for each of them.
    /// </summary>
    private static readonly IntPtr s_lib = Load();

    private static readonly delegate* unmanaged[Cdecl]<int, uint*, void> s_genBuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)Export("alGenBuffers");
    private static readonly delegate* unmanaged[Cdecl]<int, uint*, void> s_deleteBuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)Export("alDeleteBuffers");
    private static readonly delegate* unmanaged[Cdecl]<uint, int, void*, int, int, void> s_bufferData = (delegate* unmanaged[Cdecl]<uint, int, void*, int, int, void>)Export("alBufferData");
    private static readonly delegate* unmanaged[Cdecl]<uint, int, uint*, void> s_queue = (delegate* unmanaged[Cdecl]<uint, int, uint*, void>)Export("alSourceQueueBuffers");
    private static readonly delegate* unmanaged[Cdecl]<uint, int, uint*, void> s_unqueue = (delegate* unmanaged[Cdecl]<uint, int, uint*, void>)Export("alSourceUnqueueBuffers");
    private static readonly delegate* unmanaged[Cdecl]<uint, int, int*, void> s_getSourcei = (delegate* unmanaged[Cdecl]<uint, int, int*, void>)Export("alGetSourcei");
    private static readonly delegate* unmanaged[Cdecl]<uint, void> s_play = (delegate* unmanaged[Cdecl]<uint, void>)Export("alSourcePlay");
    private static readonly delegate* unmanaged[Cdecl]<uint, void> s_stop = (delegate* unmanaged[Cdecl]<uint, void>)Export("alSourceStop");
    private static readonly delegate* unmanaged[Cdecl]<int> s_getError = (delegate* unmanaged[Cdecl]<int>)Export("alGetError");


    /// <summary>Binds the library and its functions now (the first call would otherwise).</summary>
    public static void Bind()
    {
        if (s_lib == IntPtr.Zero) throw new DllNotFoundException("OpenAL was not found");
    }

    public static void GenBuffers(Span<uint> ids)
    {
        fixed (uint* p = ids) s_genBuffers(ids.Length, p);
        Check("alGenBuffers");
    }

    /// <summary>
    /// A buffer still queued on a source cannot be deleted, so the source has to be stopped and
    /// emptied first.
    /// </summary>
    public static void DeleteBuffers(Span<uint> ids)
    {
        fixed (uint* p = ids) s_deleteBuffers(ids.Length, p);
    }

    /// <summary>
    /// OpenAL copies the samples during the call, so the caller may refill the same array at once
    /// and the pin can end here. The size is in bytes: 441 samples, 10 ms at 44100 Hz, are passed
    /// as 882.
    /// </summary>
    public static void BufferData(uint buffer, ReadOnlySpan<short> pcm, int sampleRate)
    {
        fixed (short* p = pcm) s_bufferData(buffer, FormatMono16, p, pcm.Length * 2, sampleRate);
    }

    public static void Queue(uint source, uint buffer) => s_queue(source, 1, &buffer);

    /// <summary>
    /// Takes back the oldest buffer the source has finished. Call it only as many times as
    /// BuffersProcessed reports.
    /// </summary>
    public static uint Unqueue(uint source)
    {
        uint buffer;
        s_unqueue(source, 1, &buffer);
        return buffer;
    }

    /// <summary>
    /// BuffersQueued counts finished buffers too until they are unqueued, so unqueue before reading
    /// it as the sound still to come.
    /// </summary>
    public static int Get(uint source, int parameter)
    {
        int value;
        s_getSourcei(source, parameter, &value);
        return value;
    }

    /// <summary>
    /// Playing a source that already plays starts its queue over, so check SourceState first.
    /// </summary>
    public static void Play(uint source) => s_play(source);

    /// <summary>
    /// Stopping marks the whole queue as processed, which is what lets it be unqueued afterwards.
    /// </summary>
    public static void Stop(uint source) => s_stop(source);

    private static void Check(string call)
    {
        // alGetError hands back the recorded error and clears it; 0 means there was none.
        int error = s_getError();
        if (error != 0) throw new InvalidOperationException($"{call} failed with OpenAL error 0x{error:X}");
    }

    /// <summary>
    /// The handle is tested first because TryGetExport throws its own exception on a zero handle. A
    /// missing name throws here, so no null pointer is left to be called.
    /// </summary>
    private static IntPtr Export(string name) =>
        s_lib != IntPtr.Zero && NativeLibrary.TryGetExport(s_lib, name, out var p) ? p
            : throw new DllNotFoundException($"OpenAL's {name} was not found");

    private static IntPtr Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["soft_oal.dll", "openal.dll", "OpenAL32.dll"]
            : OperatingSystem.IsMacOS() ? ["libopenal.dylib", "libopenal.1.dylib"]
            : ["libopenal.so", "libopenal.so.1"];
        // Only Linux tells processors apart: on Arm64 the second path tried is
        // runtimes/linux-arm64/native/libopenal.so.
        string rid = OperatingSystem.IsWindows() ? "win-x64" : OperatingSystem.IsMacOS() ? "osx" : RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";
        foreach (var name in names)
        {
            // MonoGame's own copy first (beside the program, or under runtimes/ in a development build),
            // so the calls reach the device and context it opened.
            foreach (var path in new[] { Path.Combine(AppContext.BaseDirectory, name), Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", name) })
                if (File.Exists(path) && NativeLibrary.TryLoad(path, out var lib)) return lib;
        }
        // With no file beside the program, the system's own search decides, starting from
        // MonoGame's assembly.
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var lib)) return lib;
        return IntPtr.Zero;
    }
}
