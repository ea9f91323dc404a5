namespace BarrelDeck.Platform.Headless;

/// <summary>Installs the headless stand-ins of the backend services into a scene: no window, no
/// sound device, no gamepad, no sprite image, preferences in memory, a relay in memory. Each service
/// adds its own line here and in <see cref="BackendServices.Installed"/>.</summary>
public static class HeadlessServices
{
    public static void Install(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.SetService<IScreen>(new HeadlessScreen());
        scene.SetService(new SpriteAtlas());
        scene.SetService<IPreferenceStore>(new MemoryPreferenceStore());
        scene.SetService<IHaptics>(new RecordingHaptics(scene.Log));
        HeadlessAudio.Install(scene);
        InputBindings.Install(scene);
        scene.SetService<IClipboard>(new MemoryClipboard());
        scene.SetService<ILiveTransport>(new MemoryLiveRelay());
        scene.SetService<ITwitchChatTransport>(new MemoryTwitchChat());
        scene.SetService(LaunchArguments.None);
        BackendServices.Verify(scene, "headless");
    }
}
