/*
 * Runs the client against the rehearsal relay over the loopback and checks the order of events,
 * the connection states and the failure callback through closes, drops, reconnects and refusals. A
 * test starts a relay, usually from a short script, connects a LiveRig to its address, and steps
 * the rig until an awaited event or state shows up before it compares Events, States and the log.
 * The last class skips the socket and pushes the relay's random activity through MemoryLiveRelay,
 * to show that the client accepts what the relay makes up.
 */
namespace BarrelDeck.Platform.Tests.Live;

/// <summary>The client against the real rehearsal relay on the loopback.</summary>
public sealed class LiveRelayTests
{
    [Fact]
    public async Task ARehearsalArrivesInOrderOnTheMainThreadWithStreaksFolded()
    {
        // The streaks overlap on purpose: fan has Rose and Weights open at once while bob has
        // Weights, so folding has to go by sender and gift together. The quotes keep the trailing
        // space of the gift's name, which shows as two spaces before the count in the events.
        await using var relay = await LiveRig.StartRelay("""
            like fan 15
            gift fan 1 Rose
            gift bob 1 Weights
            gift fan 2 Rose
            gift fan 1 Weights
            gift bob 3 end Weights
            gift fan 3 end Rose
            gift fan 2 end Weights
            single cat "Lightning Bolt "
            streak dee 1 GG
            like bob 0
            close
            """);
        using var rig = new LiveRig(relay.Address.ToString());

        rig.Client.Connect("streamer");
        // Under way at once; on a loaded machine the loopback relay may already have opened it.
        Assert.True(rig.Client.IsConnecting || rig.Client.IsConnected, "Connect left the client neither connecting nor connected");
        rig.StepUntilLast("closed");

        Assert.Equal(
        [
            "opened",
            "like fan 15",
            "gift fan Rose 1",
            "gift bob Weights 1",
            "count fan Rose 2",
            "gift fan Weights 1", // the same sender, another gift: a streak of its own
            "count bob Weights 3",
            "end bob Weights 3",
            "count fan Rose 3",
            "end fan Rose 3",
            "count fan Weights 2",
            "end fan Weights 2",
            "gift cat Lightning Bolt  1",
            "end cat Lightning Bolt  1",
            "gift dee GG 1", // a streak of one: announced, then ended, with no count in between
            "end dee GG 1",
            "like bob 0",
            "closed",
        ], rig.Events);
        // No second Connecting follows: a close by the relay ends the session, whereas a drop, as
        // in the next test, leads to a retry.
        Assert.Equal([LiveConnectionState.Connecting, LiveConnectionState.Connected, LiveConnectionState.Idle], rig.States);
        Assert.False(rig.Client.IsConnected || rig.Client.IsConnecting);
    }

    [Fact]
    public async Task ARelayDroppingMidStreakDeliversWhatArrivedThenOneDisconnectAndTheRetryStartsAfresh()
    {
        // Each connection plays the script from its start, so the retry gets the same gifts and
        // like again before it is dropped in turn.
        await using var relay = await LiveRig.StartRelay("""
            gift fan 1 Weights
            gift fan 2 Weights
            like fan 3
            drop
            """);
        using var rig = new LiveRig(relay.Address.ToString(), options: LiveRig.QuickRetries);

        rig.Client.Connect("streamer");
        rig.StepUntil(() => rig.Events.Count(e => e == "like fan 3") == 2, "the second connection's like");

        // The cut streak is forgotten: the same gift on the new connection is a new streak.
        string[] once = ["opened", "gift fan Weights 1", "count fan Weights 2", "like fan 3", "closed"];
        // Five lines for the first connection and four for the second, without its "closed", make
        // nine. Take(9) leaves out whatever later retries add. No "end" line stands for the streak
        // that the drop cut off.
        Assert.Equal([.. once, .. once[..^1]], rig.Events.Take(9));
        Assert.Equal(LiveConnectionState.Connecting, rig.States[2]); // between the drop and the retry
        Assert.Single(rig.Log.Matching("live: lost the connection to streamer"));
    }

    [Fact]
    public async Task ConnectingAgainClosesTheEarlierConnectionFirstAndDisconnectReturnsToIdle()
    {
        // The script ends without a close, so the connection stays open until the client itself
        // ends it.
        await using var relay = await LiveRig.StartRelay("like fan 1");
        using var rig = new LiveRig(relay.Address.ToString());

        rig.Client.Connect("first");
        rig.StepUntilLast("like fan 1");
        // There is no Disconnect in between: Connect must close the first session itself, and its
        // "closed" must come before the new "opened".
        rig.Client.Connect("second");
        rig.StepUntil(() => rig.Events.Count(e => e == "like fan 1") == 2, "the second connection's like");
        Assert.Equal(["opened", "like fan 1", "closed", "opened", "like fan 1"], rig.Events);
        Assert.Equal("second", rig.Client.Host);

        rig.Client.Disconnect();
        rig.StepUntilLast("closed");
        // Waited for separately, because the "closed" event does not yet prove that the state has
        // returned to Idle.
        rig.StepUntil(() => rig.Client.State == LiveConnectionState.Idle, "idle");
        Assert.Equal(LiveConnectionState.Idle, rig.States[^1]);
    }

