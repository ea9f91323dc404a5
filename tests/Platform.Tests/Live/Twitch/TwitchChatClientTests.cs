namespace BarrelDeck.Platform.Tests.Live.Twitch;

/// <summary>The Twitch chat client against a chat server of another make (<see cref="FakeTwitchChat"/>)
/// fed lines in the forms Twitch documents.</summary>
public sealed class TwitchChatClientTests
{
    private const string Chan = "#ronni";

    // From Twitch's documentation of its tags, with the channel changed to ours.
    private const string Chat = "@badge-info=;badges=broadcaster/1;client-nonce=28e05b1c83f1e916ca1710c44b014515;color=#0000FF;display-name=foofoo;emotes=62835:0-10;first-msg=0;flags=;id=f80a19d6-e35a-4273-82d0-cd87f614e767;mod=0;room-id=713936733;subscriber=0;tmi-sent-ts=1642696567751;turbo=0;user-id=713936733;user-type= :foofoo!foofoo@foofoo.tmi.twitch.tv PRIVMSG #ronni :bleedPurple";
    private const string Cheer = "@badge-info=;badges=staff/1,bits/1000;bits=100;color=;display-name=ronni;emotes=;id=b34ccfc7-4977-403a-8a94-33c6bac34fb8;mod=0;room-id=12345678;subscriber=0;tmi-sent-ts=1507246572675;turbo=1;user-id=12345678;user-type=staff :ronni!ronni@ronni.tmi.twitch.tv PRIVMSG #ronni :cheer100";
    private const string Resub = @"@badge-info=;badges=staff/1,broadcaster/1,turbo/1;color=#008000;display-name=ronni;emotes=;id=db25007f-7a18-43eb-9379-80131e44d633;login=ronni;mod=0;msg-id=resub;msg-param-cumulative-months=6;msg-param-streak-months=2;msg-param-should-share-streak=1;msg-param-sub-plan=Prime;msg-param-sub-plan-name=Prime;room-id=12345678;subscriber=1;system-msg=ronni\shas\ssubscribed\sfor\s6\smonths!;tmi-sent-ts=1507246572675;turbo=1;user-id=87654321;user-type=staff :tmi.twitch.tv USERNOTICE #ronni :Great stream -- keep it up!";
    private const string SubGift = @"@badge-info=;badges=staff/1,premium/1;color=#0000FF;display-name=TWW2;emotes=;id=e9176cd8-5e22-4684-ad40-ce53c2561c5e;login=tww2;mod=0;msg-id=subgift;msg-param-months=1;msg-param-recipient-display-name=Mr_Woodchuck;msg-param-recipient-id=55554444;msg-param-recipient-name=mr_woodchuck;msg-param-sub-plan-name=House\sof\sNyoro~n;msg-param-sub-plan=1000;room-id=19571752;subscriber=0;system-msg=TWW2\sgifted\sa\sTier\s1\ssub\sto\sMr_Woodchuck!;tmi-sent-ts=1521159445153;turbo=0;user-id=87654321;user-type=staff :tmi.twitch.tv USERNOTICE #ronni";
    private const string Raid = @"@badge-info=;badges=turbo/1;color=#9ACD32;display-name=TestChannel;emotes=;id=3d830f12-795c-447d-af3c-ea05e40fbddb;login=testchannel;mod=0;msg-id=raid;msg-param-displayName=TestChannel;msg-param-login=testchannel;msg-param-viewerCount=15;room-id=33332222;subscriber=0;system-msg=15\sraiders\sfrom\sTestChannel\shave\sjoined\n!;tmi-sent-ts=1507246572675;turbo=1;user-id=123456;user-type= :tmi.twitch.tv USERNOTICE #ronni";

    private static string Mass(int n) => $@"@badge-info=;badges=;display-name=Gifter;id=m{n};login=gifter;msg-id=submysterygift;msg-param-mass-gift-count={n};msg-param-origin-id=abc;msg-param-sub-plan=1000;system-msg=Gifter\sis\sgifting\s{n}\ssubs;user-id=42 :tmi.twitch.tv USERNOTICE {Chan}";

    private static string CommunityPart(int i) => $@"@display-name=Gifter;id=p{i};login=gifter;msg-id=subgift;msg-param-community-gift-id=abc;msg-param-recipient-display-name=R{i};msg-param-recipient-user-name=r{i};user-id=42 :tmi.twitch.tv USERNOTICE {Chan}";

