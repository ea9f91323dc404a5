using BarrelDeck.Platform;

namespace BarrelDeck.TwoGamesProbe;

/// <summary>Opens the file preferences store on the directory given as the first argument, as a game
/// does at start, and says "open saves=yes|no record=N". Then, one command a line on its standard
/// input: "record N" keeps N as the record if it beats the one held, as a game over does, saves, and
/// says "record N" with the record held; "quit" (or the input's end) closes the store and says
/// "closed". Every log line goes to the standard output as it is written.</summary>
internal static class Program
{
    private const string RecordKey = "barrelRecord";

    private static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: TwoGamesProbe DIRECTORY");
            return 2;
        }
        var log = new Log().AddSink(new OutSink(), LogLevel.Info);
        var store = new FilePreferenceStore(args[0], log);
        Say($"open saves={(store.IsReadOnly ? "no" : "yes")} record={store.GetInt(RecordKey, 0)}");
        while (Console.ReadLine() is { } line)
        {
            if (line == "quit") break;
            if (line.StartsWith("record ", StringComparison.Ordinal) && int.TryParse(line.AsSpan(7), out int score))
            {
                if (score > store.GetInt(RecordKey, 0)) store.SetInt(RecordKey, score);
                store.Flush();
                Say($"record {store.GetInt(RecordKey, 0)}");
            }
            else Say($"unknown command {line}");
        }
        store.Dispose();
        Say("closed");
        return 0;
    }

    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    private sealed class OutSink : ILogSink
    {
        public void Write(LogLevel level, string line) => Say($"[{level.ToString().ToLowerInvariant()}] {line}");
    }
}
