using System.Diagnostics;
using BarrelDeck.Platform;
using BarrelDeck.Platform.Desktop;

namespace BarrelDeck.Bench;

/// <summary>What outside text costs: reading each fallback font the first time a text needs it (on a
/// worker, while the label waits), shaping a toast's line the first time it is shown, and the lookup
/// of a line already shaped, which is all an unchanged label costs a frame (it must allocate nothing).</summary>
internal static class TextBench
{
    private static readonly string[] s_names =
        ["Mia", "مريم", "小明", "さくら🌸", "민준", "דנה", "Иван", "Ελένη", "प्रिया", "สมชาย", "🦜😀", "Zoë"];

    public static void Run()
    {
        string fonts = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");
        using var shaper = new TextShaper(new FontFallback(fonts, new Log()));
        Console.WriteLine($"   {"first text of",-14} {"font read and checked",22}");
        foreach (var name in s_names)
        {
            var sw = Stopwatch.StartNew();
            while (shaper.Shape(name).Pending) shaper.Fonts.WaitForLoads();
            Console.WriteLine($"   {name,-14} {sw.Elapsed.TotalMilliseconds,19:0.0} ms");
        }
        const int Lines = 2000;
        var lines = new string[Lines];
        for (int i = 0; i < Lines; i++) lines[i] = $"{s_names[i % s_names.Length]} sent {i} × Weights";
        long before = GC.GetAllocatedBytesForCurrentThread();
        var shape = Stopwatch.StartNew();
        foreach (var line in lines) shaper.Shape(line);
        shape.Stop();
        long shapedBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"   a new toast line shaped: {shape.Elapsed.TotalMicroseconds / Lines:0.0} µs, {shapedBytes / Lines} B");
        string kept = lines[^1];
        shaper.Shape(kept);
        before = GC.GetAllocatedBytesForCurrentThread();
        var lookup = Stopwatch.StartNew();
        const int Frames = 100_000;
        for (int i = 0; i < Frames; i++) shaper.Shape(kept);
        lookup.Stop();
        Console.WriteLine($"   an unchanged line, each frame: {lookup.Elapsed.TotalMicroseconds * 1000 / Frames:0} ns, {(GC.GetAllocatedBytesForCurrentThread() - before) / Frames} B");
    }
}
