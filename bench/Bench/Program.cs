using System.Diagnostics;
using System.Globalization;
using BarrelDeck.Bench;

// "table [--runs N] [--seconds S]" measures every figure beside its baseline and prints one table
// (bench/run does that under a display). Otherwise each section prints its own figures; pass section
// names to run only those.
if (args.Length > 0 && args[0] == "table")
{
    SummaryBench.Run(Option("--runs", 5), Option("--seconds", 20));
    return;
}
var sections = new (string Name, Action Run)[]
{
    ("scene", SceneBench.Run),
    ("prefs", PrefsBench.Run),
    ("effects", EffectsBench.Run),
    ("audio", AudioBench.Run),
    ("hero", HeroBench.Run),
    ("live", LiveBench.Run),
    ("physics", PhysicsBench.Run),
    ("barbells", BarbellBench.Run),
};
foreach (var (name, run) in sections)
    if (args.Length == 0 || args.Contains(name))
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
