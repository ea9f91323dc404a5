/*
 * Follows Twitch chat events through the tally, the show's rules and the effect queue to what the
 * streamer sees: sounds, hearts, freeze time, toasts and the legend. Tests send raw chat lines
 * through TwitchScene, wait on a tally count to know the lines were read, then step the game so
 * that queued effects can run. Some use the default show, and others swap in a one-rule show to
 * isolate a trigger's threshold, spacing or queue bound. The rest check the parser's refusals and
 * the legend's wording.
 */
using System.Text;
using BarrelDeck.Platform;
using static BarrelDeck.Game.Tests.TwitchScene;

namespace BarrelDeck.Game.Tests;

/// <summary>The Twitch chat's events in the streamer's show, in the real main scene: the default
/// show's Twitch rules, the triggers' units and cooldowns, the queue's bound and the toasts.</summary>
[Collection(SharedLiveClientCollection.Name)]
public sealed class TwitchShowTests
{
    /// <summary>
    /// Effects are counted by the sound each one plays, so these names must match the sounds that
    /// the barbell, football and lightning effects use.
    /// </summary>
    private const string BarbellSound = "falling_barbell", BallSound = "football", StrikeSound = "lighting";

    /// <summary>
    /// Replaces the running show's rules, defaults included: with a 500-bit rule in use, a cheer of
    /// 350 drops nothing, though the default 100-bit rule would have fired.
    /// </summary>
    private static void Use(TwitchScene twitch, string json) => twitch.Live.Emitter.show!.use(Show.Parse(Encoding.UTF8.GetBytes(json)));

    [Fact]
    public void TheDefaultShowsTwitchRulesDropBarbellsStrikeThrowAndFreeze()
    {
        using var twitch = new TwitchScene(play: true);
        var live = twitch.Live;
        twitch.Follow();

        twitch.Send(() => twitch.Tally.cheers == 1, Chatter("mia", "Cheer250 go!", 250));
        live.Game.Run.StepSeconds(2.5);
        Assert.Equal(2, live.Plays(BarbellSound).Length); // a barbell for each whole 100 bits, 2 s apart
        // Compared to one decimal place, since effects start on whole game frames and the gap need
        // not be exactly 2 s.
        Assert.Equal(2.0, live.Plays(BarbellSound)[1] - live.Plays(BarbellSound)[0], 1);

        // The tally reaches 4 because Mia's cheer was already counted as a chat line. Cy's strike
        // lands right after Bob's, so the cooldown is held per viewer, and words after the command
        // do not stop it from matching.
        twitch.Send(() => twitch.Tally.chats == 4, Chatter("bob", "!bolt"), Chatter("bob", "!BOLT again"), Chatter("cy", "!bolt please"));
        live.Game.Run.StepSeconds(0.2);
        Assert.Equal(2, live.Plays(StrikeSound).Length); // bob's second is within his own cooldown

        // The community gift counts 2 at once and its own subgift, with the same id 7, adds
        // nothing. Only the subgift without an id adds one more, which makes 3.
        twitch.Send(() => twitch.Tally.giftedSubscriptions == 3,
            Notice("sam", "sub", "msg-param-cumulative-months=1"), Notice("gus", "submysterygift", "msg-param-mass-gift-count=2;msg-param-community-gift-id=7"),
            Notice("gus", "subgift", "msg-param-community-gift-id=7;msg-param-recipient-user-name=a"), Notice("gus", "subgift", "msg-param-recipient-user-name=b"));
        live.Game.Run.StepSeconds(1.5);
        Assert.Equal(4, live.Plays(BallSound).Length); // the subscription, the two of the community gift, the single gift

        // Nine viewers fall short of the default rule's 10, so the multiplier stays at 1. The raid
        // of 50 then raises it to 3.
        twitch.Send(() => twitch.Tally.raids == 1, Notice("small", "raid", "msg-param-viewerCount=9"));
        live.Game.Run.Step();
        Assert.Equal(1f, live.Game.Field.freezeTimeMultiplayer);
        twitch.Send(() => twitch.Tally.raids == 2, Notice("big", "raid", "msg-param-viewerCount=50"));
        live.Game.Run.Step();
        Assert.Equal(3f, live.Game.Field.freezeTimeMultiplayer);
    }

