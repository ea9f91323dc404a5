/*
 * Tries the rehearsal relay as a tool, at three levels: as a process of its own for signals, a
 * taken port and typed commands; as a RelayServer inside the test for the documented script and
 * the flood; and through direct calls to its option parser and flood generator. Where a client
 * takes part, a LiveRig connects to the relay's port and is stepped until events or printed output
 * show that the run is over. The regular expressions at the end read the flood's printed summary,
 * so a change to its wording breaks the flood test.
 */
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using BarrelDeck.LiveRelay;

namespace BarrelDeck.Platform.Tests.Live;

/// <summary>The rehearsal relay as a streamer uses it: signals, its console, the example script and
/// the flood.</summary>
public sealed partial class LiveRelayToolTests
{
    /// <summary>
    /// Exit code 0 together with the "stopped" line shows an orderly end; a process simply killed
    /// by the signal would print nothing.
    /// </summary>
    [Theory]
    [InlineData(PosixSignal.SIGTERM)]
    [InlineData(PosixSignal.SIGINT)]
    public void ASignalStopsTheRelayCleanly(PosixSignal signal)
    {
        using var relay = RelayProcess.Start("--port 0 --random");
        relay.Signal(signal);
        Assert.True(relay.WaitForExit(TimeSpan.FromSeconds(20)), "the relay ignored the signal");
        Assert.Equal(0, relay.ExitCode);
        Assert.Contains("relay: stopped", relay.Output);
    }

    [Fact]
    public void APortAlreadyInUseIsOneLineNamingThePortOptionAndTheDefaultPortIsNotTheGiftRelays()
    {
        // The first relay takes whatever port is free, and the second is told to use that same
        // port, so the clash does not depend on the machine.
        using var first = RelayProcess.Start("--port 0 --random");
        var second = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("dotnet",
            $"\"{Path.Combine(AppContext.BaseDirectory, "BarrelDeck.LiveRelay.dll")}\" --port {first.Port} --random")
        {
            RedirectStandardError = true, RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false,
        })!;
        // Reading to the end comes before the wait: it returns when the process closes its error
        // stream, and a full pipe cannot block the process meanwhile.
        string error = second.StandardError.ReadToEnd();
        Assert.True(second.WaitForExit(30_000), "the second relay did not give up");

