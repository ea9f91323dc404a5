/*
 * Feeds the client messages in the shapes that different relays send, and checks the event lines,
 * log lines and exceptions that come out. Most tests take one path: a relay (MemoryLiveRelay fed
 * by Send, or RawRelay playing scripted steps over a socket), a LiveRig holding the client,
 * Connect, then stepping the rig until an awaited line turns up, and only then the comparison.
 * Asserting before that line has come would look at messages still on their way. The second class
 * checks how stored settings become an address, a host flag and a subscribe message, and how the
 * client behaves with relays that need each of them.
 */
namespace BarrelDeck.Platform.Tests.Live;

/// <summary>Forms that relays written by others send (desktop gift relays, connector libraries,
/// bridges), and the faults they are known for, through the client's real parsing and folding.</summary>
public sealed class LiveRelayFormsTests
{
    /// <summary>
    /// One visible character built from four emoji and three zero-width joiners: 4 × 2 + 3 = 11
    /// UTF-16 units. Six of them make 66 units and five make 55, so a length limit can fall inside
    /// a character, or between the members of one family.
    /// </summary>
    private const string Family = "👨‍👩‍👧‍👦";

    /// <summary>
    /// Each row holds a label, the messages in sending order and the event lines they must give.
    /// "gift" opens a streak, "count" follows for a later message of it, and "end" carries the
    /// final count. A closing message gives "count" and then "end" even when its number has not
    /// risen, as with amy's second 3. When the first message is also the last, there is no "count".
    /// The label is more than a description: the test looks for "emoji" in it to decide on the
    /// nickname check.
    /// </summary>
    public static TheoryData<string, string[], string[]> Forms => new()
    {
        {
            "a streak without giftType, by repeatEnd false",
            [
                """{"event":"gift","data":{"giftName":"Weights","repeatCount":1,"repeatEnd":false,"uniqueId":"amy"}}""",
                """{"event":"gift","data":{"giftName":"Weights","repeatCount":3,"repeatEnd":false,"uniqueId":"amy"}}""",
                """{"event":"gift","data":{"giftName":"Weights","repeatCount":3,"repeatEnd":true,"uniqueId":"amy"}}""",
            ],
            ["gift amy Weights 1", "count amy Weights 3", "count amy Weights 3", "end amy Weights 3"]
        },
        {
            "giftDetails.giftName and giftDetails.giftType",
            [
                """{"event":"gift","data":{"giftDetails":{"giftName":"Rose","giftType":1},"repeatCount":1,"user":{"uniqueId":"ben"}}}""",
                """{"event":"gift","data":{"giftDetails":{"giftName":"Rose","giftType":1},"repeatCount":2,"repeatEnd":true,"user":{"uniqueId":"ben"}}}""",
            ],
            ["gift ben Rose 1", "count ben Rose 2", "end ben Rose 2"]
        },
        {
            "gift.name, and streaking false as the end",
            [
                """{"event":"gift","data":{"gift":{"name":"GG"},"repeatCount":1,"streaking":true,"uniqueId":"cy"}}""",
                """{"event":"gift","data":{"gift":{"name":"GG"},"repeatCount":2,"streaking":false,"uniqueId":"cy"}}""",
            ],
            ["gift cy GG 1", "count cy GG 2", "end cy GG 2"]
        },
        {
            "a nickname of six family emoji",
            [$$$"""{"event":"gift","data":{"giftName":"Rose","giftType":1,"repeatEnd":true,"uniqueId":"dan","nickname":"{{{string.Concat(Enumerable.Repeat(Family, 6))}}}"}}"""],
            ["gift dan Rose 1", "end dan Rose 1"]
        },
        {
            "a user with badges nested nine levels deep",
            ["""{"event":"like","data":{"likeCount":3,"user":{"uniqueId":"eve","badges":[{"a":{"b":[{"c":[1]}]}}]}}}"""],
            ["like eve 3"]
        },
        {
            "an array of events in one frame",
            ["""[{"event":"like","data":{"likeCount":1,"uniqueId":"fay"}},{"event":"like","data":{"likeCount":2,"uniqueId":"fay"}}]"""],
            ["like fay 1", "like fay 2"]
        },
        {
            "events one a line in one frame",
            ["{\"event\":\"like\",\"data\":{\"likeCount\":1,\"uniqueId\":\"gus\"}}\n{\"event\":\"like\",\"data\":{\"likeCount\":2,\"uniqueId\":\"gus\"}}\n"],
            ["like gus 1", "like gus 2"]
        },
        {
            "whole numbers written as 1.0",
            [
                """{"event":"like","data":{"likeCount":4.0,"uniqueId":"hal"}}""",
                """{"event":"gift","data":{"giftName":"Rose","giftType":1.0,"repeatCount":"2.0","repeatEnd":true,"uniqueId":"hal"}}""",
            ],
            ["like hal 4", "gift hal Rose 2", "end hal Rose 2"]
        },
        {
            "totalLikeCount alone",
            ["""{"event":"like","data":{"totalLikeCount":5678,"uniqueId":"ivy"}}"""],
            ["like ivy 0"]
        },
        {
            "a message id seen twice",
            [
                """{"event":"like","data":{"msgId":"7311","likeCount":5,"uniqueId":"jo"}}""",
                """{"event":"like","data":{"msgId":"7311","likeCount":5,"uniqueId":"jo"}}""",
                """{"event":"like","data":{"msgId":7312,"likeCount":6,"uniqueId":"jo"}}""",
                """{"event":"like","data":{"likeCount":7,"uniqueId":"jo"}}""",
                """{"event":"like","data":{"likeCount":7,"uniqueId":"jo"}}""",
            ],
            ["like jo 5", "like jo 6", "like jo 7", "like jo 7"]
        },
    };

