namespace BarrelDeck.Bench;

/// <summary>Every figure of the summary table, each measured side by side with its baseline in the
/// same run: the game's window beside an empty MonoGame window (start-up, CPU on the first screen
/// and in play on both drawing paths, peak memory, sound underruns), with software GL and with
/// drawing switched off; the engine's physics beside the library alone; and the headless game under
/// a barbell flood. The window figures need a display (bench/run starts one).</summary>
internal static class SummaryBench
{
    public static void Run(int runs, double seconds, int cores)
    {
        string root = RepoRoot();
        // bench/run publishes both here, as the release build is made.
        string game = Path.Combine(root, "bench", "bin", "game", "BarrelDeck.dll");
        string empty = Path.Combine(root, "bench", "bin", "empty", "EmptyWindow.dll");
        bool window = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } && File.Exists(game) && File.Exists(empty);
        if (!window) Console.WriteLine("   no display, or the published game and bench/EmptyWindow are missing: window figures skipped (bench/run does both)");

        const string emptyWindow = "empty MonoGame window";
        // Two columns: software GL, where drawing is CPU, and drawing switched off (the driver's no-op,
        // a stand-in for a GPU: what is left is the game's own CPU). In each, the game on the path it
        // chooses there and on the other one, forced.
        var columns = new[]
        {
            (Name: "software GL", Environment: new Dictionary<string, string>(), Chosen: "compositor", Other: "direct"),
            (Name: "drawing off", Environment: new Dictionary<string, string> { ["GALLIUM_NOOP"] = "true" }, Chosen: "direct", Other: "compositor"),
        };
        Figure For(string what, string column, string unit) => new($"{what}, {column}", unit, emptyWindow);
        var startup = columns.Select(c => For("start-up to first frame drawn", c.Name, "ms")).ToArray();
        var startupCpu = columns.Select(c => For("CPU to the first frame drawn", c.Name, "ms")).ToArray();
        var menuCpu = columns.Select(c => For($"CPU, {seconds:0} s on the first screen", $"{c.Name}, {c.Chosen} (chosen)", "s")).ToArray();
        var menuCpuOther = columns.Select(c => For($"CPU, {seconds:0} s on the first screen", $"{c.Name}, {c.Other} (forced)", "s")).ToArray();
        var playCpu = columns.Select(c => For($"CPU, {seconds:0} s of play", $"{c.Name}, {c.Chosen} (chosen)", "s")).ToArray();
        var playCpuOther = columns.Select(c => For($"CPU, {seconds:0} s of play", $"{c.Name}, {c.Other} (forced)", "s")).ToArray();
        var peak = columns.Select(c => For("peak resident memory", c.Name, "MiB")).ToArray();
        var end = columns.Select(c => For("resident memory at the end of play", c.Name, "MiB")).ToArray();
        var underruns = new Figure("sound underruns in the whole run", "", "");
        var startUnderruns = new Figure("sound underruns in the first second", "", "");
        var stalled = new Figure("sound underruns, 10 s with a 100 ms frame every second", "", "");
        var awake = new Figure("physics step, 200 loose bodies kept awake", "µs", "the library alone, the engine's body settings");
        var sleeping = new Figure("physics step, 200 loose bodies that may sleep", "µs", "the library alone, the engine's body settings");
        var flood = new Figure("headless frame, barbells at 100/s: median", "ms", "");
        var floodP99 = new Figure("headless frame, barbells at 100/s: p99", "ms", "");
        var floodMax = new Figure("headless frame, barbells at 100/s: max", "ms", "");
        var floodBodies = new Figure("bodies in the world under that flood", "", "");

        for (int i = 0; i < runs; i++)
        {
            Console.WriteLine($"   run {i + 1} of {runs}, load average {LoadAverage()}");
            if (window)
                for (int k = 0; k < columns.Length; k++)
                {
                    var c = columns[k];
                    // Alternate which goes first, so none always meets the machine warmer.
                    WindowRun g = null!, o = null!, b = null!;
                    var order = new Action[]
                    {
                        () => g = WindowRun.Measure(game, seconds, isGame: true, c.Environment, cores: cores),
                        () => b = WindowRun.Measure(empty, seconds, isGame: false, c.Environment, cores: cores),
                        () => o = WindowRun.Measure(game, seconds, isGame: true, c.Environment, ["--drawing", c.Other], cores),
                    };
                    for (int n = 0; n < order.Length; n++) order[(n + i) % order.Length]();
                    startup[k].Add(g.StartupMs, b.StartupMs);
                    startupCpu[k].Add(g.StartupCpu * 1000, b.StartupCpu * 1000);
                    menuCpu[k].Add(g.MenuCpu, b.MenuCpu);
                    menuCpuOther[k].Add(o.MenuCpu, b.MenuCpu);
                    playCpu[k].Add(g.PlayCpu, b.PlayCpu);
                    playCpuOther[k].Add(o.PlayCpu, b.PlayCpu);
                    peak[k].Add(g.PeakMiB, b.PeakMiB);
                    end[k].Add(g.EndMiB, b.EndMiB);
                    if (k == 0)
                    {
                        underruns.Add(g.Underruns);
                        startUnderruns.Add(g.StartupUnderruns);
                    }
                    Console.WriteLine($"     {c.Name}: game: {g}\n     {c.Name}, {c.Other}: {o}\n     {c.Name}, empty window: {b}");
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
        Console.WriteLine($"   load average at the end {LoadAverage()}");
        Table.Print([.. startup, .. startupCpu, .. menuCpu, .. menuCpuOther, .. playCpu, .. playCpuOther, .. peak, .. end,
            startUnderruns, underruns, stalled, awake, sleeping, flood, floodP99, floodMax, floodBodies]);
    }

    private static string LoadAverage() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "BarrelDeck.slnx"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
