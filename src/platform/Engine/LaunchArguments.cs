namespace BarrelDeck.Platform;

/// <summary>The command line the program was started with, as a scene service. The host installs it
/// before the scene is built; a scene without one was started with no arguments.</summary>
public sealed class LaunchArguments(IReadOnlyList<string> arguments)
{
    public static readonly LaunchArguments None = new([]);

    public IReadOnlyList<string> Arguments { get; } = arguments ?? throw new ArgumentNullException(nameof(arguments));

    /// <summary>True when <paramref name="flag"/> was given (exact, case-sensitive match).</summary>
    public bool Has(string flag) => Arguments.Contains(flag, StringComparer.Ordinal);

    /// <summary>The scene's arguments, or <see cref="None"/>.</summary>
    public static LaunchArguments For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetService<LaunchArguments>() ?? None;
    }
}
