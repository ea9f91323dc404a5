using System.Text.RegularExpressions;
using static BarrelDeck.Game.Tests.LiveScene;

namespace BarrelDeck.Game.Tests;

/// <summary>What a stream sends at the edges of its documented ranges, through the relay client into
/// the main scene: the frames go on, and what waits to be produced stays bounded.</summary>
[Collection(SharedLiveClientCollection.Name)]
public partial class LiveFloodTests
{
    /// <summary>Steps <paramref name="frames"/> frames and fails if they have not finished after a
    /// minute: this only catches a frame that never ends (a hang), it times nothing.</summary>
    private static void FramesFinish(LiveScene live, int frames)
    {
        var run = Task.Run(() => live.Game.Run.Step(frames));
        Assert.True(run.Wait(TimeSpan.FromMinutes(1)), $"{frames} frames did not finish in a minute");
    }

    [Fact]
    public void TheLargestLikeBatchFillsTheHeartsAndTheFramesGoOn()
    {
        using var live = new LiveScene(play: true);
        live.Connect();
        var hearts = live.Emitter.particleSystem!;
        // Long frames, as a slow machine gives the window: the most emission each one asks for.
        live.Game.Run.FrameSeconds = live.Game.Run.Clock.MaximumDeltaTime;
        live.Deliver(1, Like(4_294_967_294));
        Assert.Equal(4_294_967_295f, hearts.RateOverTime);
        double before = live.Time;
        FramesFinish(live, 30);

        Assert.Equal(hearts.MaxParticles, hearts.ParticleCount);
        // The game went on under it: game time passed and the barrels kept coming.
        Assert.True(live.Time - before > 2, $"game time {before} → {live.Time}");
        Assert.True(live.Game.Run.Scene.RootObjects.Count(o => o.Name == "Box(Clone)" && o.ActiveSelf) > 0);
        live.Game.Run.FrameSeconds = 1.0 / 60;
        live.Deliver(1, Like(3));
        live.Game.Run.StepSeconds(3);
        Assert.Equal(4f, hearts.RateOverTime);
        Assert.True(hearts.ParticleCount < hearts.MaxParticles, $"{hearts.ParticleCount} hearts after the rate fell to 4");
    }

    [Fact]
    public void GiftTotalsPastTheQueueAreDroppedAndCountedWhileTheFramesGoOn()
    {
        using var live = new LiveScene();
        live.Connect();
        var queue = live.Emitter.effects;
        var scheduler = live.Game.Run.Scene.Scheduler;
        int pendingBefore = scheduler.PendingCalls;
        // A streak rising a thousand a message beside one-off thousand-barbell gifts: each message
        // within the per-message limit, the sum far beyond what the field can show.
        const int messages = 30;
        for (int i = 1; i <= messages; i++)
        {
            live.Deliver(1, Gift("GG", (uint)(1000 * i), user: "flood"));
            live.Deliver(2, Gift("Weights", 1000, end: true, user: $"w{i}"));
            Assert.True(queue.Count <= queue.Capacity);
        }
        const long offered = (messages - 1) * 1000L + messages * 1000L;
        FramesFinish(live, 60);
        live.Game.Run.StepSeconds(LiveEffectQueue.ReportSeconds);

        Assert.True(queue.Count <= queue.Capacity);
        // The effects wait in the queue, not as delayed calls: the engine's list stays as it was,
        // but for the barbells whose falling sound has played and which appear two seconds after it.
        Assert.True(scheduler.PendingCalls - pendingBefore < 100, $"{scheduler.PendingCalls - pendingBefore} delayed calls more than before");
        Assert.True(queue.Dropped >= offered - 2 * queue.Capacity, $"{queue.Dropped} of {offered} dropped");
        long logged = DroppedLine().Matches(string.Join('\n', live.Game.Run.LogLines.Lines.Select(l => l.Line)))
            .Sum(m => long.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(queue.Dropped, logged);
        // What the queue holds is still produced (the first thousand-barbell gift filled it).
        int barbells = live.Plays("falling_barbell").Length;
        live.Game.Run.StepSeconds(3);
        Assert.True(live.Plays("falling_barbell").Length > barbells, "no barbell after the flood");
    }

    [GeneratedRegex(@"live: (\d+) effects dropped")]
    private static partial Regex DroppedLine();
}