    [Fact]
    public void ChatBurstsHeartsAtMostTwiceASecondAndTikTokChatIsNotTwitchs()
    {
        using var twitch = new TwitchScene();
        var live = twitch.Live;
        var hearts = live.Emitter.particleSystem!;
        twitch.Follow();
        live.Connect();

        twitch.Send(() => twitch.Tally.chats == 1, Chatter("mia", "hello"));
        live.Game.Run.Step();
        int burst = hearts.ParticleCount;
        Assert.True(burst >= live.Emitter.heartsPerBurst, $"{burst} hearts");
        twitch.Send(() => twitch.Tally.chats == 3, Chatter("bob", "hi"), Chatter("cy", "yo"));
        live.Game.Run.Step();
        // Two more chat lines arrive at once. Had either set off a second burst, the count would
        // have risen by about heartsPerBurst, so it must stay below that sum.
        Assert.True(hearts.ParticleCount < burst + live.Emitter.heartsPerBurst, "a second burst within the rule's cooldown");

        // The same command from the TikTok LIVE stream's chat: the default rule reads Twitch's only.
        live.Deliver(0, """{"event":"chat","data":{"comment":"!bolt","uniqueId":"tt"}}""");
        live.Game.Run.StepSeconds(0.5);
        Assert.Empty(live.Plays(StrikeSound));
    }

    [Fact]
    public void AFloodOfChatAllocatesNothingOnTheMainThreadAndWritesNoLineAPiece()
    {
        using var twitch = new TwitchScene(play: true);
        var live = twitch.Live;
        live.Game.HoldSpawner();
        twitch.Follow();
        live.Connect();
        // Builds 500 lines from 50 logins. Every tenth is "!bolt", so the commands come only from
        // fan0, fan10, fan20, fan30 and fan40, ten from each. The channel is filled in here
        // because these lines go straight to the server and bypass TwitchScene.Send, which would
        // do it.
        string Lines(int from) => string.Concat(Enumerable.Range(from, 500).Select(i => Chatter($"fan{i % 50}", i % 10 == 0 ? "!bolt" : "chat " + i) + "\r\n"))
            .Replace("#chan", "#streamer", StringComparison.Ordinal);
        string first = Lines(0);
        // Encoded before the measurement starts, so that building the text is not charged to the
        // game.
        byte[] second = Encoding.UTF8.GetBytes(Lines(500));
        twitch.Server.Send(first);
        // The first 500 lines are a warm-up: one-time costs such as JIT compilation and growing
        // buffers are paid before the baseline is taken.
        live.WaitFor(() => twitch.Tally.chats == 500, "the first 500 lines");
        live.Game.Run.Step(30);
        int logLines = live.Game.Run.LogLines.Lines.Count;

        // Counts only what this thread allocates, so work done on other threads is left out. The
        // game must therefore be stepped from this same thread, and nothing else may allocate here
        // until the second reading.
        long before = GC.GetAllocatedBytesForCurrentThread();
        twitch.Server.Send(second);
        while (twitch.Tally.chats < 1000) live.Game.Run.Step();
        // Whole-number division: 31,999 bytes over 500 lines gives 63 and passes, while 32,000
        // gives 64 and fails.
        long perLine = (GC.GetAllocatedBytesForCurrentThread() - before) / 500;

        Assert.True(perLine < 64, $"{perLine} bytes a chat line on the main thread");
        Assert.True(live.Game.Run.LogLines.Lines.Count - logLines < 10, "a log line a chat line");
    }

