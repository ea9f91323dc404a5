/*
 * Plays short scripts of steps (send, wait, half, big, close, abort) from a raw relay and follows
 * the client through opening, refusal, retry and disconnect. Each test steps the rig until an
 * event, a state or a log line appears, then compares the events, the states and the log. The
 * steps are played again for each new connection, which lets a test see a retry as a second
 * opening or as a repeated failure.
 */
namespace BarrelDeck.Platform.Tests.Live;

/// <summary>The client against relays of another make (<see cref="RawRelay"/>): how a connection
/// opens or is refused when the relay does not say <c>connected</c>, and input built to hurt.</summary>
public sealed class LiveIndependentRelayTests
{
    /// <summary>
    /// The rig records this message as "like fan 2": the event, the user's uniqueId and the count.
    /// </summary>
    private const string Like = """{"event":"like","data":{"likeCount":2,"user":{"uniqueId":"fan"}}}""";

    /// <summary>
    /// Each row pairs the relay's steps with the reason the log must give for the opening. An event
    /// the game does not use, such as member, opens the connection too. The last row waits 2.5 s,
    /// well past the 1.5 s grace, so the opening comes before the like.
    /// </summary>
    public static TheoryData<string[], string> Openings => new()
    {
        { ["send {\"event\":\"roomInfo\",\"data\":{\"roomId\":\"7\"}}", "send " + Like], "the relay sent the room" },
        { ["send " + Like], "the first event came" },
        { ["send {\"event\":\"member\",\"data\":{}}", "send " + Like], "the first event came" },
        { ["wait 2.5", "send " + Like], "the relay is quiet and the socket open after 1.5 s" },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public async Task ARelayThatNeverSaysConnectedOpensAtItsFirstEventOrAfterAQuietGrace(string[] steps, string how)
    {
        await using var relay = new RawRelay(steps);
        using var rig = new LiveRig(relay.Address);

        rig.Client.Connect("streamer");
        rig.StepUntilLast("like fan 2");

        Assert.Equal(["opened", "like fan 2"], rig.Events); // the like comes after the opening, never while connecting
        // Exactly two states: the connection opens at the first try, without falling back to Idle
        // or starting again.
        Assert.Equal([LiveConnectionState.Connecting, LiveConnectionState.Connected], rig.States);
        Assert.Single(rig.Log.Matching($"live: connected to streamer ({how})"));
        Assert.Empty(rig.Log.Matching("could not connect"));
    }

    /// <summary>
    /// The reason must come through whatever shape the refusal takes: an error event, a status
    /// answer, a greeting that asks for a password, a clean close, or a socket dropped without a
    /// handshake.
    /// </summary>
    [Theory]
    [InlineData(new[] { "send {\"event\":\"error\",\"data\":{\"message\":\"streamer is offline\"}}" }, "the relay refused: streamer is offline")]
    // An automation bridge's answer that the subscribe request failed, and its greeting when it wants a password.
    [InlineData(new[] { "send {\"id\":\"barrel-deck\",\"status\":\"error\",\"error\":\"Invalid request\"}" }, "the relay refused: Invalid request")]
    [InlineData(new[] { "send {\"request\":\"Hello\",\"info\":{\"name\":\"Streamer.bot\"},\"authentication\":{\"challenge\":\"x9\",\"salt\":\"s1\"}}" }, "the relay refused: it asks for a password")]
    [InlineData(new[] { "close 1000" }, "the relay closed the connection before the stream opened")]
    [InlineData(new[] { "abort" }, "without completing the close handshake")]
    public async Task AnErrorOrACloseBeforeTheOpeningIsARefusalThatIsTriedAgain(string[] steps, string reason)
    {
        await using var relay = new RawRelay(steps);
        using var rig = new LiveRig(relay.Address, options: LiveRig.QuickRetries);
        var errors = new List<Exception>();

        // The list is locked because the callback may run on another thread than the one that
        // reads it here.
        rig.Client.Connect("streamer", e => { lock (errors) errors.Add(e); });
        // A third connection shows that the client kept trying after the second failure, and two
        // log lines show that each failure was reported.
        rig.StepUntil(() => relay.Connections >= 3 && rig.Log.Matching("could not connect to streamer").Length >= 2, "two failed tries and a third");

        Assert.Empty(rig.Events);
        Assert.Equal(LiveConnectionState.Connecting, rig.Client.State);
        Assert.All(rig.Log.Matching("could not connect to streamer"), l => Assert.Contains(reason, l, StringComparison.Ordinal));
        lock (errors) Assert.Contains(reason, Assert.Single(errors).Message, StringComparison.Ordinal); // the first failure only
    }

    /// <summary>
    /// In each case the stream opens and a like arrives before the end, so "closed" is raised
    /// whether or not a retry follows. Close code 1000 leaves the client Idle; 1001 and a dropped
    /// socket lead to a second opening.
    /// </summary>
    [Theory]
    [InlineData("close 1000", false)] // the relay ended it: the stream is over
    [InlineData("close 1001", true)] // the relay is going away: its trouble, not the stream's end
    [InlineData("abort", true)] // the network lost it
    public async Task AConnectionClosedByTheRelayIsTriedAgainOnlyWhenTheCloseWasNotTheStreamsEnd(string end, bool retried)
    {
        await using var relay = new RawRelay("send " + Like, end);
        using var rig = new LiveRig(relay.Address, options: LiveRig.QuickRetries);

        rig.Client.Connect("streamer");
        if (retried) rig.StepUntil(() => rig.Events.Count(e => e == "opened") == 2, "the connection tried again");
        else rig.StepUntil(() => rig.Client.State == LiveConnectionState.Idle && rig.Events.Contains("closed"), "idle");

        // Only the first three events are compared, since a retried connection adds another
        // opening and perhaps another like.
        Assert.Equal(["opened", "like fan 2", "closed"], rig.Events.Take(3));
        Assert.Equal(retried ? 2 : 1, relay.Connections);
    }

    [Fact]
    public async Task ARelayThatStallsNeverHoldsTheMainThreadAndADisconnectEndsIt()
    {
        // Silent, then half a message it never finishes.
        await using var relay = new RawRelay("half {\"event\":\"like\",\"data\":{\"likeCount\":1}}");
        using var rig = new LiveRig(relay.Address);

        rig.Client.Connect("streamer");
        // The unfinished message does not count as a first event, so the connection opens by the
        // 1.5 s grace. Reaching this point also shows that frames keep running while the rest of
        // the message is awaited.
        rig.StepUntil(() => rig.Client.IsConnected, "the quiet grace, though a message is under way");

        rig.Client.Disconnect();
        rig.StepUntil(() => rig.Client.State == LiveConnectionState.Idle && rig.Events.Contains("closed"), "idle after the disconnect");
        var loop = rig.Client.WhenStoppedAsync();
        // No frame is stepped during this wait, so the receive loop has to end without help from
        // the main thread, even in the middle of a message.
        Assert.True(SpinWait.SpinUntil(() => loop.IsCompleted, 5000), "the receive loop ended");
        Assert.Equal(["opened", "closed"], rig.Events);
    }

    /// <summary>
    /// Between two good likes the relay sends a message of 10485760 bytes (10 × 1024 × 1024) and a
    /// gift whose names hold a line break, a terminal escape and a text direction mark. The second
    /// like proves that the connection survived both.
    /// </summary>
    [Fact]
    public async Task TenMegabytesAndANicknameBuiltToBreakTheLogCostOneBoundedLineEach()
    {
        // The doubled backslashes keep these as JSON escapes on the wire; the real control
        // characters appear only once the client has parsed the message.
        const string forged = "evil\\n2026-01-01 [error] forged\\u001b[2J\\u202Egnp.exe";
        await using var relay = new RawRelay(
            "send " + Like,
            "big 10485760",
            "send {\"event\":\"gift\",\"data\":{\"giftName\":\"Rose\\r\\n\",\"giftType\":1,\"repeatEnd\":true,"
            + $"\"user\":{{\"uniqueId\":\"{forged}\",\"nickname\":\"{forged}\"}}}}}}",
            "send " + Like);
        using var rig = new LiveRig(relay.Address);
        var nicknames = new List<string>();
        rig.Client.GiftReceived += (_, g) => nicknames.Add(g.User.Nickname + "|" + g.GiftName);

        rig.Client.Connect("streamer");
        rig.StepUntil(() => rig.Events.Count(e => e == "like fan 2") == 2, "the like after the flood");

        // Cleaned once where it is read: the screen and every handler get the same safe text.
        Assert.Equal(["evil2026-01-01 [error] forged[2Jgnp.exe|Rose"], nicknames);
        Assert.Single(rig.Log.Matching("over the limit of 16384"));
        // This limits the whole log, not just the lines about skipped messages, so the size of the
        // input cannot show in the number of lines.
        Assert.InRange(rig.Log.Lines.Length, 1, 10);
        Assert.All(rig.Log.Lines, l => Assert.True(l.Length < 300 && !l.Any(char.IsControl), l));
    }
}
