using BarrelDeck.Platform.Desktop;

namespace BarrelDeck.Game;

internal static class Program
{
    // The one place that picks the backend.
    private static int Main(string[] args) => DesktopHost.Run(MainScene.Build, new DesktopOptions { Arguments = args });
}
