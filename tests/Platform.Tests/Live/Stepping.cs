using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Platform.Tests.Live;

/// <summary>Stepping a client's scene, with a little real time between frames for the network,
/// until what its rig recorded shows a condition; a time-out (thirty seconds, a last guard for a busy
/// machine) fails with the events and the log.</summary>
internal static class Stepping
{
    public static void Until(SceneRunner runner, Func<bool> condition, string what, List<string> events, LockedLogSink log)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                Assert.Fail($"timed out waiting for {what}; events: {string.Join(" | ", events)}; log: {string.Join(" | ", log.Lines)}");
            runner.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Until the last event is <paramref name="last"/>, then a few frames more.</summary>
    public static void UntilLast(SceneRunner runner, string last, List<string> events, LockedLogSink log)
    {
        Until(runner, () => events.Count > 0 && events[^1] == last, last, events, log);
        for (int i = 0; i < 5; i++)
        {
            Thread.Sleep(2);
            runner.Step();
        }
    }
}
