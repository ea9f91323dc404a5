/*
 * Starts a probe process that keeps saving preferences, kills it after a random number of saves
 * and checks the directory it leaves. RunAndKill launches the probe and collects the counters it
 * prints for completed saves. The test then opens the same directory through StorageFixture, reads
 * the counter back with ProbeValues and compares it with the last one printed. All runs share one
 * directory, so the counter found after one kill fixes where the next run must start.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using BarrelDeck.PrefsKillProbe;
using Xunit.Abstractions;

namespace BarrelDeck.Platform.Tests;

/// <summary>Kills a real process that saves preferences in every frame (SIGKILL, at random instants)
/// and checks what it leaves on the disk.</summary>
public sealed class StorageKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 40;
    private readonly StorageFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void KilledProcessLeavesAWholeFileNoOlderThanItsLastCompletedSave()
    {
        // The fixed seed repeats the same save counts and delays, though where in a save the kill
        // lands still varies with scheduling.
        var random = new Random(20240611);
        int onDisk = 0;
        int leftTemporary = 0;
        for (int run = 0; run < Kills; run++)
        {
            // The upper bounds are exclusive: 1 to 39 saves, then 0 to 2999 microseconds more.
            var (start, printed, errors) = RunAndKill(savesBeforeKill: random.Next(1, 40), extraMicroseconds: random.Next(0, 3000));

            Assert.True(errors.IsEmpty, $"run {run}: the probe logged: {string.Join(" | ", errors)}");
            Assert.NotEmpty(printed);
            // Each run carries on from what the last one left.
            Assert.Equal(onDisk + 1, start);
            // Counted before the store is opened, because the directory is expected to hold
            // nothing but the preferences file after that.
            if (Directory.GetFiles(_f.ConfigDirectory, FilePreferenceStore.FileName + ".*" + AtomicFile.TemporarySuffix).Length > 0) leftTemporary++;

            using var store = _f.Open();
            Assert.Empty(_f.Warnings());
            // The next game to save removes what a killed one left, so nothing piles up.
            Assert.Equal([_f.FilePath], Directory.GetFileSystemEntries(_f.ConfigDirectory));
            int? counter = ProbeValues.Read(store);
            Assert.True(counter.HasValue, $"run {run}: the values on the disk are not from one frame");
            // Never older than the last save the probe was told was done (newer is a save in flight).
            Assert.True(counter.Value >= printed[^1], $"run {run}: {counter.Value} on the disk after {printed[^1]} was reported saved");
            onDisk = counter.Value;
        }
        output.WriteLine($"{Kills} kills; {leftTemporary} left a temporary file behind (killed inside a save); last counter {onDisk}");
    }

    private (int Start, List<int> Printed, ConcurrentQueue<string> Errors) RunAndKill(int savesBeforeKill, int extraMicroseconds)
    {
        int start = -1;
        // The output handlers run on other threads while this one polls the count, hence
        // concurrent queues.
        var printed = new ConcurrentQueue<int>();
        var errors = new ConcurrentQueue<string>();
        using var probe = new Process { StartInfo = ProbeStart(_f.ConfigDirectory) };
        probe.OutputDataReceived += (_, e) =>
        {
            // A bare number is a completed save and "start n" the first counter. Data is null at
            // the end of the stream, which fails both tests and is ignored.
            if (int.TryParse(e.Data, out int n)) printed.Enqueue(n);
            else if (e.Data?.StartsWith("start ", StringComparison.Ordinal) == true) start = int.Parse(e.Data[6..], System.Globalization.CultureInfo.InvariantCulture);
        };
        probe.ErrorDataReceived += (_, e) => { if (!string.IsNullOrEmpty(e.Data)) errors.Enqueue(e.Data); };
        probe.Start();
        probe.BeginOutputReadLine();
        probe.BeginErrorReadLine();
        try
        {
            var waited = Stopwatch.StartNew();
            while (printed.Count < savesBeforeKill && !probe.HasExited && waited.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(1);
            // Busy waiting is used because Thread.Sleep is too coarse for a delay of a few
            // microseconds.
            var spin = Stopwatch.StartNew();
            while (spin.Elapsed.TotalMicroseconds < extraMicroseconds) Thread.SpinWait(10);
            Assert.False(probe.HasExited, "the probe ended before it was killed");
        }
        finally
        {
            // In the finally block, so that a failed assertion above does not leave the probe
            // running.
            probe.Kill(); // SIGKILL
            // Without a timeout this also waits until the redirected output has been read to its
            // end, so the last printed counter is in the queue before it is returned.
            probe.WaitForExit();
        }
        return (start, [.. printed], errors);
    }

    private static ProcessStartInfo ProbeStart(string directory)
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "PrefsKillProbe.dll");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each argument whole, so a path with spaces needs no quoting.
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(directory);
        return start;
    }

    private static string DotnetHost()
    {
        // Prefers the host already running the tests, then a non-empty DOTNET_HOST_PATH, and last
        // whatever "dotnet" the search path finds.
        if (Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }
}
