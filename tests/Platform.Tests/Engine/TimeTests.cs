/*
 * Steps a headless scene with a fixed frame length and checks what its scheduler, clock, frame
 * phases and log show afterwards. ProbeScene builds the scene for the scheduling tests; its Probe
 * component writes time-stamped lines to the shared _journal. The clock and random tests need no
 * scene and drive GameClock and GameRandom directly. Expected times come from counting frames, so
 * changing a frame length or a number of steps changes them too.
 */
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Platform.Tests.Engine;

public class TimeTests
{
    private readonly Journal _journal = [];

    private (SceneRunner Run, Probe Probe) ProbeScene()
    {
        // SceneRunner runs the build callback inside its constructor, so p is set by the time it
        // is returned.
        Probe p = null!;
        var run = new SceneRunner(s =>
        {
            p = s.CreateObject("p").AddComponent<Probe>();
            p.Journal = _journal;
            p.Label = "p";
        }, frameSeconds: 0.1);
        return (run, p);
    }

    /// <summary>
    /// Frames last 0.1 s. Both delays start at 0.1 and so end at 0.6: two frames bring the time to
    /// 0.3, fifty paused ones add nothing, and three more reach 0.6.
    /// </summary>
    [Fact]
    public void DelayedCallsAndRoutinesStandStillWhilePaused()
    {
        var (run, p) = ProbeScene();
        run.Step();
        p.Invoke(nameof(Probe.Ping), 0.5f);
        p.StartRoutine(p.Waits(0.5f));
        run.Step(2);
        run.Clock.TimeScale = 0;
        run.Step(50);
        Assert.DoesNotContain(_journal, l => l.StartsWith("p:ping", StringComparison.Ordinal) || l.StartsWith("p:routine-end", StringComparison.Ordinal));
        run.Clock.TimeScale = 1;
        run.Step(3);
        Assert.Contains("p:ping@0.60", _journal);
        Assert.Contains("p:routine-end@0.60", _journal);
    }

    [Fact]
    public void ScheduledWorkDiesWithItsOwner()
    {
        var (run, p) = ProbeScene();
        run.Step();
        p.Invoke(nameof(Probe.Ping), 0.2f);
        p.StartRoutine(p.Waits(0.2f));
        run.Scene.Destroy(p.Owner);
        run.Step(5);
        Assert.DoesNotContain(_journal, l => l.Contains("ping", StringComparison.Ordinal) || l.Contains("routine-end", StringComparison.Ordinal));
        Assert.Equal(0, run.Scene.Scheduler.PendingCalls);
    }

    [Fact]
    public void SetActiveAfterSwitchesOnGameTimeAndLeavesADestroyedObjectAlone()
    {
        var (run, _) = ProbeScene();
        var scene = run.Scene;
        var on = scene.CreateObject("on");
        var off = scene.CreateObject("off");
        off.SetActive(false);
        var gone = scene.CreateObject("gone");
        // Set at time 0, the 0.25 s delays are still waiting after two frames (0.2) and run in the
        // third unpaused one (0.3). The ten paused frames in between must not move them.
        scene.Scheduler.SetActiveAfter(on, false, 0.25f);
        scene.Scheduler.SetActiveAfter(off, true, 0.25f);
        scene.Scheduler.SetActiveAfter(gone, false, 0.25f);
        scene.Destroy(gone);
        run.Step(2);
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
        run.Clock.TimeScale = 0;
        run.Step(10);
        Assert.True(on.ActiveSelf);
        run.Clock.TimeScale = 1;
        run.Step();
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
        Assert.Equal(0, scene.Scheduler.PendingCalls);
        Assert.False(run.LogLines.Contains("fault"));
    }

    /// <summary>
    /// Allocates a known amount during the frame steps; the field keeps the array reachable, so the
    /// allocation cannot be optimised away.
    /// </summary>
    private sealed class Allocates : Component, IFrameStep
    {
        public byte[]? Kept;

        public void OnFrame() => Kept = new byte[10_000];
    }

    [Fact]
    public void FramePhasesPutAFramesAllocationsAndTimeInThePhaseThatMadeThem()
    {
        var run = new SceneRunner(s => s.CreateObject("a").AddComponent<Allocates>(), frameSeconds: 0.1);
        // Three frames run before measuring starts, so one-time set-up work does not land in the
        // measured frame.
        run.Step(3);
        var phases = new FramePhases();
        run.Loop.Phases = phases;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        run.Step();
        double wall = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;

        var all = Enum.GetValues<FramePhase>();
        // An array of 10,000 bytes also has a header, hence the room up to 11,000; the other
        // phases together may allocate 1,000 at most.
        Assert.InRange(phases.Bytes(FramePhase.FrameSteps), 10_000, 11_000);
        Assert.InRange(all.Where(p => p != FramePhase.FrameSteps).Sum(phases.Bytes), 0, 1_000);
        Assert.InRange(all.Sum(phases.Milliseconds), 0, wall);
    }

    [Fact]
    public void AnUnknownMethodNameIsLoggedNotThrown()
    {
        Probe p = null!;
        var run = new SceneRunner(s => { p = s.CreateObject("p").AddComponent<Probe>(); p.Journal = _journal; });
        // The name is looked up in the call itself: the message is in the log before a frame has
        // run.
        p.Invoke("NoSuchMethod", 0.1f);
        Assert.True(run.LogLines.Contains("has no method 'NoSuchMethod'"));
    }

    [Theory]
    [InlineData(1.0 / 60, 60, 50)]   // 60 frames a second: 50 fixed steps a second
    [InlineData(0.02, 10, 10)]
    [InlineData(0.1, 10, 50)]        // five steps a frame: just the cap
    [InlineData(1.0, 1, 5)]          // a one-second stall runs five steps, not fifty
    [InlineData(0.25, 4, 20)]        // slow frames in a row: five each, no backlog carried on
    public void FixedStepsFollowTheAccumulator(double frame, int frames, int expectedSteps)
    {
        var clock = new GameClock();
        int steps = 0;
        for (int i = 0; i < frames; i++) steps += clock.BeginFrame(frame);
        Assert.Equal(expectedSteps, steps);
        // Game time gives up what the steps could not catch up: it stays within one step of them.
        Assert.InRange(clock.Time - steps * (double)clock.FixedDeltaTime, -1e-6, clock.FixedDeltaTime);
        // A frame of exactly one fixed step must yield one step; a backlog left from the slow
        // frames would yield more.
        Assert.Equal(1, clock.BeginFrame(clock.FixedDeltaTime));
    }

    [Fact]
    public void TimeScaleZeroGivesZeroFrameTimeAndNoFixedSteps()
    {
        var clock = new GameClock { TimeScale = 0 };
        Assert.Equal(0, clock.BeginFrame(0.5));
        Assert.Equal(0f, clock.DeltaTime);
        // A frame of 0.5 s counts as a third of a second, so the limit on long frames reaches the
        // unscaled value as well.
        Assert.Equal(1f / 3f, clock.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void TheSameSeedGivesTheSameDraws()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        var counts = new int[10];
        for (int i = 0; i < 10_000; i++)
        {
            // The upper bound is exclusive: a draw of 10 would fall outside the ten counters and
            // throw. Ten values share 10,000 draws, about 1,000 each, and the fixed seed repeats
            // the same counts on every run.
            int x = a.Range(0, 10);
            Assert.Equal(x, b.Range(0, 10));
            counts[x]++;
        }
        Assert.All(counts, c => Assert.InRange(c, 850, 1150));
        Assert.NotEqual(new GameRandom(8).NextUInt(), new GameRandom(7).NextUInt());
    }
}
