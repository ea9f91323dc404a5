namespace BarrelDeck.Platform.Desktop;

/// <summary>Installs the desktop backend's services into a scene, before the scene is built.
/// Each service adds its own line here and in <see cref="BackendServices.Installed"/>.</summary>
internal static class DesktopServices
{
    public static void Install(Scene scene, DesktopScreen screen, SpriteAtlas atlas, IReadOnlyList<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.SetService<IScreen>(screen);
        scene.SetService(atlas);
        scene.SetService(new LaunchArguments(arguments));
        scene.SetService<ILiveTransport>(new WebSocketLiveTransport());
        scene.SetService<ITwitchChatTransport>(new WebSocketTwitchChatTransport());
        FilePreferenceStore.Install(scene);
        GamePadHaptics.Install(scene);
        DesktopAudio.Install(scene);
        InputBindings.Install(scene);
        scene.SetService(SdlClipboard.Create(scene.Log));
        BackendServices.Verify(scene, "desktop");
    }
}