    /// <summary>
    /// The whole list is compared, so a lost, extra or reordered event fails. A row may expect
    /// fewer lines than it has messages: of jo's five likes the second repeats id 7311 and gives
    /// nothing, while the two without an id both count. Such a repeat must not be logged as skipped
    /// either. A running total alone is read as 0 new likes, not as 5678.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forms))]
    public void EachFormIsReadWithoutASkippedMessage(string form, string[] messages, string[] expected)
    {
        var relay = new MemoryLiveRelay();
        using var rig = Connected(relay);
        var nicknames = new List<string>();
        // Event lines show only the uniqueId, so nicknames are gathered here. The event is raised
        // once for a streak, at its first message.
        rig.Client.GiftReceived += (_, g) => nicknames.Add(g.User.Nickname);

        foreach (string m in messages) relay.Send(m);
        // This like closes the row: once its line is seen, the messages sent before it have been
        // handled, including those that give no event.
        relay.Send("""{"event":"like","data":{"likeCount":99,"uniqueId":"last"}}""");
        rig.StepUntilLast("like last 99");

        Assert.True(expected.Append("like last 99").SequenceEqual(rig.Events), $"{form}: {string.Join(" | ", rig.Events)}");
        Assert.Empty(rig.Log.Matching("skipped"));
        // Lengths count UTF-16 units, and an emoji takes two, a high and a low surrogate. A
        // nickname ending in a high surrogate would have been cut between the halves.
        foreach (string n in nicknames)
        {
            Assert.InRange(n.Length, 0, LiveMessageParser.MaxTextLength);
            Assert.False(n.Length > 0 && char.IsHighSurrogate(n[^1]), "a nickname cut inside a character");
        }
        // The sixth family goes as a whole: five of them and the ellipsis make 55 + 1 = 56 units.
        // Cutting at a joiner would leave valid text but show a broken family, which the surrogate
        // check above would not notice.
        if (form.Contains("emoji", StringComparison.Ordinal))
            Assert.Equal(string.Concat(Enumerable.Repeat(Family, 5)) + "…", Assert.Single(nicknames));
    }

