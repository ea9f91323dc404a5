using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using BarrelDeck.Game;
using BarrelDeck.LiveRelay;
using BarrelDeck.Platform;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Bench;

/// <summary>The headless main scene on its menu (where the live show plays on) under the busy stream's
/// peak: the rehearsal relay's own flood (5,000 like messages and 200 gift messages a second, every
/// gift it knows, streaks interleaved, the seed of <c>bench/live-flood/run.sh</c>) through the
/// in-memory relay and the real client, for 60 s at 60 frames a second, then every open streak ended.
/// Prints the frame's update cost without drawing, where the slowest frames spent it, what the frame
/// allocates and the collections during the flood, and checks that every gift unit with an effect
/// produced it. Each run is a process of its own, so each starts as cold as the game does.</summary>
internal static class FloodBench
{
    private const int Seconds = 60, LikesPerSecond = 5000, GiftsPerSecond = 200, FramesPerSecond = 60;

    /// <summary>The relay's seed in bench/live-flood/run.sh, and its first connection's number.</summary>
    private const int RelaySeed = 7 + 1;

    public sealed record Result(
        double MedianMs, double P99Ms, double MaxMs, double MaxAfterFirstSecondMs,
        double AllocatedBytesPerFrame, double LateBytesPerFrame, double AllThreadsBytesPerFrame, int Gen0, int Gen1, int Gen2, int MostSteps,
        int Bodies, int Barbells, int Footballs, string Slowest, string BytesByPhase, string Effects, bool EveryEffect);

