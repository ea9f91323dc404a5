using System.Reflection;
using Microsoft.Xna.Framework.Audio;

namespace BarrelDeck.Platform.Desktop;

/// <summary>MonoGame takes every OpenAL source the device has when it opens it and lends them out to
/// its own sound objects. The streaming output borrows one the same way, through MonoGame's
/// (non-public) sound controller, and gives it back when it closes, so the two never share a source.</summary>
internal static class MonoGameSources
{
    private const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance;

    public static uint Reserve()
    {
        var (controller, type) = Controller();
        var reserve = type.GetMethod("ReserveSource", Any, Type.EmptyTypes) ?? throw Missing("ReserveSource");
        return (uint)(int)Invoke(reserve, controller, [])!;
    }

    public static void Recycle(uint source)
    {
        var (controller, type) = Controller();
        var recycle = type.GetMethod("RecycleSource", Any, [typeof(int)]) ?? throw Missing("RecycleSource");
        Invoke(recycle, controller, [(int)source]);
    }

    private static (object Controller, Type Type) Controller()
    {
        var type = typeof(SoundEffect).Assembly.GetType("Microsoft.Xna.Framework.Audio.OpenALSoundController") ?? throw Missing("OpenALSoundController");
        var instance = type.GetProperty("Instance", Any) ?? throw Missing("OpenALSoundController.Instance");
        return (Invoke(instance.GetMethod!, null, [])!, type);
    }

    private static object? Invoke(MethodInfo method, object? target, object?[] args)
    {
        try { return method.Invoke(target, args); }
        catch (TargetInvocationException e) when (e.InnerException != null) { throw e.InnerException; }
    }

    private static InvalidOperationException Missing(string what) =>
        new($"this MonoGame has no {what}: the sound device cannot be streamed to");
}