    /// <summary>
    /// Neither of the first two messages carries repeatEnd, so only the idle timeout can close the
    /// streak, and it must report the last count seen, 4.
    /// </summary>
    [Fact]
    public void AStreakWhoseEndNeverComesIsFinishedWithWhatItCountedAfterAQuietSpell()
    {
        var relay = new MemoryLiveRelay();
        using var rig = Connected(relay, new LiveClientOptions { StreakIdleTimeout = TimeSpan.FromMilliseconds(300), WatchInterval = TimeSpan.FromMilliseconds(50) });

        relay.Send("""{"event":"gift","data":{"giftName":"Weights","giftType":1,"repeatCount":1,"uniqueId":"kim"}}""");
        relay.Send("""{"event":"gift","data":{"giftName":"Weights","giftType":1,"repeatCount":4,"uniqueId":"kim"}}""");
        // The wait has to come before the next message: sent earlier, that message would still
        // belong to the open streak and could not show that a new one starts.
        rig.StepUntilLast("end kim Weights 4");
        // A later message of the same gift starts a streak of its own.
        relay.Send("""{"event":"gift","data":{"giftName":"Weights","giftType":1,"repeatCount":1,"repeatEnd":true,"uniqueId":"kim"}}""");
        rig.StepUntilLast("end kim Weights 1");

        Assert.Equal(["gift kim Weights 1", "count kim Weights 4", "end kim Weights 4", "gift kim Weights 1", "end kim Weights 1"], rig.Events);
        // Just one such log line, because the second streak is closed by its own repeatEnd and not
        // by the timeout.
        Assert.Single(rig.Log.Matching("no end came for 4 × Weights from kim"));
    }

    /// <summary>
    /// The relay announces the connection and then says nothing, which leaves the socket open and
    /// the client with no messages to count.
    /// </summary>
    [Fact]
    public async Task AnOpenConnectionThatCarriesNothingIsLoggedAsSilentOnceAndItsQuietIsMeasured()
    {
        await using var relay = new RawRelay("""send {"event":"connected","data":{}}""");
        using var rig = new LiveRig(relay.Address, options: new LiveClientOptions { SilentAfter = TimeSpan.FromMilliseconds(300), WatchInterval = TimeSpan.FromMilliseconds(50) });

        rig.Client.Connect("streamer");
        rig.StepUntil(() => rig.Log.Matching("is open but has carried nothing").Length > 0, "the silence line");
        // Read right after the silence line appears, so it must already be at least SilentAfter,
        // 300 ms.
        var quiet = rig.Client.SinceLastMessage;
        // Another 300 ms is six watch intervals of 50 ms, time enough for a repeated silence line
        // to show up before the Single check below.
        Thread.Sleep(300);
        rig.Runner.Step();

        Assert.NotNull(quiet);
        Assert.True(quiet >= TimeSpan.FromMilliseconds(300), $"quiet for {quiet}");
        Assert.True(rig.Client.SinceLastMessage > quiet);
        Assert.Single(rig.Log.Matching("is open but has carried nothing"));
        // Silence is only reported; the client does not give up the connection because of it.
        Assert.True(rig.Client.IsConnected);
    }

    private const string Secret = "k3y-SECRET-0042";

