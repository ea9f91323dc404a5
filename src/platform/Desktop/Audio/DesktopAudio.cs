using Microsoft.Xna.Framework.Audio;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Installs the desktop sound backend into a scene: the software mix played through the
/// sound device, or, when there is no device, a silent engine that keeps time (one log line says so).</summary>
public static class DesktopAudio
{
    public static AudioEngine Install(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        IAudioOutput output;
        try
        {
            output = new StreamingSoundOutput(scene.Log);
            // A recording of the device's output starts here: tests line their logs up with it.
            if (!StreamingSoundOutput.OpenedEarly) scene.Log.Info($"{LogLines.SoundDeviceOpen}{output.SampleRate} Hz mono");
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or InvalidOperationException)
        {
            scene.Log.Warning($"no sound device ({e.Message.Split('\n')[0]}): the game runs silently");
            output = new ClockPacedOutput(scene.Clock);
        }
        return AudioEngine.Install(scene, output);
    }
}
