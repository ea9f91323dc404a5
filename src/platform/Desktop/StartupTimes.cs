using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Where the time goes between the process start and the first frame on screen: each step of
/// the way marks its end, and <see cref="Line"/> gives them all in one log line, with the processor
/// time the whole process had used by then (far less than the total on a machine too busy to run the
/// game at once). The runtime's own start, before the program's first line, is read from the
/// system's record of the process only when the line is made.</summary>
internal sealed class StartupTimes
{
    private readonly long _created = Stopwatch.GetTimestamp();
    private readonly DateTime _createdUtc = DateTime.UtcNow;
    private readonly List<(string Step, long At)> _marks = new(16);

    /// <summary>Ends the step named <paramref name="step"/> now; it began at the previous mark. The same
    /// step marked again straight after (MonoGame may update twice before it first draws) takes the
    /// time between in.</summary>
    public void Mark(string step)
    {
        long now = Stopwatch.GetTimestamp();
        if (_marks.Count > 0 && _marks[^1].Step == step) _marks[^1] = (step, now);
        else _marks.Add((step, now));
    }

    /// <summary>"start-up: T ms to the first frame, C ms of processor time (runtime R, STEP MS, …)";
    /// the runtime's share, and the processor time, are left out where the system does not give them.</summary>
    public string Line()
    {
        using var self = Process.GetCurrentProcess();
        double? runtime = RuntimeMs(self);
        var steps = new StringBuilder();
        if (runtime is { } r) steps.Append(CultureInfo.InvariantCulture, $"runtime {r:0}");
        long last = _created;
        foreach (var (step, at) in _marks)
        {
            if (steps.Length > 0) steps.Append(", ");
            steps.Append(CultureInfo.InvariantCulture, $"{step} {Stopwatch.GetElapsedTime(last, at).TotalMilliseconds:0}");
            last = at;
        }
        double total = Stopwatch.GetElapsedTime(_created, last).TotalMilliseconds + (runtime ?? 0);
        string cpu = CpuMs(self) is { } c ? string.Create(CultureInfo.InvariantCulture, $", {c:0} ms of processor time") : "";
        return string.Create(CultureInfo.InvariantCulture, $"{LogLines.Startup}{total:0} ms to the first frame{cpu} ({steps})");
    }

    private double? RuntimeMs(Process self)
    {
        try
        {
            double ms = (_createdUtc - self.StartTime.ToUniversalTime()).TotalMilliseconds;
            return ms >= 0 ? ms : null;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    private static double? CpuMs(Process self)
    {
        try { return self.TotalProcessorTime.TotalMilliseconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
