using System.Reflection;
using Microsoft.Xna.Framework.Audio;

namespace BarrelDeck.Platform.Desktop;

/// <summary>MonoGame takes every OpenAL source the device has when it opens it and lends them out to
/// its own sound objects. The streaming output borrows one the same way, through MonoGame's
/// (non-public) sound controller, and gives it back when it closes, so the two never share a source.</summary>
internal static class MonoGameSources
{
    private const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance;

    private static (MethodInfo Instance, MethodInfo Reserve, MethodInfo Recycle)? s_methods;

    /// <summary>Finds MonoGame's controller and its methods, without opening the device.</summary>
    public static void Resolve()
    {
        if (s_methods != null) return;
        var type = typeof(SoundEffect).Assembly.GetType("Microsoft.Xna.Framework.Audio.OpenALSoundController") ?? throw Missing("OpenALSoundController");
        var instance = type.GetProperty("Instance", Any)?.GetMethod ?? throw Missing("OpenALSoundController.Instance");
        var reserve = type.GetMethod("ReserveSource", Any, Type.EmptyTypes) ?? throw Missing("ReserveSource");
        var recycle = type.GetMethod("RecycleSource", Any, [typeof(int)]) ?? throw Missing("RecycleSource");
        s_methods = (instance, reserve, recycle);
    }

    public static uint Reserve()
    {
        Resolve();
        var m = s_methods!.Value;
        return (uint)(int)Invoke(m.Reserve, Invoke(m.Instance, null, []), [])!;
    }

    public static void Recycle(uint source)
    {
        Resolve();
        var m = s_methods!.Value;
        Invoke(m.Recycle, Invoke(m.Instance, null, []), [(int)source]);
    }

    private static object? Invoke(MethodInfo method, object? target, object?[] args)
    {
        try { return method.Invoke(target, args); }
        catch (TargetInvocationException e) when (e.InnerException != null) { throw e.InnerException; }
    }

    private static InvalidOperationException Missing(string what) =>
        new($"this MonoGame has no {what}: the sound device cannot be streamed to");
}