    /// <summary>
    /// With 350 bits, "unit" at 100 gives 350 / 100 = 3 barbells and the remaining 50 bits count
    /// for nothing. "streak" fires once however far the amount is passed, and a threshold of 500 is
    /// not reached at all.
    /// </summary>
    [Theory]
    [InlineData("unit", 100u, 350u, 3)]
    [InlineData("streak", 100u, 350u, 1)]
    [InlineData("unit", 500u, 350u, 0)]
    public void ACheerFiresForEachWholeAmountOrOnce(string per, uint least, uint bits, int barbells)
    {
        using var twitch = new TwitchScene();
        twitch.Follow();
        // Zero spacing lets all the barbells fall within the 0.2 s stepped below. In this raw
        // string doubled braces insert values and single braces are plain JSON.
        Use(twitch, $$"""{ "rules": [ { "when": { "cheerBits": {{least}} }, "do": "barbell", "per": "{{per}}", "spacingSeconds": 0 } ] }""");

        twitch.Send(() => twitch.Tally.cheers == 1, Chatter("mia", "cheer", bits));
        twitch.Live.Game.Run.StepSeconds(0.2);

        Assert.Equal(barbells, twitch.Live.Plays(BarbellSound).Length);
    }

    [Fact]
    public void AHugeCheerIsHeldToTheQueuesBoundWithOneLogLine()
    {
        using var twitch = new TwitchScene();
        twitch.Follow();
        // The rule has no "per", yet a one-bit threshold still yields one effect per bit, so the
        // count offered is the full cheer.
        Use(twitch, """{ "rules": [ { "when": { "cheerBits": 1 }, "do": "lightning", "spacingSeconds": 0.01 } ], "maxQueuedEffects": 50 }""");

        // Four billion fits a uint, whose maximum is 4,294,967,295, but not an int, so counts
        // along the way must not be narrowed.
        twitch.Send(() => twitch.Tally.cheers == 1, Chatter("whale", "Cheer4000000000", 4_000_000_000));
        twitch.Live.Game.Run.Step();

        Assert.Equal(4_000_000_000L - 50, twitch.Live.Emitter.effects.Dropped); // offered in one count, not one by one
        Assert.Equal(1, twitch.Live.Game.Run.LogLines.Count("effects dropped"));
    }

    [Fact]
    public void ToastsNameTheTwitchViewerWhileOnlyTwitchIsFollowed()
    {
        using var twitch = new TwitchScene(play: true);
        var toasts = twitch.Live.Game.Run.Scene.Find("LiveToasts")!.GetComponent<LiveToasts>()!;
        twitch.Follow();
        Assert.False(twitch.Live.Client.IsConnected);

        // The toasts show the newest event first, so the expected list below runs in the reverse
        // of this order. The gift also carries both a display name and a login for its recipient,
        // and the toast must show the display name.
        twitch.Send(() => twitch.Tally.raids == 1,
            Chatter("mia", "Cheer100", 100), Notice("sam", "resub", "msg-param-cumulative-months=6"),
            Notice("gus", "subgift", "msg-param-recipient-display-name=Lucky;msg-param-recipient-user-name=lucky"),
            Notice("raider", "raid", "msg-param-viewerCount=50"));
        twitch.Live.Game.Run.Step();

        // Each names its viewer, the name shortened where the whole line would not fit the toast (or the
        // effect left out, where it would leave too little of the name).
        (string Name, string Tail)[] expected =
            [("Raider", " raided with 50 viewers → freeze time"), ("Gus", " gifted a sub to Lucky → football"), ("Sam", " subscribed for 6 months → football"), ("Mia", " cheered 100 bits → barbell")];
        for (int i = 0; i < expected.Length; i++)
        {
            var (name, rest) = expected[i];
            // The bare form is the tail without its effect, such as " raided with 50 viewers",
            // which a toast may show when the whole line is too long.
            string text = toasts.toasts[i].text.Text, bare = rest[..rest.IndexOf(" →", StringComparison.Ordinal)];
            // Cuts off whichever tail the toast ends with and leaves the viewer's name. If neither
            // fits, the name becomes empty and the check below fails.
            string who = text.EndsWith(rest, StringComparison.Ordinal) ? text[..^rest.Length] : text.EndsWith(bare, StringComparison.Ordinal) ? text[..^bare.Length] : "";
            // Accepts the full name or a shortened one: "Rai…" passes for "Raider", but "…" alone
            // does not, since at least one letter must remain.
            Assert.True(who == name || who.Length > 1 && who.EndsWith('…') && name.StartsWith(who[..^1], StringComparison.Ordinal), $"toast {i}: \"{text}\"");
        }
        Assert.All(toasts.toasts, t => Assert.True(t.root.ActiveInHierarchy));

        // Mia's cheer was the first chat line, so Bob's makes 2. His toast takes index 0 and shows
        // the command without the words after it.
        twitch.Send(() => twitch.Tally.chats == 2, Chatter("bob", "!bolt now"));
        Assert.Equal("Bob typed !bolt → lightning", toasts.toasts[0].text.Text);
    }

