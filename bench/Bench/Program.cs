using System.Diagnostics;
using BarrelDeck.Bench;

// Each section prints its own figures; pass section names to run only those.
var sections = new (string Name, Action Run)[]
{
    ("scene", SceneBench.Run),
    ("prefs", PrefsBench.Run),
    ("effects", EffectsBench.Run),
    ("audio", AudioBench.Run),
    ("hero", HeroBench.Run),
    ("live", LiveBench.Run),
};
foreach (var (name, run) in sections)
    if (args.Length == 0 || args.Contains(name))
    {
        Console.WriteLine($"== {name}");
        var sw = Stopwatch.StartNew();
        run();
        Console.WriteLine($"   ({sw.Elapsed.TotalSeconds:0.0} s)");
    }
