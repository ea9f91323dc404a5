namespace BarrelDeck.Platform.Desktop;

/// <summary>Installs the desktop backend's services into a scene, before the scene is built.
/// Each service adds its own line here.</summary>
internal static class DesktopServices
{
    public static void Install(Scene scene, DesktopGame game)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(game);
        FilePreferenceStore.Install(scene);
        GamePadHaptics.Install(scene);
        DesktopAudio.Install(scene);
        InputBindings.Install(scene);
        scene.SetService(SdlClipboard.Create(scene.Log));
    }
}
