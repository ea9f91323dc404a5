namespace BarrelDeck.AudioDevice.Tests;

internal static class Program
{
    /// <summary>"--probe DIR" plays the probe script; the test runner never calls this.</summary>
    private static int Main(string[] args) =>
        args is ["--probe"] ? SoundProbe.Run() : 2;
}
