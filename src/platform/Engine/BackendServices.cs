namespace BarrelDeck.Platform;

/// <summary>The services every backend installs into a scene before it is built, the same list for the
/// desktop and for headless runs: what game code may take for granted. Each backend's installer ends
/// with <see cref="Verify"/>, so one that misses a service fails at start with its name.</summary>
public static class BackendServices
{
    public static readonly Type[] Installed =
    [
        typeof(IScreen), typeof(SpriteAtlas), typeof(ILiveTransport), typeof(ITwitchChatTransport), typeof(AudioEngine),
        typeof(IPreferenceStore), typeof(IClipboard), typeof(IHaptics), typeof(InputBindings),
        typeof(LaunchArguments),
    ];

    /// <summary>Throws, naming them, when the scene lacks any of <see cref="Installed"/>.</summary>
    public static void Verify(Scene scene, string backend)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var missing = Installed.Where(t => !scene.HasService(t)).Select(t => t.Name).ToArray();
        if (missing.Length > 0)
            throw new InvalidOperationException($"the {backend} backend did not install {string.Join(", ", missing)}");
    }
}
