using System.Diagnostics;
using System.Text;
using BarrelDeck.LiveRelay;
using BarrelDeck.Platform;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Bench;

/// <summary>A flood of Twitch chat lines as the rehearsal relay writes them (with all of Twitch's
/// tags; one in a hundred a command, one a cheer), ten to a WebSocket message, through the Twitch
/// chat client into a headless scene's frames, stepped as fast as they go: lines handled per second
/// and bytes allocated per line (all threads: the client reads each line into a string and an event
/// on its worker), from a chat in memory.</summary>
internal static class TwitchBench
{
    private const int Lines = 400_000, PerMessage = 10;

    public static void Run()
    {
        // 10,000 lines, each id unique: more than the client remembers (4,096), so none sent again is
        // taken for one it has counted.
        var flood = new TwitchFlood(7);
        byte[][] messages = [.. Enumerable.Range(0, 1000).Select(_ =>
            Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, PerMessage).Select(_ => TwitchLines.For(flood.Next(), "bench")))))];
        Console.WriteLine($"   {Lines} lines, {messages.Average(m => m.Length) / PerMessage:0} bytes each on average, {PerMessage} to a message");
        Once(messages, Lines / 4);
        var (seconds, bytes, gcs) = Once(messages, Lines);
        Console.WriteLine($"   {"from memory",-20} {Lines / seconds,10:0} lines/s  {bytes / (double)Lines,7:0.0} B/line  {gcs} gen-0 collections");
    }

    private static (double Seconds, long Bytes, int Gcs) Once(byte[][] messages, int lines)
    {
        var run = new SceneRunner(_ => { });
        var chat = new MemoryTwitchChat();
        using var client = new TwitchChatClient(run.Log, run.Scene.MainThread, new TwitchChatOptions { Address = "ws://127.0.0.1:1/twitch" }, chat);
        long handled = 0;
        client.ChatReceived += (_, _) => handled++;
        client.Connect("bench");
        while (!client.IsConnected) run.Step();
        int gc0 = GC.CollectionCount(0);
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < lines / PerMessage; i++) chat.Send(messages[i % messages.Length]);
        while (handled < lines && sw.Elapsed.TotalSeconds < 30) run.Step();
        double seconds = sw.Elapsed.TotalSeconds;
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        if (handled < lines) Console.WriteLine($"   (only {handled} of {lines} arrived)");
        return (seconds, bytes, GC.CollectionCount(0) - gc0);
    }
}
