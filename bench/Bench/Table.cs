namespace BarrelDeck.Bench;

/// <summary>One figure of the summary table: the game's value and its baseline's, one of each per
/// run, measured side by side in the same run so a busy machine slows both alike.</summary>
internal sealed class Figure(string name, string unit, string baseline)
{
    public string Name { get; } = name;
    public string Unit { get; } = unit;
    public string Baseline { get; } = baseline;
    public List<double> Game { get; } = [];
    public List<double> Base { get; } = [];

    public void Add(double game, double baseline = double.NaN)
    {
        Game.Add(game);
        Base.Add(baseline);
    }
}

/// <summary>Prints figures as one table: median and spread (lowest–highest) of each side, and the
/// median of the per-run ratios game ÷ baseline.</summary>
internal static class Table
{
    public static void Print(IEnumerable<Figure> figures)
    {
        Console.WriteLine();
        Console.WriteLine($"| {"figure",-52} | {"game: median (spread)",-26} | {"baseline: median (spread)",-26} | {"ratio",6} | {"runs",4} | baseline");
        Console.WriteLine($"|{new string('-', 54)}|{new string('-', 28)}|{new string('-', 28)}|{new string('-', 8)}|{new string('-', 6)}|---");
        foreach (var f in figures)
        {
            if (f.Game.Count == 0) continue;
            var ratios = f.Game.Zip(f.Base, (g, b) => g / b).Where(r => double.IsFinite(r)).ToList();
            string ratio = ratios.Count > 0 ? $"{Median(ratios):0.00}×" : "—";
            string baseline = f.Base.Any(double.IsFinite) ? Cell(f.Base.Where(double.IsFinite).ToList(), f.Unit) : "—";
            Console.WriteLine($"| {f.Name,-52} | {Cell(f.Game, f.Unit),-26} | {baseline,-26} | {ratio,6} | {f.Game.Count,4} | {f.Baseline}");
        }
    }

    private static string Cell(List<double> values, string unit) =>
        $"{Format(Median(values))} {unit} ({Format(values.Min())}–{Format(values.Max())})";

    private static string Format(double v) => Math.Abs(v) >= 100 || v == Math.Floor(v) ? $"{v:0}" : Math.Abs(v) >= 10 ? $"{v:0.0}" : $"{v:0.00}";

    public static double Median(IReadOnlyList<double> values)
    {
        var sorted = values.Order().ToArray();
        int n = sorted.Length;
        return n == 0 ? double.NaN : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    /// <summary>The value below which <paramref name="fraction"/> of the values lie.</summary>
    public static double Percentile(double[] sorted, double fraction) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(fraction * sorted.Length))];
}