    /// <summary>Relays that echo the address's key back: in a refusal, an error event, an end
    /// reason, a close reason, an unknown event's name cut short, a gift's name.</summary>
    [Theory]
    [InlineData(new[] { $$$"""send {"event":"error","data":{"message":"apiKey {{{Secret}}} is not valid"}}""", "close 1008" }, "the relay refused")]
    [InlineData(new[] { "close 1008 bad apiKey=" + Secret }, "before the stream opened")]
    [InlineData(new[] { """send {"event":"connected","data":{}}""", $$$"""send {"event":"error","data":{"message":"quota of {{{Secret}}} used"}}""",
        """send {"event":"like","data":{"likeCount":1}}""", $$$"""send {"event":"streamEnd","data":{"reason":"key {{{Secret}}} revoked"}}""" }, "the stream ended")]
    [InlineData(new[] { """send {"event":"connected","data":{}}""", "close 1011 overloaded for " + Secret }, "lost the connection")]
    [InlineData(new[] { """send {"event":"connected","data":{}}""", "close 1000 goodbye " + Secret }, "closed by the relay")]
    [InlineData(new[] { $$$"""send {"event":"xxxxxxxxxxxxxxxxxxxxxxxx{{{Secret}}}","data":{}}""",
        $$$"""send {"event":"gift","data":{"giftName":"Rose {{{Secret}}}","repeatEnd":true}}""", "send {oops " + Secret, "close 1000" }, "unknown event")]
    public async Task NoSecretOfTheAddressReachesTheLogOrAnExceptionWhateverTheRelayEchoes(string[] steps, string expectedLine)
    {
        await using var relay = new RawRelay(steps);
        // The doubled braces leave a literal {host} in the address for the client to fill in,
        // while the port and key are put in here.
        string address = $"ws://127.0.0.1:{relay.Port}/live?uniqueId={{host}}&apiKey={Secret}";
        using var rig = new LiveRig(address, options: LiveRig.QuickRetries);
        var errors = new List<string>();
        var names = new List<string>();
        rig.Client.GiftReceived += (_, g) => names.Add(g.GiftName);

        // The whole exception text is kept, inner exceptions and stack trace included, because a
        // key could hide in any of them. The lock lets the callback run on another thread than the
        // test's; the copy below takes the same lock.
        rig.Client.Connect("streamer", e => { lock (errors) errors.Add(e.ToString()); });
        rig.StepUntil(() => rig.Log.Matching(expectedLine).Length > 0, expectedLine);
        // The failure is logged before it is reported: the loop is over once the report is made.
        var stopped = rig.Client.WhenStoppedAsync();
        rig.Client.Disconnect();
        // The limit turns a connection loop that never ends into a failed test instead of a hung
        // run.
        await stopped.WaitAsync(TimeSpan.FromSeconds(10));

        string[] reported;
        lock (errors) reported = [.. errors];
        string[] all = [.. rig.Log.Lines, .. reported, .. names];
        // Log lines, exception texts and the gift names handed on to the game are searched
        // together. The search is for the middle part of the key, so a key that was masked or cut
        // only in part is caught as well.
        Assert.All(all, line => Assert.DoesNotContain("SECRET", line, StringComparison.Ordinal));
        // Without this the test would also pass if the echo had never been logged. A line with the
        // expected text must exist and must carry the mask.
        Assert.Contains(rig.Log.Lines, l => l.Contains("***", StringComparison.Ordinal) && l.Contains(expectedLine, StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns an opened rig with an empty event list, so tests compare only what their own
    /// messages cause. Waiting for "opened" has to come before Clear, or that line would land among
    /// the test's events later. The caller disposes the rig.
    /// </summary>
    private static LiveRig Connected(MemoryLiveRelay relay, LiveClientOptions? options = null)
    {
        var rig = new LiveRig(LiveRelayUrl.DefaultRelay, relay, options);
        rig.Client.Connect("streamer");
        rig.StepUntil(() => rig.Events.Contains("opened"), "opened");
        rig.Events.Clear();
        return rig;
    }
}

/// <summary>Where the events come from: the stream panel's presets, and relays that wait for a
/// subscribe message.</summary>
public sealed class LiveRelayPresetTests
{
    /// <summary>
    /// The rows fix which setting wins. The environment's address beats the preset, and the stored
    /// subscribe message is then left out. "rehearsal" and "local" ignore a stored address. A
    /// stored address without a preset is used as if "custom" were chosen, while nothing stored at
    /// all means the local gift relay, without the host. "custom" without an address falls back to
    /// DefaultRelay.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null, LiveRelaySettings.LocalGiftRelay, false, null)]
    [InlineData("rehearsal", "wss://x.example/?k={host}", null, null, "ws://127.0.0.1:21290/live?host={host}", true, null)]
    [InlineData("local", "wss://x.example/?k={host}", "{\"a\":1}", null, LiveRelaySettings.LocalGiftRelay, false, null)]
    [InlineData(null, "wss://x.example/?u={host}", "{\"sub\":\"{host}\"}", null, "wss://x.example/?u={host}", true, "{\"sub\":\"{host}\"}")]
    [InlineData("custom", null, null, null, LiveRelayUrl.DefaultRelay, true, null)]
    [InlineData("rehearsal", null, "{\"a\":1}", "ws://env.example/?h={host}", "ws://env.example/?h={host}", true, null)]
    public void ThePresetGivesTheAddressWhetherTheHostIsSentAndTheSubscribeMessage(
        string? preset, string? address, string? subscribe, string? environment, string url, bool sendsHost, string? message)
    {
        var preferences = new MemoryPreferenceStore();
        // A null argument leaves its key out of the store, so the row tests a setting that was
        // never made, not an empty one.
        if (preset is not null) preferences.SetString(LiveRelaySettings.PresetKey, preset);
        if (address is not null) preferences.SetString(LiveRelaySettings.PreferenceKey, address);
        if (subscribe is not null) preferences.SetString(LiveRelaySettings.SubscribeKey, subscribe);

        // The environment is passed in as a function, so the result does not depend on the
        // machine's own variables, and a lookup under any other name gets null.
        var options = LiveRelaySettings.Resolve(preferences, Log.Discard(), name => name == LiveRelaySettings.EnvironmentVariable ? environment : null);

        Assert.Equal((url, sendsHost, message), (options.RelayUrl, options.SendsHost, options.SubscribeMessage));
    }

    /// <summary>
    /// The relay sends no "connected" event, yet "opened" comes first in the list: the first gift
    /// is enough to count the connection as open. The text typed as host contains spaces and an
    /// apostrophe and must not reach the address.
    /// </summary>
    [Fact]
    public async Task TheLocalGiftRelaysSocketIsOpenedAsItStandsWithoutTheHost()
    {
        await using var relay = new RawRelay(
            """send {"event":"gift","data":{"giftName":"Rose","giftId":5655,"repeatCount":1,"repeatEnd":true,"giftType":1,"diamondCount":1,"uniqueId":"amy","nickname":"Amy","userId":"7001"}}""");
        using var rig = new LiveRig($"ws://127.0.0.1:{relay.Port}/", options: new LiveClientOptions { SendsHost = false });

        rig.Client.Connect("typed for the streamer's notes");
        rig.StepUntilLast("end amy Rose 1");

        Assert.Equal(["opened", "gift amy Rose 1", "end amy Rose 1"], rig.Events);
        Assert.Contains(rig.Log.Lines, l => l.Contains($"through ws://127.0.0.1:{relay.Port}/", StringComparison.Ordinal) && !l.Contains("host=", StringComparison.Ordinal));
    }

    [Fact]
    public async Task ARelayThatWaitsForASubscribeMessageGetsItWithTheHostEscapedAndThenSpeaks()
    {
        await using var relay = new RawRelay("expect 5", """send {"event":"like","data":{"likeCount":3,"user":{"uniqueId":"ben"}}}""");
        using var rig = new LiveRig(relay.Address, options: new LiveClientOptions { SubscribeMessage = """{"action":"subscribe","uniqueId":"{host}"}""" });

        // The quote in the host is the point: put into the template as it is, it would end the
        // JSON string early and the parse below would fail. Escaped, it reads back as the same
        // three characters.
        rig.Client.Connect("a\"b");
        rig.StepUntilLast("like ben 3");

        var sent = System.Text.Json.JsonDocument.Parse(Assert.Single(relay.Received)).RootElement;
        Assert.Equal(("subscribe", "a\"b"), (sent.GetProperty("action").GetString(), sent.GetProperty("uniqueId").GetString()));
        // The subscribe message must not appear in the log.
        Assert.DoesNotContain(rig.Log.Lines, l => l.Contains("\"action\"", StringComparison.Ordinal));
    }

    [Fact]
    public async Task WithoutTheSubscribeMessageSuchARelayClosesAndTheAttemptIsLoggedAsRefused()
    {
        await using var relay = new RawRelay("expect 0.3", """send {"event":"like","data":{"likeCount":3}}""");
        using var rig = new LiveRig(relay.Address, options: LiveRig.QuickRetries with { OpenGrace = TimeSpan.FromSeconds(2) });

        rig.Client.Connect("streamer");
        rig.StepUntil(() => rig.Log.Matching("could not connect").Length > 0, "the refusal");

        // The message names no user, so its line would have an empty name and hence two spaces.
        Assert.DoesNotContain("like  3", rig.Events);
        // A refused attempt is not the end: the client stays in the connecting state.
        Assert.True(rig.Client.IsConnecting);
    }
}
