using System.Diagnostics;
using System.Numerics;
using BarrelDeck.Game;
using BarrelDeck.Platform;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Bench;

/// <summary>The headless main scene in play with barbells dropped at 100 a second. Each frame is given
/// the real time the previous one took (at least 1/60 s), as the window's loop would, so a slow frame
/// asks for more fixed steps in the next and a spiral shows.</summary>
internal static class BarbellBench
{
    public readonly record struct Result(double MedianMs, double P99Ms, double MaxMs, int Bodies, int MostSteps);

    /// <summary>The scene's own cap on live barbells, then larger ones, to show what the cap holds off.</summary>
    public static void Run()
    {
        foreach (int? cap in new int?[] { null, 100, 200, 400 })
        {
            var r = Measure(dropsPerSecond: 100, seconds: 20, wallSeconds: 30, maxLive: cap);
            Console.WriteLine($"   barbells at 100 a second, at most {(cap?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "the scene's")} live: frame median {r.MedianMs:F2} ms, p99 {r.P99Ms:F2} ms, max {r.MaxMs:F2} ms; {r.Bodies} bodies at the end; at most {r.MostSteps} fixed steps in a frame");
        }
    }

    /// <summary>Plays <paramref name="warmupSeconds"/> then measures <paramref name="seconds"/> of game
    /// time, or stops after <paramref name="wallSeconds"/> of real time (a spiral makes game time crawl).</summary>
    public static Result Measure(int dropsPerSecond, double seconds, double warmupSeconds = 10, double wallSeconds = 60, int? maxLive = null)
    {
        var wall = Stopwatch.StartNew();
        var run = new SceneRunner(MainScene.Build, seed: 42);
        run.Scene.RequireService<AudioEngine>().RecordPlays = false;
        run.Step();
        run.Scene.Find("UIActions")!.GetComponent<UIActions>()!.playOnClick();
        run.Step();
        var hero = run.Scene.Find("Character")!;
        var dropper = run.Scene.Find("BarbellDropper")!.GetComponent<BarbellDropper>()!;
        if (maxLive is { } cap) dropper.maxLive = cap;
        var world = run.Scene.RequireService<PhysicsWorld>();
        var times = new List<double>();
        double owed = 0, game = 0;
        int mostSteps = 0;
        double frame = 1.0 / 60;
        while (game < warmupSeconds + seconds && wall.Elapsed.TotalSeconds < wallSeconds)
        {
            // The hero stands aside, beside the grid, so the game runs on without a game over.
            hero.Transform.Position = new Vector3(-7.5f, MainScene.DeckTop + MainScene.HeroSize.Y / 2, 0);
            for (owed += dropsPerSecond * frame; owed >= 1; owed--) dropper.dropOverHero();
            run.FrameSeconds = frame;
            double before = run.Clock.Time;
            long start = Stopwatch.GetTimestamp();
            run.Step();
            double ms = (Stopwatch.GetTimestamp() - start) * 1e3 / Stopwatch.Frequency;
            mostSteps = Math.Max(mostSteps, (int)Math.Round((run.Clock.Time - before) / run.Clock.FixedDeltaTime));
            game += frame;
            if (game > warmupSeconds) times.Add(ms);
            if (Environment.GetEnvironmentVariable("BENCH_TRACE") != null) Console.Error.WriteLine($"{game:F2} s {ms:F1} ms {world.BodyCount} bodies");
            frame = Math.Max(1.0 / 60, ms / 1e3);
        }
        var sorted = times.Count > 0 ? times.Order().ToArray() : [double.NaN];
        return new Result(Table.Median(sorted), Table.Percentile(sorted, 0.99), sorted[^1], world.BodyCount, mostSteps);
    }
}
