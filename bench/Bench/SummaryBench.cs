namespace BarrelDeck.Bench;

/// <summary>Every figure of the summary table, each measured side by side with its baseline in the
/// same run: the game's window beside an empty MonoGame window (start-up, CPU on the first screen
/// and in play, peak memory, sound underruns), the engine's physics beside the library alone, and
/// the headless game under a barbell flood. The window figures need a display (bench/run starts one).</summary>
internal static class SummaryBench
{
    public static void Run(int runs, double seconds)
    {
        string root = RepoRoot();
        // bench/run publishes both here, as the release build is made.
        string game = Path.Combine(root, "bench", "bin", "game", "BarrelDeck.dll");
        string empty = Path.Combine(root, "bench", "bin", "empty", "EmptyWindow.dll");
        bool window = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } && File.Exists(game) && File.Exists(empty);
        if (!window) Console.WriteLine("   no display, or the published game and bench/EmptyWindow are missing: window figures skipped (bench/run does both)");

        const string emptyWindow = "empty MonoGame window";
        var startup = new Figure("start-up to first frame drawn", "ms", emptyWindow);
        var menuCpu = new Figure($"CPU, {seconds:0} s on the first screen", "s", emptyWindow);
        var playCpu = new Figure($"CPU, {seconds:0} s of play", "s", emptyWindow);
        var peak = new Figure("peak resident memory", "MiB", emptyWindow);
        var end = new Figure("resident memory at the end of play", "MiB", emptyWindow);
        var underruns = new Figure("sound underruns in the whole run", "", "");
        var startUnderruns = new Figure("sound underruns in the first second", "", "");
        var stalled = new Figure("sound underruns, 10 s with a 100 ms frame every second", "", "");
        var awake = new Figure("physics step, 200 loose bodies kept awake", "µs", "the library alone");
        var sleeping = new Figure("physics step, 200 loose bodies that may sleep", "µs", "the library alone");
        var flood = new Figure("headless frame, barbells at 100/s: median", "ms", "");
        var floodP99 = new Figure("headless frame, barbells at 100/s: p99", "ms", "");
        var floodMax = new Figure("headless frame, barbells at 100/s: max", "ms", "");
        var floodBodies = new Figure("bodies in the world under that flood", "", "");

        for (int i = 0; i < runs; i++)
        {
            Console.WriteLine($"   run {i + 1} of {runs}");
            if (window)
            {
                // Alternate which goes first, so neither always meets the machine warmer.
                WindowRun g, b;
                if (i % 2 == 0) { g = WindowRun.Measure(game, seconds, isGame: true); b = WindowRun.Measure(empty, seconds, isGame: false); }
                else { b = WindowRun.Measure(empty, seconds, isGame: false); g = WindowRun.Measure(game, seconds, isGame: true); }
                startup.Add(g.StartupMs, b.StartupMs);
                menuCpu.Add(g.MenuCpu, b.MenuCpu);
                playCpu.Add(g.PlayCpu, b.PlayCpu);
                peak.Add(g.PeakMiB, b.PeakMiB);
                end.Add(g.EndMiB, b.EndMiB);
                underruns.Add(g.Underruns);
                startUnderruns.Add(g.StartupUnderruns);
                Console.WriteLine($"     game: {g}\n     empty window: {b}");
            }
            if (AudioBench.StalledFrames(seconds: 10) is { } s) stalled.Add(s.Underruns);
            awake.Add(PhysicsBench.Engine(200, false).Median, PhysicsBench.Library(200, false).Median);
            sleeping.Add(PhysicsBench.Engine(200, true).Median, PhysicsBench.Library(200, true).Median);
            var f = BarbellBench.Measure(dropsPerSecond: 100, seconds: 10, wallSeconds: 30);
            flood.Add(f.MedianMs);
            floodP99.Add(f.P99Ms);
            floodMax.Add(f.MaxMs);
            floodBodies.Add(f.Bodies);
        }
        Table.Print([startup, menuCpu, playCpu, peak, end, startUnderruns, underruns, stalled, awake, sleeping, flood, floodP99, floodMax, floodBodies]);
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "BarrelDeck.slnx"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
