using System.Reflection;

namespace BarrelDeck.Platform;

/// <summary>The version this build carries, as Directory.Build.props sets it for every assembly.</summary>
public static class AppVersion
{
    public static string Text { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
