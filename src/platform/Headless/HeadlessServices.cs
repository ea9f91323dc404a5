namespace BarrelDeck.Platform.Headless;

/// <summary>Installs the headless stand-ins of the backend services into a scene: no window, no
/// sound device, no gamepad, preferences in memory. Each service adds its own line here.</summary>
public static class HeadlessServices
{
    public static void Install(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.SetService<IScreen>(new HeadlessScreen());
        InputBindings.Install(scene);
    }
}