    [Theory]
    [InlineData("""{ "cheerBits": 0 }""", "\"cheerBits\" is not a whole number from 1")]
    [InlineData("""{ "raidViewers": "many" }""", "\"raidViewers\" is not a whole number")]
    [InlineData("""{ "anyChat": false }""", "\"anyChat\" is only ever true")]
    [InlineData("""{ "subscription": 1 }""", "\"subscription\" is not true or false")]
    [InlineData("""{ "chat": "!bolt", "source": "youtube" }""", "\"source\" is \"youtube\", which is neither \"tiktok\" nor \"twitch\"")]
    public void ABadTwitchTriggerIsRefusedWithItsReason(string when, string reason)
    {
        // The effect is valid, so the trigger is the only thing to refuse. One bad trigger makes
        // the parse of the whole show throw, rather than dropping just that rule.
        var e = Assert.Throws<ShowFileException>(() => Show.Parse(Encoding.UTF8.GetBytes($$"""{ "rules": [ { "when": {{when}}, "do": "hearts" } ] }""")));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheLegendShowsTheRulesOfTheSourcesFollowed()
    {
        using var twitch = new TwitchScene(play: true);
        var live = twitch.Live;
        var legend = live.Game.Ui.liveLegend;
        // Read afresh at each call, because the rows change as sources are followed and left.
        // Hidden rows are skipped and line breaks become spaces, so that a wrapped row compares as
        // one line.
        string[] Rows() => [.. legend.rows.Where(r => r.root.ActiveSelf).Select(r => r.text.Text.Replace("\n", " ", StringComparison.Ordinal))];

        twitch.Follow();
        // Following opened the stream panel, which has to be hidden again before the legend is
        // checked.
        live.Game.Ui.hideActiveView();
        live.Game.Run.Step(2);
        Assert.True(legend.panel.ActiveInHierarchy);
        Assert.Equal("Twitch !bolt → lightning", Rows()[0]);
        Assert.DoesNotContain(Rows(), r => r.StartsWith("Weights", StringComparison.Ordinal));

        live.Connect();
        live.Game.Ui.hideActiveView();
        live.Game.Run.Step(2);
        // With both sources followed, the TikTok LIVE rule takes the first row that the Twitch
        // command held before.
        Assert.Equal("Weights → barbell", Rows()[0]);

        twitch.Strip.followDidClick();
        live.WaitFor(() => !twitch.Chat.IsConnecting && !twitch.Chat.IsConnected, "Twitch left");
        live.Game.Run.Step(2);
        // Looks for "bits" as well, since the cheer row reads "100+ bits → barbell" and does not
        // mention Twitch.
        Assert.DoesNotContain(Rows(), r => r.Contains("Twitch", StringComparison.Ordinal) || r.Contains("bits", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLegendNamesTheTwitchRules()
    {
        var rows = Show.Default.Rules.Select(r => r.Trigger.Describe() + " → " + ShowEffects.Shown(r.Effect)).ToArray();
        // Compares only the last seven rules, so rules placed before them may change freely, while
        // the order and wording of these seven are fixed.
        Assert.Equal(
            ["Twitch !bolt → lightning", "Twitch !ball → football", "100+ bits → barbell", "Twitch sub → football", "gifted sub → football",
             "raid 10+ → freeze time", "Twitch chat → hearts"],
            rows[^7..]);
    }
}
