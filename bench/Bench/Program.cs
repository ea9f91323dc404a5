using System.Diagnostics;
using System.Globalization;
using BarrelDeck.Bench;

// "table [--runs N] [--seconds S] [--cores N]" measures every figure beside its baseline and prints one table
// (bench/run does that under a display). Otherwise each section prints its own figures; pass section
// names to run only those. A section that needs something running beside it runs only when named.
if (args.Length > 0 && args[0] == "table")
{
    SummaryBench.Run(Option("--runs", 5), Option("--seconds", 20), Option("--cores", 0));
    return;
}
// "pacing [GAME.dll…]" runs each published game in the window (bench/bin/game by default; needs a display).
if (args.Length > 0 && args[0] == "pacing")
{
    PacingRun.Run(args.Length > 1 ? args[1..] : [Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "bin", "game", "BarrelDeck.dll")]);
    return;
}
var sections = new (string Name, Action Run, bool Named)[]
{
    ("scene", SceneBench.Run, false),
    ("prefs", PrefsBench.Run, false),
    ("effects", EffectsBench.Run, false),
    ("audio", AudioBench.Run, false),
    ("hero", HeroBench.Run, false),
    ("live", LiveBench.Run, false),
    ("twitch", TwitchBench.Run, false),
    ("physics", PhysicsBench.Run, false),
    ("barbells", BarbellBench.Run, false),
    ("flood", FloodBench.Run, false),
    ("text", TextBench.Run, false),
    ("atlas", AtlasBench.Run, false),
    ("live-follow", LiveFollowBench.Run, true),
    ("flood-once", FloodBench.RunOnce, true),
};
foreach (var (name, run, named) in sections)
    if (args.Length == 0 && !named || args.Contains(name))
    {
        Console.WriteLine($"== {name}");
        var sw = Stopwatch.StartNew();
        run();
        Console.WriteLine($"   ({sw.Elapsed.TotalSeconds:0.0} s)");
    }

int Option(string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
}
