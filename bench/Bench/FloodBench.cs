using System.Diagnostics;
using System.Text.Json;
using BarrelDeck.Game;
using BarrelDeck.Platform;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Bench;

/// <summary>The headless main scene on its menu (where the live show plays on) under the busy stream's
/// peak through the in-memory relay and the real client: 5,000 like messages and 200 gift messages a
/// second (every kind of gift, streaks interleaved) for 60 s of game time at 60 frames a second.
/// Prints the frame cost without drawing: what the update costs of the window's frame under a flood.</summary>
internal static class FloodBench
{
    private static readonly string[] s_gifts = ["Weights", "Football", "TikTok", "Lightning Bolt ", "GG", "Rose", "Heart Me"];

    public static void Run()
    {
        SharedLiveClient.Destroy();
        var run = new SceneRunner(MainScene.Build, seed: 42);
        run.Scene.RequireService<AudioEngine>().RecordPlays = false;
        run.Step();
        var client = SharedLiveClient.Get(run.Scene);
        var relay = (MemoryLiveRelay)client.Transport;
        client.Connect("flood");
        for (int i = 0; i < 600 && !client.IsConnected; i++) { run.Step(); Thread.Sleep(5); }
        var random = new Random(7);
        var times = new List<double>();
        double likesOwed = 0, giftsOwed = 0;
        int serial = 0;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            for (likesOwed += 5000 / 60.0; likesOwed >= 1; likesOwed--)
                relay.Send(JsonSerializer.Serialize(new { @event = "like", data = new { likeCount = random.Next(1, 16), user = new { uniqueId = $"v{random.Next(50)}" } } }));
            for (giftsOwed += 200 / 60.0; giftsOwed >= 1; giftsOwed--)
            {
                serial++;
                relay.Send(JsonSerializer.Serialize(new
                {
                    @event = "gift",
                    data = new { giftName = s_gifts[serial % s_gifts.Length], giftId = 1, repeatCount = 1 + serial % 3, repeatEnd = serial % 3 == 2, giftType = 1, user = new { uniqueId = $"g{serial / 3}" } },
                }));
            }
            long start = Stopwatch.GetTimestamp();
            run.Step();
            times.Add((Stopwatch.GetTimestamp() - start) * 1e3 / Stopwatch.Frequency);
            run.LogLines.Clear();
        }
        var sorted = times.Order().ToArray();
        var world = run.Scene.RequireService<PhysicsWorld>();
        var emitter = run.Scene.Find("HeartEmitter")!.GetComponent<HeartEmitter>()!;
        Console.WriteLine($"   60 s of flood, headless (no drawing): frame median {Table.Median(sorted):F2} ms, p99 {Table.Percentile(sorted, 0.99):F2} ms, max {sorted[^1]:F2} ms; {world.BodyCount} bodies, {emitter.liveBarbells} barbells and {emitter.liveBalls} footballs live at the end");
        SharedLiveClient.Destroy();
    }
}
