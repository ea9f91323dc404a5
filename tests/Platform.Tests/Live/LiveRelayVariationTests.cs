/*
 * Feeds hand-written JSON messages through an in-memory relay and checks how a live client reads,
 * skips or folds them. Each test opens a connection through the shared helper, sends its messages,
 * and steps the rig until the entry made by the last one appears, so the messages before it have
 * been dealt with. The accepted variations are judged by the recorded events, the rejected ones by
 * the reason in the log, and the limit on open streaks by both.
 */
namespace BarrelDeck.Platform.Tests.Live;

/// <summary>What relays differ in, through the client's real parsing and folding.</summary>
public sealed class LiveRelayVariationTests
{
    /// <summary>
    /// Returns a rig whose stream is already open. "opened" is cleared from the events, so a test
    /// compares only what its own messages caused. The caller disposes of the rig.
    /// </summary>
    private static LiveRig Connected(MemoryLiveRelay relay, LiveClientOptions? options = null)
    {
        var rig = new LiveRig(LiveRelayUrl.DefaultRelay, relay, options);
        rig.Client.Connect("streamer");
        rig.StepUntil(() => rig.Events.Contains("opened"), "opened");
        rig.Events.Clear();
        return rig;
    }

    [Fact]
    public void SendersFlatInTheDataNumbersAsStringsAndATypeFieldAreReadAndStreaksStayPerSender()
    {
        var relay = new MemoryLiveRelay();
        using var rig = Connected(relay);

        relay.Send("""{"type":"like","data":{"likeCount":"15","uniqueId":"amy","nickname":"Amy"}}""");
        // The streaks of amy and ben overlap on the same gift, with its id once as text and then
        // as a number. Had the sender been missed in the flat fields, ben's first Rose would be a
        // count and not a new gift.
        relay.Send("""{"event":"gift","type":"gift","data":{"giftName":"Rose","giftId":"5655","giftType":"1","repeatCount":"1","uniqueId":"amy"}}""");
        relay.Send("""{"event":"gift","data":{"giftName":"Rose","giftId":5655,"giftType":1,"repeatCount":1,"uniqueId":"ben"}}""");
        // The end is written as the text "true" here, as the number 1 for ben and as a plain true
        // further down, and all three finish the streak.
        relay.Send("""{"event":"gift","data":{"giftName":"Rose","giftId":5655,"giftType":1,"repeatCount":2,"repeatEnd":"true","uniqueId":"amy"}}""");
        relay.Send("""{"event":"gift","data":{"giftName":"Rose","giftId":5655,"giftType":1,"repeatCount":3,"repeatEnd":1,"uniqueId":"ben"}}""");
        // No unique id at all: the relay's user id tells the viewers apart.
        relay.Send("""{"event":"gift","data":{"giftName":"GG","giftType":1,"repeatCount":1,"userId":1001}}""");
        // The id is text here and a number for the other viewer. Neither has a name to show, so
        // their entries have two spaces where the sender would be.
        relay.Send("""{"event":"gift","data":{"giftName":"GG","giftType":1,"repeatCount":1,"userId":"1002"}}""");
        relay.Send("""{"event":"gift","data":{"giftName":"GG","giftType":1,"repeatCount":2,"repeatEnd":true,"userId":1001}}""");
        // The user object wins over flat fields.
        relay.Send("""{"event":"like","data":{"likeCount":1,"uniqueId":"flat","user":{"uniqueId":"inner"}}}""");
        rig.StepUntilLast("like inner 1");

        Assert.Equal(
        [
            "like amy 15",
            "gift amy Rose 1",
            "gift ben Rose 1",
            "count amy Rose 2", "end amy Rose 2",
            "count ben Rose 3", "end ben Rose 3",
            "gift  GG 1", "gift  GG 1", // two viewers known only by user id
            "count  GG 2", "end  GG 2",
            "like inner 1",
        ], rig.Events);
        Assert.Empty(rig.Log.Matching("skipped"));
    }

    /// <summary>
    /// Each row breaks one rule, and its second value is the part of the log line that must name
    /// the cause.
    /// </summary>
    [Theory]
    [InlineData("""{"event":"like","type":"gift","data":{"likeCount":1}}""", "the event \"like\" and the type \"gift\" disagree")]
    [InlineData("""{"event":"like","data":{"likeCount":"-3"}}""", "likeCount is not a count")]
    [InlineData("""{"event":"gift","data":{"giftName":"Rose","repeatEnd":"maybe"}}""", "repeatEnd is not true or false")]
    [InlineData("""{"event":"gift","data":{"giftName":"Rose","userId":{"id":1}}}""", "userId is not a short string or a number")]
    [InlineData("""{"event":"gift","data":{"giftName":"Rose","nickname":7}}""", "the sender's nickname is not a short string")]
    [InlineData("""{"event":"superFan","data":{}}""", "unknown event \"superFan\"")]
    public void WhatStaysAmbiguousIsSkippedWithItsReason(string message, string reason)
    {
        var relay = new MemoryLiveRelay();
        using var rig = Connected(relay);

        relay.Send(message);
        // A good message after the bad one shows that skipping does not end the connection. It has
        // no sender, hence the two spaces in "like  9".
        relay.Send("""{"event":"like","data":{"likeCount":9}}""");
        rig.StepUntilLast("like  9");

        Assert.Equal(["like  9"], rig.Events);
        Assert.Contains(reason, Assert.Single(rig.Log.Matching("skipped a message")), StringComparison.Ordinal);
    }

    [Fact]
    public void OpenStreaksAreBoundedAndTheOldestIsDroppedUnfinishedWithABoundedLog()
    {
        var relay = new MemoryLiveRelay();
        using var rig = Connected(relay, new LiveClientOptions { MaxOpenStreaks = 3, SkipLogLines = 2 });
        // Builds a Rose message without repeatEnd, so a streak made with it never finishes by
        // itself and stays open until the limit pushes it out.
        string Gift(int viewer, int total) =>
            "{\"event\":\"gift\",\"data\":{\"giftName\":\"Rose\",\"giftType\":1,\"repeatCount\":" + total
            + ",\"user\":{\"uniqueId\":\"v" + viewer + "\"}}}";

        // With room for three, v4 pushes out v1, v5 pushes out v2 and v6 pushes out v3, which
        // leaves v4, v5 and v6 open. The later message from v1 opens a new streak and pushes out
        // v4.
        for (int v = 1; v <= 6; v++) relay.Send(Gift(v, 1));
        relay.Send(Gift(6, 2)); // still open: a count
        relay.Send(Gift(1, 2)); // dropped: its next message starts a streak of its own
        // Closing with three streaks open adds no "end" to the events, and the total of dropped
        // streaks checked at the end is the four pushed out earlier.
        relay.Close();
        rig.StepUntilLast("closed");

        // The second entry for v1 is a "gift" that starts at 2: the client announces a new streak
        // with the total it is given, even when that is not 1.
        Assert.Equal(["gift v1 Rose 1", "gift v2 Rose 1", "gift v3 Rose 1", "gift v4 Rose 1", "gift v5 Rose 1", "gift v6 Rose 1",
            "count v6 Rose 2", "gift v1 Rose 2", "closed"], rig.Events);
        string[] dropped = rig.Log.Matching("streaks open; dropped the oldest unfinished");
        Assert.Equal(2, dropped.Length); // four dropped (v1, v2, v3, v4), two lines, then a count
        Assert.Contains("1 × Rose from v1", dropped[0], StringComparison.Ordinal);
        Assert.Single(rig.Log.Matching("4 unfinished streaks dropped on this connection in all"));
    }
}
