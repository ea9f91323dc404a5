namespace BarrelDeck.Platform.Headless;

/// <summary>Installs the headless stand-ins of the backend services into a scene: no window, no
/// sound device, no gamepad, preferences in memory. Each service adds its own line here.</summary>
public static class HeadlessServices
{
    public static void Install(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.SetService<IScreen>(new HeadlessScreen());
        scene.SetService<IPreferenceStore>(new MemoryPreferenceStore());
        scene.SetService<IHaptics>(new RecordingHaptics(scene.Log));
        HeadlessAudio.Install(scene);
        InputBindings.Install(scene);
        scene.SetService<IClipboard>(new MemoryClipboard());
        scene.SetService<ILiveTransport>(new MemoryLiveRelay());
    }
}
