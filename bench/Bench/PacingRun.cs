using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace BarrelDeck.Bench;

/// <summary>How steadily a program's window paces its frames: the game run on its first screen until
/// its log has two whole 5-s periods after the one it started in, each period's frame count and the
/// spread of the intervals between frame starts as the window's own frame log gives them, and the CPU
/// the process took over those 10 s.</summary>
internal static partial class PacingRun
{
    public sealed record Period(int Frames, double Median, double P1, double P99, double Longest, double Deviation)
    {
        public double FramesPerSecond => Frames / 5.0;

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{FramesPerSecond:0.0} fps, intervals median {Median:0.00} ms, p1–p99 {P1:0.00}–{P99:0.00} ms, longest {Longest:0.00} ms, sd {Deviation:0.00} ms");
    }

    public static (Period[] Periods, double Cpu) Measure(string dll, IReadOnlyDictionary<string, string>? environment = null)
    {
        var state = Directory.CreateTempSubdirectory("barrel-deck-pacing-").FullName;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        psi.Environment["BARREL_DECK_STATE_DIR"] = state;
        psi.Environment["BARREL_DECK_CONFIG_DIR"] = Path.Combine(state, "config");
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        var lines = new List<string>();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            var log = Path.Combine(state, "barrel-deck.log");
            var deadline = Stopwatch.StartNew();
            double cpuAtFirst = double.NaN;
            while (lines.Count < 3)
            {
                if (deadline.Elapsed > TimeSpan.FromSeconds(90) || p.HasExited) throw new InvalidOperationException($"{dll} logged {lines.Count} frame periods");
                Thread.Sleep(50);
                lines = FrameLines(log);
                if (lines.Count == 1 && double.IsNaN(cpuAtFirst)) cpuAtFirst = WindowRun.CpuSeconds(p.Id);
            }
            double cpu = WindowRun.CpuSeconds(p.Id) - cpuAtFirst;
            return ([Parse(lines[1]), Parse(lines[2])], cpu);
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
            try { Directory.Delete(state, recursive: true); } catch (IOException) { }
        }
    }

    private static List<string> FrameLines(string log)
    {
        var found = new List<string>();
        if (!File.Exists(log)) return found;
        using var s = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(s);
        while (r.ReadLine() is { } line)
            if (line.Contains("frame times:", StringComparison.Ordinal) && line.EndsWith(" ms", StringComparison.Ordinal)) found.Add(line);
        return found;
    }

    private static Period Parse(string line)
    {
        var m = Interval().Match(line);
        if (!m.Success) throw new InvalidOperationException($"no intervals in: {line}");
        double D(string g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        return new Period(int.Parse(Frames().Match(line).Groups[1].Value, CultureInfo.InvariantCulture), D("median"), D("p1"), D("p99"), D("longest"), D("sd"));
    }

    [GeneratedRegex(@"frame times: (\d+) frames")]
    private static partial Regex Frames();

    [GeneratedRegex(@"intervals: median (?<median>[\d.]+) ms, p1 (?<p1>[\d.]+) ms, p99 (?<p99>[\d.]+) ms, longest (?<longest>[\d.]+) ms, sd (?<sd>[\d.]+) ms")]
    private static partial Regex Interval();

    /// <summary>The section: each program named (the published game by default) run <c>BARREL_DECK_BENCH_RUNS</c>
    /// times (3 by default), in turn, so a busier minute of the machine falls on each alike.</summary>
    public static void Run(IReadOnlyList<string> dlls)
    {
        int runs = int.TryParse(Environment.GetEnvironmentVariable("BARREL_DECK_BENCH_RUNS"), out int n) ? n : 3;
        for (int i = 0; i < runs; i++)
            foreach (var dll in dlls)
            {
                var (periods, cpu) = Measure(dll);
                Console.WriteLine($"   {Path.GetFileName(Path.GetDirectoryName(dll))}, run {i + 1}: CPU {cpu:0.00} s over 10 s; {periods[0]}; {periods[1]}");
            }
    }
}