    private static string Lines(params string[] lines) => string.Concat(lines.Select(l => l + "\r\n"));

    [Fact]
    public async Task EveryDocumentedEventIsCountedOnceAndEveryBadLineGetsOneLogLine()
    {
        string longTags = "emotes=" + string.Join(',', Enumerable.Range(0, 1200).Select(i => $"{i}-{i}")); // about 10 kB of tags
        string split = "@display-name=Zoë;login=zoe :zoe!zoe@zoe.tmi.twitch.tv PRIVMSG #ronni :héllo wörld";
        int half = split.IndexOf("wörld", StringComparison.Ordinal) + 1; // the line's halves in two messages
        string[] bad =
        [
            "@bits=lots;display-name=x :x!x@x.tmi.twitch.tv PRIVMSG #ronni :cheer", // bits that are not a count
            "@msg-id=raid;login=y :tmi.twitch.tv USERNOTICE #ronni", // a raid without its viewers
            "@msg-id=submysterygift;login=y :tmi.twitch.tv USERNOTICE #ronni", // a mass gift without its count
            ":tmi.twitch.tv USERNOTICE #ronni", // no tags: no msg-id
            "@display-name=onlytags",
            ":onlyaprefix",
            ":x!x@x PRIVMSG #ronni", // no text
            "FROBNICATE #ronni :what", // no such command
            ":x 12 #ronni", // a number that is not three digits
        ];
        await using var server = new FakeTwitchChat(
        [
            "send " + Lines(Chat, Cheer),
            "send " + Lines(":mia!mia@mia.tmi.twitch.tv PRIVMSG #ronni :no tags at all"),
            "send " + Lines("@display-name=Mia :mia!mia@mia.tmi.twitch.tv PRIVMSG #ronni :\u0001ACTION waves\u0001"),
            "send " + Lines(Resub, SubGift, Mass(5)) + Lines(Enumerable.Range(1, 5).Select(CommunityPart).ToArray()),
            "send " + Lines("@msg-id=sub;login=newbie;display-name=New\\sBie\\:\\\\x :tmi.twitch.tv USERNOTICE #ronni", Raid),
            "send " + Lines("@msg-id=announcement;login=ronni :tmi.twitch.tv USERNOTICE #ronni :hello all", ":a!a@a PRIVMSG #elsewhere :not ours"),
            "send " + Lines(bad),
            "send " + split[..half],
            "send " + split[half..] + "\r\n",
            "send " + Lines($"@{longTags};display-name=Long :long!long@long.tmi.twitch.tv PRIVMSG #ronni :after ten kB of tags"),
            "send " + Lines("@x=" + new string('y', 40_000) + " :big!big@big PRIVMSG #ronni :too long"),
            "send " + Lines(Chat, Cheer), // the same two messages, by their ids, again: counted once
            "send " + Lines(Chat.Replace("id=f80a19d6", "id=f80a19d7", StringComparison.Ordinal)), // another id: another message
            "send " + Lines(":last!last@last.tmi.twitch.tv PRIVMSG #ronni :the end"),
        ]);
        using var rig = new TwitchRig(server.Address);

        rig.Client.Connect("Ronni");
        rig.StepUntilLast("chat last  the end");

        Assert.Equal(
        [
            "opened",
            "chat foofoo foofoo bleedPurple",
            "cheer ronni 100 cheer100",
            "chat mia  no tags at all",
            "chat mia Mia waves",
            "sub ronni ronni 6",
            "gifts tww2 1 Mr_Woodchuck",
            "gifts gifter 5", // its five single gifts are not counted again
            @"sub newbie New Bie;\x 1", // the display name unescaped
            "raid testchannel TestChannel 15",
            "chat zoe Zoë héllo wörld",
            "chat long Long after ten kB of tags",
            "chat foofoo foofoo bleedPurple",
            "chat last  the end",
        ], rig.Events);
        Assert.Equal(bad.Length + 1, rig.Log.Matching("twitch: skipped a line").Length);
        Assert.Single(rig.Log.Matching("twitch: skipped a line (40"));
        Assert.Single(rig.Log.Matching("twitch: following #ronni (the server confirmed the join)"));
        Assert.Empty(rig.Log.Matching("lost the connection"));
    }

