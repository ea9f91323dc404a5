using System.Diagnostics;
using BarrelDeck.Platform;

namespace BarrelDeck.Bench;

/// <summary>Measures what saving preferences costs the frame loop when every frame writes (a slider
/// being dragged): the main thread's time in the store's frame hooks, with the frame's drawing
/// stood in for by a busy wait, against saving inline on the main thread.
/// The files go to a temporary directory that is removed afterwards.</summary>
internal static class PrefsBench
{
    private const int Frames = 1000;

    /// <summary>A frame at 60 per second: the host idles out the rest of it after drawing.</summary>
    private const double FramePeriodMs = 1000.0 / 60;

    public static void Run()
    {
        string root = Path.Combine(Path.GetTempPath(), $"barrel-deck-prefs-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(root);
        Console.WriteLine($"   {Frames} frames each, every frame writes three values, files under {Path.GetTempPath()}");
        Console.WriteLine($"   {"case",-40} {"mean",9} {"p50",9} {"p99",9} {"max",9}  {"alloc/frame",11}");
        try
        {
            Inline(Path.Combine(root, "inline"));
            foreach (double drawMs in new[] { 0.0, 2.0, 8.0, FramePeriodMs })
                Background(Path.Combine(root, $"background-{drawMs:0}"), drawMs);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    /// <summary>Saving on the main thread: every frame waits until its write is synced and renamed.</summary>
    private static void Inline(string directory)
    {
        using var store = new FilePreferenceStore(directory, new Log());
        var times = new double[Frames];
        long allocated = 0;
        for (int i = 0; i < Frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Write(store, i);
            store.Flush();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Report("inline save (write+fsync+rename)", times, allocated);
    }

    /// <summary>The file store as the frame loop drives it: begin hook, the frame's writes, end hook,
    /// then the frame's drawing (a busy wait of <paramref name="drawMs"/>).</summary>
    private static void Background(string directory, double drawMs)
    {
        var log = new Log();
        using var store = new FilePreferenceStore(directory, log);
        var times = new double[Frames];
        var waits = new double[Frames];
        long allocated = 0;
        for (int i = 0; i < Frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            store.OnFrameBegin();
            waits[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            Write(store, i);
            store.OnFrameEnd();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Spin(drawMs - Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        string frame = drawMs == FramePeriodMs ? "60 fps frames" : $"frames of {drawMs:0} ms";
        Report($"background, {frame}: hooks", times, allocated);
        Report($"  of which waiting for the disk", waits, 0);
        Console.WriteLine($"     frames that waited over 1 ms: {waits.Count(w => w > 1)}, over 4 ms: {waits.Count(w => w > 4)}");
    }

    private static void Write(IPreferenceStore store, int frame)
    {
        store.SetFloat("musicValue", frame % 100 / 100f);
        store.SetInt("boxesCount", frame);
        store.SetString("tikTokHostValue", "host");
    }

    private static void Spin(double ms)
    {
        long t0 = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(t0).TotalMilliseconds < ms) Thread.SpinWait(20);
    }

    private static void Report(string what, double[] ms, long allocated)
    {
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        Console.WriteLine($"   {what,-40} {Fmt(ms.Average())} {Fmt(P(0.5))} {Fmt(P(0.99))} {Fmt(sorted[^1])}  {allocated / (double)ms.Length,9:0} B");
    }

    private static string Fmt(double ms) => ms < 1 ? $"{ms * 1000,6:0.0} µs" : $"{ms,6:0.00} ms";
}