        Assert.Equal(2, second.ExitCode);
        // Single also rules out a stack trace, which would add more lines.
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"127.0.0.1:{first.Port} is already in use", line, StringComparison.Ordinal);
        Assert.Contains("--port", line, StringComparison.Ordinal);
        Assert.NotEqual(21213, RelayOptions.DefaultPort);
        // The client and the relay each hold this port as a constant of their own; this check
        // keeps the two equal.
        Assert.Equal(LiveRelaySettings.RehearsalPort, RelayOptions.DefaultPort);
    }

    [Fact]
    public void WhatTheStreamerTypesFiresSingleEventsOnEveryConnection()
    {
        string folder = Directory.CreateTempSubdirectory("relay-console-").FullName;
        try
        {
            // A script that only waits keeps the connection open and silent, so the events in the
            // list come from the typed lines alone.
            File.WriteAllText(Path.Combine(folder, "quiet.txt"), "wait 3600\n");
            using var relay = RelayProcess.Start("--port 0 --script quiet.txt", folder);
            using var rig = new LiveRig($"ws://127.0.0.1:{relay.Port}/live?host={{host}}", options: LiveRig.QuickRetries);
            rig.Client.Connect("streamer");
            rig.StepUntil(() => rig.Events.Contains("opened"), "opened");
            // Commands go to the connections that exist when they are typed, so typing must wait
            // until the relay follows this client.
            relay.WaitForOutput("client 1: following", TimeSpan.FromSeconds(10));

            // Typed gift names match whatever their case, and a count of 3 plays as a streak of 1,
            // 2, 3 and an end. "nonsense" causes no event, only a line of output. "drop" comes
            // last because it cuts the connection.
            foreach (string line in new[] { "like 50", "gift Weights 3", "rose", "gift lightning bolt", "nonsense", "drop" })
                relay.Input.WriteLine(line);
            relay.Input.Flush();
            rig.StepUntil(() => rig.Events.Count(e => e == "opened") == 2, "the retry after the drop");

            Assert.Equal(
            [
                "opened", "like streamer 50",
                "gift streamer Weights 1", "count streamer Weights 2", "count streamer Weights 3", "end streamer Weights 3",
                "gift streamer Rose 1", "end streamer Rose 1",
                "gift streamer Lightning Bolt  1", "end streamer Lightning Bolt  1", // the game's own name, trailing space and all
                "closed", "opened",
            ], rig.Events);
            relay.WaitForOutput("unknown command \"nonsense\"", TimeSpan.FromSeconds(5));
        }
        finally
        {
            // The relay and the rig are declared inside the try block, so they are disposed before
            // their working folder is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task TheExampleScriptInTheDocsPlaysToTheEndWithEveryGiftTheGameActsOn()
    {
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "BarrelDeck.slnx"))) root = Path.GetDirectoryName(root)!;
        var steps = RelayScript.Parse(File.ReadAllText(Path.Combine(root, "docs", "rehearsal.txt")));
        // Played without its waits, so the test does not sit through the show.
        await using var relay = await RelayServer.StartAsync(
            new RelayOptions { Port = 0, Script = [.. steps.Where(s => s is not RelayStep.Wait), new RelayStep.Close()] }, TextWriter.Null);
        using var rig = new LiveRig(relay.Address.ToString());

        rig.Client.Connect("streamer");
        rig.StepUntilLast("closed");

        // Takes the name out of the event line: "gift fan Lightning Bolt  1" splits into three
        // parts, and dropping the last two characters of the third leaves "Lightning Bolt " with
        // its own space. This needs a one-digit count.
        string[] names = [.. rig.Events.Where(e => e.StartsWith("gift ", StringComparison.Ordinal)).Select(e => e.Split(' ', 3)[2][..^2])];
        Assert.Equal(["Rose", "Weights", "Football", "GG", "Lightning Bolt ", "Lightning Bolt", "TikTok", "Heart Me"], names);
        Assert.Empty(rig.Log.Matching("skipped"));
    }

    [Fact]
    public async Task AFloodSendsItsRatesForItsSecondsEndsEveryStreakAndPrintsWhatItSent()
    {
        var output = new RelayOutput();
        string Said() => output.ToString();
        // Over 1.5 seconds these rates come to 2000 × 1.5 = 3000 like messages and 300 × 1.5 = 450
        // gift messages, the numbers checked below.
        await using var relay = await RelayServer.StartAsync(
            new RelayOptions { Port = 0, Flood = FloodRate.Parse("likes=2000,gifts=300", 1.5), Seed = 3 }, output.Writer);
        using var rig = new LiveRig(relay.Address.ToString());
        var units = new Dictionary<string, ulong>();
        int open = 0;
        rig.Client.GiftReceived += (_, g) =>
        {
            // Up at a streak's start and down at its end, so 0 at the close means that each streak
            // was finished. The totals are summed by gift name for comparison with the printed
            // units.
            open++;
            g.StreakFinished += (gift, total) =>
            {
                open--;
                units[gift.GiftName] = units.GetValueOrDefault(gift.GiftName) + total;
            };
        };

        rig.Client.Connect("streamer");
        rig.StepUntil(() => Said().Contains("flood over", StringComparison.Ordinal), "the end of the flood");
        var summary = FloodSummary().Match(Said());
        Assert.True(summary.Success, Said());
        long gifts = long.Parse(summary.Groups["gifts"].Value, System.Globalization.CultureInfo.InvariantCulture);
        // The relay can finish before the client has handled everything, so this waits for the
        // printed number of gift messages. Each gives one "gift" or one "count" line; "end" lines
        // come on top and are not counted.
        rig.StepUntil(() => rig.Events.Count(e => e.StartsWith("like ", StringComparison.Ordinal)) == 3000
            && rig.Events.Count(e => e.StartsWith("gift ", StringComparison.Ordinal) || e.StartsWith("count ", StringComparison.Ordinal)) == gifts,
            "every message of the flood");

        Assert.Equal("3000", summary.Groups["likes"].Value);
        Assert.InRange(gifts, 450, 450 + FloodAudience.MaxOpen); // the rate's share, and the last message of each open streak
        Assert.Equal(0, open);
        Assert.Contains("Weights", units.Keys);
        Assert.Contains("Football", units.Keys);
        // A gift that was printed but never arrived reads as 0 here, so it does not slip through.
        foreach (Match unit in FloodUnits().Matches(summary.Value))
            Assert.Equal(unit.Groups["n"].Value, units.GetValueOrDefault(unit.Groups["name"].Value).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Empty(rig.Log.Matching("skipped"));
    }

    [Fact]
    public void ASeededFloodSendsTheSameMessagesHoweverItsLikesAndGiftsInterleave()
    {
        (string[] Likes, string[] Gifts) Play(int seed, Func<int, bool> likeNow)
        {
            // Likes and gifts are drawn from one generator in an order set by likeNow, up to 300
            // of each. When one kind is full, the other fills the remaining turns.
            var flood = new FloodAudience(seed);
            var likes = new List<string>();
            var gifts = new List<string>();
            for (int i = 0; likes.Count < 300 || gifts.Count < 300; i++)
                if (likeNow(i) && likes.Count < 300 || gifts.Count == 300) likes.Add(flood.NextLike());
                else gifts.Add(flood.NextGift());
            // Finish adds the closing messages of streaks still open, so the comparison covers
            // them too.
            gifts.AddRange(flood.Finish());
            return ([.. likes], [.. gifts]);
        }
        var alternating = Play(4, i => i % 2 == 0);
        // Ten likes and then forty gifts in every fifty turns, against strict alternation above:
        // if both kinds shared one random sequence, the results would differ.
        var bunched = Play(4, i => i % 50 < 10);

        Assert.Equal(alternating.Likes, bunched.Likes);
        Assert.Equal(alternating.Gifts, bunched.Gifts);
        // Another seed must give other gifts, or the equalities above would prove nothing.
        Assert.NotEqual(alternating.Gifts, Play(5, i => i % 2 == 0).Gifts);
    }

    /// <summary>
    /// The second row shows the defaults: a rate that is not named is 0, and without --seconds the
    /// flood lasts 60.
    /// </summary>
    [Theory]
    [InlineData("--flood likes=5000,gifts=200 --seconds 60", 5000, 200, 60)]
    [InlineData("--flood gifts=10", 0, 10, 60)]
    public void TheFloodIsReadFromTheCommandLine(string line, int likes, int gifts, double seconds) =>
        Assert.Equal(new FloodRate(likes, gifts, seconds), RelayOptions.Parse(line.Split(' ')).Flood);

    /// <summary>
    /// All of these fail while the options are parsed, with a FormatException, even the missing
    /// script file.
    /// </summary>
    [Theory]
    [InlineData("--flood likes=lots", "--flood takes likes=N,gifts=N")]
    [InlineData("--flood hugs=3", "--flood knows likes and gifts")]
    [InlineData("--flood likes=1 --seconds 0", "--seconds must be above 0")]
    [InlineData("--flood likes=1 --random", "exclude each other")]
    [InlineData("--script no-such-script.txt", "no script at ")]
    public void ABadCommandLineSaysWhatIsWrong(string line, string message) =>
        Assert.Contains(message, Assert.Throws<FormatException>(() => RelayOptions.Parse(line.Split(' '))).Message, StringComparison.Ordinal);

    /// <summary>
    /// The likes group holds the number of like messages; the number of likes in brackets is
    /// matched but not captured. The closing part takes the rest of the line, where the units
    /// stand.
    /// </summary>
    [GeneratedRegex(@"flood over after [\d.]+ s: (?<likes>\d+) like messages \(\d+ likes\), (?<gifts>\d+) gift messages in \d+ streaks; units.*")]
    private static partial Regex FloodSummary();

    /// <summary>
    /// Reads pairs such as "Weights"=12 as name Weights and n 12. The quotes let a name keep
    /// spaces, also at its end.
    /// </summary>
    [GeneratedRegex("\"(?<name>[^\"]+)\"=(?<n>\\d+)")]
    private static partial Regex FloodUnits();
}