    [Fact]
    public async Task TheClientLogsInAnonymouslyJoinsTheChannelAndAnswersPings()
    {
        await using var server = new FakeTwitchChat(["send PING :tmi.twitch.tv\r\n", "send " + Lines(Chat)]);
        using var rig = new TwitchRig(server.Address);

        rig.Client.Connect("  #RONNI\u200B ");
        rig.StepUntilLast("chat foofoo foofoo bleedPurple");
        rig.StepUntil(() => server.Received.Contains("PONG :tmi.twitch.tv"), "the PONG");

        string[] sent = [.. server.Received];
        Assert.Equal("CAP REQ :twitch.tv/tags twitch.tv/commands", sent[0]);
        Assert.StartsWith("PASS ", sent[1], StringComparison.Ordinal);
        Assert.Matches("^NICK justinfan[0-9]+$", sent[2]);
        Assert.Equal("JOIN #ronni", sent[3]);
        Assert.Equal("ronni", rig.Client.Channel);
        Assert.True(rig.Client.IsConnected);
    }

    [Fact]
    public async Task ReconnectIsObeyedAndEventsOnBothSidesOfItAreCountedOnce()
    {
        await using var server = new FakeTwitchChat(
            ["send " + Lines(":a!a@a.tmi.twitch.tv PRIVMSG #ronni :one"), "send :tmi.twitch.tv RECONNECT\r\n", "wait 5"],
            ["send " + Lines(":b!b@b.tmi.twitch.tv PRIVMSG #ronni :two")]);
        using var rig = new TwitchRig(server.Address);

        rig.Client.Connect("ronni");
        rig.StepUntilLast("chat b  two");

        Assert.Equal(["opened", "chat a  one", "closed", "opened", "chat b  two"], rig.Events);
        Assert.Equal(2, server.Connections);
        Assert.Single(rig.Log.Matching("the chat server asked to reconnect"));
    }

    [Theory]
    [InlineData(false, true)] // the server never answers our PING: the connection is given up and made again
    [InlineData(true, false)] // it answers: the connection stays
    public async Task AQuietConnectionIsPingedAndGivenUpWhenThePingGoesUnanswered(bool answers, bool givenUp)
    {
        await using var server = new FakeTwitchChat(["send " + Lines(":a!a@a.tmi.twitch.tv PRIVMSG #ronni :hi")]) { AnswersPings = answers };
        // An answered PING has seconds for its answer, as a busy machine may need: a client deaf to the
        // answers would still send only one PING per connection and give each up.
        var pongTimeout = TimeSpan.FromMilliseconds(answers ? 5000 : 300);
        using var rig = new TwitchRig(server.Address, TwitchRig.Quick with { QuietBeforePing = TimeSpan.FromMilliseconds(150), PongTimeout = pongTimeout });

        rig.Client.Connect("ronni");
        // Three PINGs: with answers they are three quiet spells on one connection; without, the first went unanswered.
        rig.StepUntil(() => server.Received.Count(l => l.StartsWith("PING", StringComparison.Ordinal)) >= 3, "three PINGs");

        Assert.Equal(givenUp, server.Connections > 1);
        Assert.Equal(givenUp, rig.Log.Matching("no answer to a PING within").Length > 0);
        if (givenUp) Assert.NotEmpty(rig.Log.Matching("no answer to a PING within 0.3 s"));
        Assert.Equal("chat a  hi", rig.Events[1]);
    }

    [Fact]
    public async Task ARefusedLoginIsTriedAgainWithGrowingWaitsAndReportedOnce()
    {
        await using var server = new FakeTwitchChat() { RefuseLogin = "Login authentication failed" };
        using var rig = new TwitchRig(server.Address);
        var errors = new List<Exception>();

        rig.Client.Connect("ronni", e => { lock (errors) errors.Add(e); });
        rig.StepUntil(() => server.Connections >= 3, "two refusals and a third try");

        Assert.Empty(rig.Events);
        Assert.Equal(LiveConnectionState.Connecting, rig.Client.State);
        Assert.All(rig.Log.Matching("twitch: could not follow #ronni"), l => Assert.Contains("refused: Login authentication failed; trying again in", l, StringComparison.Ordinal));
        Assert.Contains("0.1 s", rig.Log.Matching("twitch: could not follow #ronni")[1], StringComparison.Ordinal); // doubled after the first
        lock (errors) Assert.Single(errors);
    }

