using System.Diagnostics;

namespace BarrelDeck.Bench;

/// <summary>One program run in a window on the bench's display: how long until its first frame is
/// drawn and the CPU it had used by then (all threads: a figure the machine's load hardly moves), how much CPU it burns on its first screen and after Play is clicked, its peak and final resident memory
/// and, for the game, the sound underruns its log reports.</summary>
internal sealed record WindowRun(double StartupMs, double StartupCpu, double MenuCpu, double PlayCpu, double PeakMiB, double EndMiB, int Underruns, int StartupUnderruns)
{
    private static readonly double s_ticksPerSecond = 100; // USER_HZ on Linux

    /// <summary>Runs the program; <paramref name="environment"/> adds to its environment and
    /// <paramref name="arguments"/> to its command line; with <paramref name="cores"/> above 0 it is
    /// pinned to the first that many cores.</summary>
    public static WindowRun Measure(string dll, double seconds, bool isGame, IReadOnlyDictionary<string, string>? environment = null,
        IReadOnlyList<string>? arguments = null, int cores = 0)
    {
        var state = Directory.CreateTempSubdirectory("barrel-deck-bench-").FullName;
        var psi = new ProcessStartInfo(cores > 0 ? "taskset" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (cores > 0)
            foreach (var a in new[] { "-c", $"0-{cores - 1}", "dotnet" }) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(dll);
        foreach (var a in arguments ?? []) psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        psi.Environment["BARREL_DECK_STATE_DIR"] = state;
        psi.Environment["BARREL_DECK_CONFIG_DIR"] = Path.Combine(state, "config");
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        var shown = new TaskCompletionSource<double>();
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        void Watch(string? line)
        {
            if (line != null && line.Contains("first frame drawn", StringComparison.Ordinal) && !shown.Task.IsCompleted)
                shown.TrySetResult(CpuSecondsOrZero(p.Id));
        }
        p.OutputDataReceived += (_, e) => Watch(e.Data);
        p.ErrorDataReceived += (_, e) => Watch(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            if (!shown.Task.Wait(TimeSpan.FromSeconds(60))) throw new InvalidOperationException($"{dll} drew no frame in 60 s");
            double startup = sw.Elapsed.TotalMilliseconds, startupCpu = shown.Task.Result;
            Thread.Sleep(1000);
            int startupUnderruns = DryLines(state);
            double menu = CpuOver(p.Id, seconds);
            // Play is the menu's first button; then the hero runs right, off the grid, where barrels miss it.
            Xdotool("mousemove", "350", "330", "mousedown", "1", "sleep", "0.08", "mouseup", "1");
            Xdotool("sleep", "0.3", "keydown", "Right", "sleep", "1.3", "keyup", "Right");
            double play = CpuOver(p.Id, seconds);
            double peak = StatusKiB(p.Id, "VmHWM:") / 1024.0;
            double end = StatusKiB(p.Id, "VmRSS:") / 1024.0;
            int underruns = DryLines(state);
            return new WindowRun(startup, startupCpu, menu, play, peak, end, isGame ? underruns : 0, isGame ? startupUnderruns : 0);
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
            try { Directory.Delete(state, recursive: true); } catch (IOException) { }
        }
    }

    private static double CpuOver(int pid, double seconds)
    {
        double before = CpuSeconds(pid);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        return CpuSeconds(pid) - before;
    }

    private static double CpuSecondsOrZero(int pid)
    {
        try { return CpuSeconds(pid); }
        catch (IOException) { return 0; } // gone already
    }

    /// <summary>User and system time of every thread of the process so far.</summary>
    public static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // Fields 14 and 15 of the file (utime, stime), counted after the command name.
        return (long.Parse(fields[11]) + long.Parse(fields[12])) / s_ticksPerSecond;
    }

    private static long StatusKiB(int pid, string key)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith(key, StringComparison.Ordinal))
                return long.Parse(line[key.Length..].Trim().Split(' ')[0]);
        return 0;
    }

    private static int DryLines(string state)
    {
        var log = Path.Combine(state, "barrel-deck.log");
        if (!File.Exists(log)) return 0;
        using var s = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(s);
        int n = 0;
        while (r.ReadLine() is { } line)
            if (line.Contains("sound ran dry", StringComparison.Ordinal)) n++;
        return n;
    }

    private static void Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
    }
}