    [Fact]
    public async Task RefusedAttemptsReachTheFailureCallbackAndAFailedAttemptStaysConnectingUntilDisconnect()
    {
        await using var relay = await LiveRig.StartRelay("like fan 1", liveHost: "streamer");
        using var rig = new LiveRig(relay.Address.ToString());
        var errors = new List<Exception>();

        // A blank host is turned down before any attempt starts: the callback has run by the time
        // Connect returns, so no stepping is needed, and the state stays Idle.
        rig.Client.Connect(" \t", e => { lock (errors) errors.Add(e); });
        Assert.IsType<ArgumentException>(Assert.Single(errors));
        Assert.Equal(LiveConnectionState.Idle, rig.Client.State);
        Assert.Single(rig.Log.Matching("refused to connect: the host name is blank"));

        rig.Client.Connect("somebody-else", e => { lock (errors) errors.Add(e); });
        rig.StepUntil(() => { lock (errors) return errors.Count == 2; }, "the relay's refusal");
        Assert.Contains("somebody-else is not live", errors[1].Message, StringComparison.Ordinal);
        Assert.IsType<LiveConnectionException>(errors[1]);
        Assert.Single(rig.Log.Matching("could not connect to somebody-else"));
        // Unlike the blank name, a refusal by the relay leaves the client Connecting until
        // Disconnect is called.
        Assert.Equal(LiveConnectionState.Connecting, rig.Client.State);

        rig.Client.Disconnect();
        rig.StepUntil(() => rig.Client.State == LiveConnectionState.Idle, "idle after the disconnect");
        Assert.Empty(rig.Events); // never opened, so never closed
    }

    [Fact]
    public async Task AnUnreachableRelayIsAFailedAttempt()
    {
        // Port 0 lets the system pick a free port. Once the listener has stopped, a connection to
        // that port finds nobody.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop(); // nothing listens there now
        using var rig = new LiveRig($"ws://127.0.0.1:{port}/live");
        var failed = new TaskCompletionSource<Exception>();

        // TrySetResult, because the client goes on trying and may report again; a second SetResult
        // would throw.
        rig.Client.Connect("streamer", e => failed.TrySetResult(e));

        Assert.IsType<LiveConnectionException>(await failed.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.True(rig.Client.IsConnecting);
        await Task.CompletedTask;
    }
}

/// <summary>The relay's random audience makes only messages the client takes, in proper streaks.</summary>
public sealed class LiveRandomAudienceTests
{
    /// <summary>
    /// The fixed seed makes each run play the same activity, and an interval of 0 removes the
    /// pauses between steps.
    /// </summary>
    [Fact]
    public void RandomActivityParsesAndFormsRisingStreaksThatEnd()
    {
        var relay = new MemoryLiveRelay();
        using var rig = new LiveRig(LiveRelayUrl.DefaultRelay, relay);
        rig.Client.Connect("streamer");
        rig.StepUntil(() => rig.Events.Contains("opened"), "opened");
        var finished = new List<LiveGift>();
        var announced = new List<LiveGift>();
        // StreakFinished is hooked up as each streak is announced, so announced minus finished is
        // the number of streaks still open.
        rig.Client.GiftReceived += (_, g) =>
        {
            announced.Add(g);
            g.StreakFinished += (gift, _) => finished.Add(gift);
        };

        int sent = 0;
        foreach (var step in new BarrelDeck.LiveRelay.RandomAudience(seed: 5, interval: 0).Steps().Take(2000))
        {
            // Only these two kinds of step carry a message. Others are passed over without raising
            // sent, which the wait below relies on.
            if (step is BarrelDeck.LiveRelay.RelayStep.Send s) relay.Send(s.Text);
            else if (step is BarrelDeck.LiveRelay.RelayStep.Like l) relay.Send(BarrelDeck.LiveRelay.RelayMessages.Like(l.User, l.Count, 0));
            else continue;
            sent++;
        }
        // Each message gives one line that is not "end": a like, a "gift" or a "count". A closing
        // message adds an "end", so those are left out. The 1 is for "opened", which this test
        // does not clear.
        rig.StepUntil(() => rig.Events.Count(e => !e.StartsWith("end ", StringComparison.Ordinal)) == sent + 1, "every message");

        Assert.Empty(rig.Log.Matching("skipped"));
        Assert.InRange(announced.Count, 50, sent);
        // Cutting the activity off at 2000 steps can leave streaks without their last message.
        Assert.InRange(announced.Count - finished.Count, 0, 3); // at most three streaks open at once
        Assert.Contains(announced, g => g.GiftName == "Lightning Bolt ");
        Assert.Contains(finished, g => g.RepeatCount > 1);
    }
}