    [Fact]
    public async Task AServerThatNeverConfirmsTheJoinIsTriedAgain()
    {
        await using var server = new FakeTwitchChat() { ConfirmsJoin = false };
        using var rig = new TwitchRig(server.Address, TwitchRig.Quick with { JoinTimeout = TimeSpan.FromMilliseconds(200) });

        rig.Client.Connect("ronni");
        rig.StepUntil(() => server.Connections >= 2, "a second try");

        Assert.Contains("did not confirm the join within 0.2 s", rig.Log.Matching("twitch: could not follow")[0], StringComparison.Ordinal);
        Assert.Empty(rig.Events);
    }

    [Fact]
    public async Task DisconnectLeavesTheChannelAndBothFlagsFall()
    {
        await using var server = new FakeTwitchChat(["send " + Lines(Chat)]);
        using var rig = new TwitchRig(server.Address);

        rig.Client.Connect("ronni");
        rig.StepUntil(() => rig.Client.IsConnected, "connected");
        rig.Client.Disconnect();
        rig.StepUntil(() => rig.Client.State == LiveConnectionState.Idle && rig.Events.Contains("closed"), "idle");

        Assert.False(rig.Client.IsConnecting);
        Assert.Single(rig.Log.Matching("twitch: left #ronni"));
        Assert.Equal(1, server.Connections);
    }

    [Theory]
    [InlineData("Mia_123", "mia_123")]
    [InlineData("#Mia", "mia")]
    [InlineData("@mia", "mia")]
    [InlineData("https://www.twitch.tv/Mia", "mia")]
    [InlineData(" mia\u200B ", "mia")]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData("ab", null)]
    [InlineData("abcdefghijklmnopqrstuvwxyz", null)]
    [InlineData("mia chan", null)]
    [InlineData("mia\r\nJOIN #other", null)]
    [InlineData("mia,other", null)]
    [InlineData("mïa", null)]
    public void AChannelNameIsALoginOrIsRefused(string typed, string? login)
    {
        Assert.Equal(login, TwitchChannel.Normalize(typed, out string? problem));
        Assert.Equal(login is null, problem is not null);
    }

    [Theory]
    [InlineData("wss://mia:hunter2@chat.example:8443/irc?token=hunter2", "wss://chat.example:8443/irc?…")]
    [InlineData("ws://127.0.0.1:21213/twitch?key=hunter2", "ws://127.0.0.1:21213/twitch?…")]
    [InlineData("hunter2 is not an address", "(not an address)")]
    public void AChatAddressIsLoggedAndRefusedWithoutItsSecrets(string address, string shown)
    {
        var log = new Log();
        var sink = new LockedLogSink();
        log.AddSink(sink, LogLevel.Debug);
        var options = TwitchChatSettings.Resolve(null, log, name => name == TwitchChatSettings.EnvironmentVariable ? address : null);
        using var client = new TwitchChatClient(log, null, options, new MemoryTwitchChat());

        client.Connect("mia");

        Assert.Equal(LiveConnectionState.Idle, client.State);
        Assert.Contains(sink.Lines, l => l.EndsWith("BARREL_DECK_TWITCH_CHAT: " + shown, StringComparison.Ordinal));
        Assert.Contains(sink.Lines, l => l.Contains("refused to follow \"mia\": the chat address is not", StringComparison.Ordinal));
        Assert.DoesNotContain(sink.Lines, l => l.Contains("hunter2", StringComparison.Ordinal));
    }

    [Fact]
    public async Task ARefusedChannelNameIsOneLogLineAndStartsNothing()
    {
        await using var server = new FakeTwitchChat();
        using var rig = new TwitchRig(server.Address);
        Exception? error = null;

        rig.Client.Connect("mia\r\nJOIN #other", e => error = e);
        rig.Runner.Step();

        Assert.Equal(LiveConnectionState.Idle, rig.Client.State);
        string line = Assert.Single(rig.Log.Lines, l => l.Contains("twitch:", StringComparison.Ordinal));
        Assert.Contains("refused to follow \"mia??JOIN #other\": a Twitch channel name has", line, StringComparison.Ordinal);
        Assert.NotNull(error);
        Assert.Equal(0, server.Connections);
    }
}