    /// <summary>Runs the flood in BARREL_DECK_BENCH_RUNS processes (3 by default) and prints each run
    /// and the median and spread of each figure.</summary>
    public static void Run()
    {
        int runs = int.TryParse(Environment.GetEnvironmentVariable("BARREL_DECK_BENCH_RUNS"), CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 3;
        var figures = new (string Name, string Unit, Func<Result, double> Of)[]
        {
            ("frame median", "ms", r => r.MedianMs),
            ("frame p99", "ms", r => r.P99Ms),
            ("longest frame", "ms", r => r.MaxMs),
            ("longest frame after the flood's first second", "ms", r => r.MaxAfterFirstSecondMs),
            ("bytes allocated per frame (main thread)", "B", r => r.AllocatedBytesPerFrame),
            ("the same in the flood's last 30 s (the copies all made)", "B", r => r.LateBytesPerFrame),
            ("bytes allocated per frame (all threads: the bench's sends and the receive loop too)", "B", r => r.AllThreadsBytesPerFrame),
            ("collections during the flood: gen0", "", r => r.Gen0),
            ("collections during the flood: gen1", "", r => r.Gen1),
            ("collections during the flood: gen2", "", r => r.Gen2),
            ("bodies in the world at the end", "", r => r.Bodies),
        }.Select(f => (Figure: new Figure(f.Name, f.Unit, ""), f.Of)).ToArray();
        for (int i = 0; i < runs; i++)
        {
            var r = RunChild();
            Console.WriteLine($"   run {i + 1}: median {r.MedianMs:F2} ms, p99 {r.P99Ms:F2} ms, longest {r.MaxMs:F2} ms ({r.MaxAfterFirstSecondMs:F2} ms after the first second), {r.AllocatedBytesPerFrame:F0} B a frame ({r.LateBytesPerFrame:F0} B in the last 30 s, {r.AllThreadsBytesPerFrame:F0} B on all threads), collections {r.Gen0}/{r.Gen1}/{r.Gen2}, at most {r.MostSteps} fixed steps in a frame; {r.Bodies} bodies, {r.Barbells} barbells and {r.Footballs} footballs live at the end");
            Console.WriteLine($"     slowest frames (ms by phase): {r.Slowest}");
            Console.WriteLine($"     allocated per frame by phase: {r.BytesByPhase}");
            Console.WriteLine($"     effects: {r.Effects}{(r.EveryEffect ? "" : "  <-- NOT every gift produced its effect")}");
            foreach (var (figure, of) in figures) figure.Add(of(r));
        }
        Table.Print(figures.Select(f => f.Figure));
    }

    private static Result RunChild()
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(FloodBench).Assembly.Location);
        psi.ArgumentList.Add("flood-once");
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        const string prefix = "flood result: ";
        string? line = output.Split('\n').LastOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
        return line is null
            ? throw new InvalidOperationException($"the flood run gave no result (exit {p.ExitCode}):\n{output}")
            : JsonSerializer.Deserialize<Result>(line[prefix.Length..])!;
    }

    /// <summary>One run, in this process: prints its result as one line of JSON.</summary>
    public static void RunOnce() => Console.WriteLine("flood result: " + JsonSerializer.Serialize(Measure()));

    private static Result Measure()
    {
        SharedLiveClient.Destroy();
        var run = new SceneRunner(MainScene.Build, seed: 42);
        var audio = run.Scene.RequireService<AudioEngine>();
        audio.RecordPlays = true;
        // The window shows its menu for a few seconds before the streamer connects.
        run.Step(2 * FramesPerSecond);
        // BARREL_DECK_FLOOD_IN_PLAY=1: the flood comes during a game (the streamer's toasts on show
        // from its first gift; the barbells soon end the game, and the game-over screen shows them too).
        if (Environment.GetEnvironmentVariable("BARREL_DECK_FLOOD_IN_PLAY") == "1")
        {
            run.Scene.Find("UIActions")!.GetComponent<UIActions>()!.playOnClick();
            run.Step();
        }
        var client = SharedLiveClient.Get(run.Scene);
        var relay = (MemoryLiveRelay)client.Transport;
        var emitter = run.Scene.Find("HeartEmitter")!.GetComponent<HeartEmitter>()!;
        var units = new Dictionary<string, ulong>(StringComparer.Ordinal);
        emitter.GiftUnits += report =>
        {
            if (report.Rule is not null) units[report.GiftName] = units.GetValueOrDefault(report.GiftName) + report.Units;
        };
        client.Connect("flood");
        for (int i = 0; i < 600 && !client.IsConnected; i++) { run.Step(); Thread.Sleep(5); }
        run.LogLines.Clear();

        var (frames, finish) = Messages();
        var effects = new Dictionary<string, int>(StringComparer.Ordinal);
        void CountPlays()
        {
            foreach (var played in audio.Played) effects[played.Clip] = effects.GetValueOrDefault(played.Clip) + 1;
            audio.ClearPlayed();
        }
        CountPlays();
        effects.Clear();

        var phases = new FramePhases();
        run.Loop.Phases = phases;
        var times = new double[frames.Length];
        var slowest = new List<(double Ms, int Frame, double[] Phases, string Collected)>();
        long allocated = 0, allocatedLate = 0;
        var phaseBytes = new long[FramePhases.Count];
        int mostSteps = 0;
        // The prepared messages go to gen2 before the flood (one collection takes the newest only as
        // far as gen1), so the collections counted are the flood's own.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long allThreads = GC.GetTotalAllocatedBytes(precise: true);
        for (int f = 0; f < frames.Length; f++)
        {
            foreach (var message in frames[f]) relay.Send(message);
            double before = run.Clock.Time;
            var collections = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            run.Step();
            double ms = (Stopwatch.GetTimestamp() - start) * 1e3 / Stopwatch.Frequency;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            allocated += bytes;
            if (f >= frames.Length / 2) allocatedLate += bytes;
            times[f] = ms;
            for (int k = 0; k < phaseBytes.Length; k++) phaseBytes[k] += phases.Bytes((FramePhase)k);
            mostSteps = Math.Max(mostSteps, (int)Math.Round((run.Clock.Time - before) / run.Clock.FixedDeltaTime));
            if (slowest.Count < 5 || ms > slowest[^1].Ms)
            {
                var split = new double[FramePhases.Count];
                for (int k = 0; k < split.Length; k++) split[k] = phases.Milliseconds((FramePhase)k);
                long methods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitted;
                string compiled = methods > 0 ? $" compiling {methods} methods for {(System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jit).TotalMilliseconds:F1} ms" : "";
                slowest.Add((ms, f, split, Collected(collections) + compiled));
                slowest.Sort((a, b) => b.Ms.CompareTo(a.Ms));
                if (slowest.Count > 5) slowest.RemoveAt(5);
            }
            CountPlays();
            run.LogLines.Clear();
        }
        allThreads = GC.GetTotalAllocatedBytes(precise: true) - allThreads;
        int g0 = GC.CollectionCount(0) - gen0, g1 = GC.CollectionCount(1) - gen1, g2 = GC.CollectionCount(2) - gen2;
        run.Loop.Phases = null;
        var world = run.Scene.RequireService<PhysicsWorld>();
        int bodies = world.BodyCount, barbells = emitter.liveBarbells, balls = emitter.liveBalls;

        // Every streak ends; the last effects come up to 8 s later (a barbell every 2 s).
        foreach (var message in finish) relay.Send(message);
        for (int f = 0; f < 12 * FramesPerSecond; f++)
        {
            run.Step();
            CountPlays();
            run.LogLines.Clear();
        }

        var sorted = times.Order().ToArray();
        var late = times.Skip(FramesPerSecond).ToArray();
        return new Result(
            Table.Median(sorted), Table.Percentile(sorted, 0.99), sorted[^1], late.Max(),
            allocated / (double)frames.Length, allocatedLate / (double)(frames.Length - frames.Length / 2), allThreads / (double)frames.Length, g0, g1, g2, mostSteps, bodies, barbells, balls,
            string.Join("; ", slowest.Select(s => $"#{s.Frame} {s.Ms:F1}{s.Collected} = " + string.Join(" ", Enumerable.Range(0, FramePhases.Count).Where(k => s.Phases[k] >= 0.1).Select(k => $"{(FramePhase)k} {s.Phases[k]:F1}")))),
            string.Join(", ", Enumerable.Range(0, FramePhases.Count).Where(k => phaseBytes[k] > 0).Select(k => $"{(FramePhase)k} {phaseBytes[k] / (double)frames.Length:F0} B")),
            EffectLine(units, effects, out bool every), every);
    }

    /// <summary>", with a gen N collection" when one ran since the counts were taken.</summary>
    private static string Collected((int Gen0, int Gen1, int Gen2) before) =>
        GC.CollectionCount(2) != before.Gen2 ? " with a gen2 collection"
        : GC.CollectionCount(1) != before.Gen1 ? " with a gen1 collection"
        : GC.CollectionCount(0) != before.Gen0 ? " with a gen0 collection" : "";

    /// <summary>Units with an effect the emitter reported, by the sound each effect starts with.</summary>
    private static string EffectLine(Dictionary<string, ulong> units, Dictionary<string, int> plays, out bool every)
    {
        ulong Units(params string[] names) => names.Aggregate(0UL, (sum, name) => sum + units.GetValueOrDefault(name));
        var kinds = new (string What, ulong Units, string Clip)[]
        {
            ("barbells", Units("Weights"), AudioClips.FallingBarbell.Value),
            ("footballs", Units("Football", "TikTok"), AudioClips.Football.Value),
            ("strikes", Units("Lightning Bolt ", "GG", "Rose"), AudioClips.Lighting.Value),
        };
        every = kinds.All(k => (ulong)plays.GetValueOrDefault(k.Clip) == k.Units);
        return string.Join(", ", kinds.Select(k => $"{k.What} {plays.GetValueOrDefault(k.Clip)} of {k.Units} units"));
    }

    /// <summary>The relay's flood, message by message, in the order and at the pace its server sends
    /// it, grouped by the frame in which each arrives; and the messages that end the open streaks.</summary>
    private static (byte[][][] Frames, byte[][] Finish) Messages()
    {
        var audience = new FloodAudience(RelaySeed);
        var frames = new byte[Seconds * FramesPerSecond][][];
        var due = new List<byte[]>();
        for (int f = 0; f < frames.Length; f++)
        {
            double t = (f + 1.0) / FramesPerSecond;
            long likesDue = (long)(t * LikesPerSecond), giftsDue = (long)(t * GiftsPerSecond);
            due.Clear();
            while (audience.LikeMessages < likesDue || audience.GiftMessages < giftsDue)
            {
                // As the relay does: whichever is further behind its share goes next.
                bool like = audience.GiftMessages >= giftsDue
                    || audience.LikeMessages < likesDue && (likesDue - audience.LikeMessages) * GiftsPerSecond >= (giftsDue - audience.GiftMessages) * LikesPerSecond;
                due.Add(Encoding.UTF8.GetBytes(like ? audience.NextLike() : audience.NextGift()));
            }
            frames[f] = [.. due];
        }
        return (frames, [.. audience.Finish().Select(Encoding.UTF8.GetBytes)]);
    }
}
