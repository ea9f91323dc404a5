using System.Diagnostics;
using System.Globalization;
using BarrelDeck.Platform;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Bench;

/// <summary>Follows a relay that is already running (the rehearsal relay's flood, say) with a
/// headless client stepped at 60 frames a second, and prints what arrived, to set against what the
/// relay says it sent: like and gift messages, the units of every finished streak by gift, streaks
/// left open, the managed heap after a collection at 10 s and at the end, and the longest frame.
/// The address is the game's own setting (BARREL_DECK_RELAY, else the default); the run lasts
/// BARREL_DECK_BENCH_SECONDS (65 by default).</summary>
internal static class LiveFollowBench
{
    public static void Run()
    {
        double seconds = double.TryParse(Environment.GetEnvironmentVariable("BARREL_DECK_BENCH_SECONDS"), CultureInfo.InvariantCulture, out double s) ? s : 65;
        var run = new SceneRunner(_ => { });
        var options = LiveRelaySettings.Resolve(null, run.Log);
        using var client = new LiveEventClient(run.Log, run.Scene.MainThread, options, new WebSocketLiveTransport());
        long likes = 0, gifts = 0, open = 0;
        var units = new SortedDictionary<string, ulong>(StringComparer.Ordinal);
        LiveGiftCountHandler counted = (_, _) => gifts++;
        LiveGiftCountHandler finished = (gift, total) =>
        {
            open--;
            units[gift.GiftName] = units.GetValueOrDefault(gift.GiftName) + total;
        };
        client.LikeReceived += (_, _) => likes++;
        client.GiftReceived += (_, g) =>
        {
            gifts++;
            open++;
            g.RepeatCountChanged += counted;
            g.StreakFinished += finished;
        };
        client.Connect("bench");
        Console.WriteLine($"   following {LiveRelayUrl.Parse(options.RelayUrl).Masked} for {seconds:0} s");

        var clock = Stopwatch.StartNew();
        long longest = 0, heapAt10 = 0;
        int frames = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            long t0 = Stopwatch.GetTimestamp();
            run.Step();
            if (frames > 60) longest = Math.Max(longest, Stopwatch.GetTimestamp() - t0);
            if (++frames == 600) heapAt10 = GC.GetTotalMemory(forceFullCollection: true);
            int ahead = (int)(frames * 1000.0 / 60 - clock.Elapsed.TotalMilliseconds);
            if (ahead > 0) Thread.Sleep(ahead);
        }
        long heapEnd = GC.GetTotalMemory(forceFullCollection: true);
        Console.WriteLine($"   {likes} like messages, {gifts} gift messages, {open} streaks open at the end, state {client.State}");
        Console.WriteLine($"   units {string.Join(' ', units.Select(u => $"\"{u.Key}\"={u.Value}"))}");
        Console.WriteLine($"   heap after a collection: {heapAt10 / 1024} KiB at 10 s, {heapEnd / 1024} KiB at the end; longest frame {longest * 1000.0 / Stopwatch.Frequency:0.0} ms");
    }
}
