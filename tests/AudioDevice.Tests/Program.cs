namespace BarrelDeck.AudioDevice.Tests;

internal static class Program
{
    /// <summary>"--probe" plays the probe script, "--loud" the ceiling probe; the test runner never calls this.</summary>
    private static int Main(string[] args) =>
        args switch { ["--probe"] => SoundProbe.Run(), ["--loud"] => LoudProbe.Run(), _ => 2 };
}
