/*
 * Runs the rehearsal relay and the real chat client against each other, so the wire text the relay
 * writes must be text the client can read. Each test starts a relay, points a TwitchRig at its
 * address, connects, and steps frames until the awaited events have arrived. The rig turns each
 * notification into a short line, and the assertions compare those lines. A "skipped" entry in the
 * client's log would mean the relay sent a line the client could not use.
 */
using BarrelDeck.LiveRelay;

namespace BarrelDeck.Platform.Tests.Live.Twitch;

/// <summary>The rehearsal relay's Twitch-like chat, followed by the real client.</summary>
public sealed class TwitchRehearsalTests
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so callers read the address back from the relay.
    /// The seed is fixed.
    /// </summary>
    private static Task<RelayServer> StartRelay(TwitchRehearsal twitch) =>
        RelayServer.StartAsync(new RelayOptions { Port = 0, Script = [], Twitch = twitch, Seed = 3, Interval = 0.02 }, TextWriter.Null);

    [Fact]
    public async Task TheConsolesCommandsReachTheClientAsTwitchEvents()
    {
        await using var relay = await StartRelay(new TwitchRehearsal(Quiet: true));
        using var rig = new TwitchRig(relay.TwitchAddress!.ToString());

        rig.Client.Connect("streamer");
        // The client must have joined before anything is broadcast: each Broadcast below is
        // expected to return 1.
        rig.StepUntil(() => rig.Client.IsConnected, "joined");
        foreach (string command in (string[])["cheer 250", "sub", "sub 7", "subgift", "subgift 3", "raid 50", "say !bolt"])
            Assert.Equal(1, relay.Twitch!.Broadcast(TwitchConsole.Parse(command)!));
        // Waits for the last command's event and then a few frames more, so a gift counted twice
        // would still show up in the list.
        rig.StepUntilLast("chat rehearsal_viewer Rehearsal_viewer !bolt");

        Assert.Equal(
        [
            "opened",
            "cheer rehearsal_viewer 250 Cheer250 from the console",
            "sub rehearsal_viewer Rehearsal_viewer 1",
            "sub rehearsal_viewer Rehearsal_viewer 7",
            "gifts rehearsal_viewer 1 Lucky_viewer1",
            "gifts rehearsal_viewer 3", // the community gift's three single gifts are not counted again
            "raid rehearsal_raider Rehearsal_raider 50",
            "chat rehearsal_viewer Rehearsal_viewer !bolt",
        ], rig.Events);
        Assert.Empty(rig.Log.Matching("skipped"));
    }

    [Theory]
    [InlineData("say", "say needs a text")]
    [InlineData("cheer lots", "cheer takes a count above 0")]
    [InlineData("raid 0", "raid takes a count above 0")]
    public void ABadConsoleCommandIsRefusedWithItsReason(string command, string reason) =>
        Assert.Contains(reason, Assert.Throws<FormatException>(() => TwitchConsole.Parse(command)).Message, StringComparison.Ordinal);

    [Fact]
    public async Task RandomActivityBringsChatCheersSubscriptionsAndARaidWithNoLineSkipped()
    {
        await using var relay = await StartRelay(new TwitchRehearsal());
        using var rig = new TwitchRig(relay.TwitchAddress!.ToString());

        rig.Client.Connect("streamer");
        // The raid is the event waited for; the other kinds must have turned up by the time it
        // does.
        rig.StepUntil(() => rig.Events.Any(e => e.StartsWith("raid ", StringComparison.Ordinal)), "a raid");

        foreach (string kind in (string[])["chat ", "cheer ", "sub ", "gifts "])
            Assert.Contains(rig.Events, e => e.StartsWith(kind, StringComparison.Ordinal));
        Assert.Empty(rig.Log.Matching("skipped"));
    }

    [Fact]
    public async Task AFloodIsCountedLineForLine()
    {
        var output = new RelayOutput();
        await using var relay = await RelayServer.StartAsync(
            new RelayOptions { Port = 0, Script = [], Twitch = new TwitchRehearsal(LinesPerSecond: 3000, Seconds: 1) }, output.Writer);
        using var rig = new TwitchRig(relay.TwitchAddress!.ToString());

        rig.Client.Connect("streamer");
        rig.StepUntil(() => output.ToString().Contains("twitch flood over", StringComparison.Ordinal), "the flood's end");
        // The relay can finish sending before the client has read it all, hence a second wait.
        // Lines with bits are recorded as cheers, so both kinds count towards the 3000 (3000 a
        // second for 1 second).
        rig.StepUntil(() => rig.Events.Count(e => e.StartsWith("chat ", StringComparison.Ordinal) || e.StartsWith("cheer ", StringComparison.Ordinal)) >= 3000, "every line");

        Assert.Contains("3000 chat lines", output.ToString(), StringComparison.Ordinal);
        Assert.Equal(3001, rig.Events.Count); // the opening and every line, once
    }
}
