/*
 * Sends messages the client cannot use, mixed with good ones, and checks both the events raised
 * and the log lines written. The first test plays the whole table through a scripted relay over a
 * real socket; the second floods an in-memory relay to reach the limit on log lines. Both wait for
 * the closed event before they read the log, so that everything sent has been handled by then.
 */
namespace BarrelDeck.Platform.Tests.Live;

/// <summary>Malformed, oversized and hostile messages from the relay are skipped with one clean log
/// line each, and what follows them still arrives.</summary>
public sealed class LiveHostileMessageTests
{
    /// <summary>Each message with the reason its log line must give.</summary>
    public static readonly (string Message, string Reason)[] Cases =
    [
        ("not json at all", "not valid JSON"),
        ("42", "not a JSON object"),
        ("""{"data":{"likeCount":1}}""", "no event"),
        ("""{"event":42,"data":{}}""", "the event is not a string or an object"),
        ("""{"event":{"source":"TikTok"},"data":{"likeCount":1}}""", "the event has no type"),
        ("""{"event":{"source":"TikTok","type":["Like"]},"data":{"likeCount":1}}""", "the event's type is not a string"),
        ("""{"event":"like"}""", "a like without likeCount"),
        ("""{"event":"like","data":{"likeCount":-5}}""", "likeCount is not a count"),
        ("""{"event":"like","data":{"likeCount":"15 likes"}}""", "likeCount is not a count"),
        ("""{"event":"like","data":{"likeCount":99999999999}}""", "likeCount is not a count"),
        ("""{"event":"gift","data":{"repeatCount":2}}""", "a gift without giftName"),
        ("""{"event":"gift","data":{"giftName":"Rose","user":7}}""", "the user is not an object"),
        ("""{"event":"gift","data":{"giftName":"Rose","repeatEnd":"yes"}}""", "repeatEnd is not true or false"),
        ("""{"event":"gift","data":{"giftName":"\ud800"}}""", "a field is not valid text"),
        ("""{"event":"like","data":{"likeCount":1,"x":""" + new string('[', 40) + new string(']', 40) + "}}", "nested more than 32 levels deep"),
        ("""{"event":"like","data":{"likeCount":1,"x":[1}}""", "not valid JSON"),
        ("""{"event":"pwn\u001b[31m\n2026-01-01 [error] forged line","data":{}}""", "unknown event \"pwn[31m2026-01-01 [error] forged…\""),
        // The excerpt of an oversized message is its start.
        ($$$"""{"event":"like","data":{"likeCount":1,"pad":"{{{new string('a', 20_000)}}}"}}""", "over the limit of 16384): {\"event\":\"like\""),
    ];

    /// <summary>
    /// The table becomes a relay script with one command per line, so a message may hold no raw
    /// line break; the \n in the forged-line case is still a JSON escape at this point. A known but
    /// unused chat message and a good like follow the bad ones, and the like must still arrive.
    /// </summary>
    [Fact]
    public async Task EachBadMessageIsSkippedWithOneCleanLineAndTheStreamGoesOn()
    {
        string script = string.Join('\n', Cases.Select(c => "send " + c.Message))
            + "\nsend {\"event\":\"chat\",\"data\":{\"comment\":\"hi\"}}\nlike ok 7\nclose";
        await using var relay = await LiveRig.StartRelay(script);
        using var rig = new LiveRig(relay.Address.ToString());

        rig.Client.Connect("streamer");
        rig.StepUntilLast("closed");

        Assert.Equal(["opened", "like ok 7", "closed"], rig.Events);
        string[] skipped = rig.Log.Matching("live: skipped a message");
        Assert.Equal(Cases.Length, skipped.Length); // the chat message is known and skipped silently
        // Several cases share a reason, such as the three with "likeCount is not a count", so this
        // loop alone would not notice a missing line; the count above does.
        foreach (var (message, reason) in Cases)
            Assert.True(Array.Exists(skipped, l => l.Contains(reason, StringComparison.Ordinal)),
                $"no log line gives \"{reason}\" for {LiveText.Sanitize(message, 60)}; lines: {string.Join(" | ", skipped)}");
        // The bounds hold for the worst cases too: the event name with an escape character and a
        // line break, and the message of more than 20,000 characters, of which only an excerpt may
        // be logged.
        foreach (string line in skipped)
        {
            Assert.DoesNotContain(line, char.IsControl);
            Assert.InRange(line.Length, 1, 200);
        }
    }

    /// <summary>
    /// With SkipLogLines at 3, ten bad messages give three lines of their own, then one line saying
    /// that the rest are only counted, and one total when the connection ends.
    /// </summary>
    [Fact]
    public void AFloodOfBadMessagesLogsABoundedNumberOfLinesAndCountsTheRest()
    {
        var relay = new MemoryLiveRelay();
        using var rig = new LiveRig(LiveRelayUrl.DefaultRelay, relay, new LiveClientOptions { SkipLogLines = 3 });
        rig.Client.Connect("streamer");
        // The relay sends from the test's own thread, so the connection has to be open before the
        // first message goes out.
        rig.StepUntil(() => rig.Events.Contains("opened"), "opened");

        for (int i = 0; i < 10; i++) relay.Send("{oops");
        relay.Send("""{"event":"like","data":{"likeCount":2}}""");
        relay.Close();
        rig.StepUntilLast("closed");

        // The like carries no user, so the name between the two spaces is empty.
        Assert.Equal(["opened", "like  2", "closed"], rig.Events);
        Assert.Equal(3, rig.Log.Matching("live: skipped a message").Length);
        Assert.Single(rig.Log.Matching("further skipped messages on this connection are counted"));
        // The total counts all ten, including the three that had their own line. It belongs to the
        // end of the connection, which is why the relay is closed first.
        Assert.Single(rig.Log.Matching("10 messages skipped on this connection in all"));
    }
}
