/*
 * Plays the streamer's show against a running game: a show is read from a watched file or parsed
 * straight from JSON, relay events are delivered as JSON text, the scene is stepped, and the
 * outcome is read back. Most effects are counted by the sounds they played, and those counts add
 * up over a whole test. Time matters to cooldowns, repeated strikes and toasts, so a test has to
 * step the scene after each delivery before it checks anything. Each test builds its own live
 * scene and disposes of it at the end.
 */
using System.Text;
using static BarrelDeck.Game.Tests.LiveScene;

namespace BarrelDeck.Game.Tests;

/// <summary>The streamer's show in the real main scene: the file read, watched and kept when damaged;
/// rules on likes, chat and gifts with their cooldowns; the panel's test of a rule.</summary>
[Collection(SharedLiveClientCollection.Name)]
public sealed class StreamerShowTests : IDisposable
{
    /// <summary>
    /// An effect is counted by the sound it plays, in the order barbell, football, lightning. One
    /// play stands for one firing, so three strikes of one rule count as three.
    /// </summary>
    private const string BarbellSound = "falling_barbell", BallSound = "football", StrikeSound = "lighting";

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test finds a show file left by
    /// another.
    /// </summary>
    private readonly string _directory = Directory.CreateTempSubdirectory("barrel-deck-show-").FullName;

    private static StreamerShow ShowOf(LiveScene live) => live.Emitter.show!;

    /// <summary>
    /// Puts a show in force without a file, so tests of the rules do not wait for the watcher.
    /// </summary>
    private static void Use(LiveScene live, string json) => ShowOf(live).use(Show.Parse(Encoding.UTF8.GetBytes(json)));

    /// <summary>
    /// With three dollar signs only triple braces interpolate, which leaves the JSON's own braces
    /// as they are. The text goes in unescaped, so a quote or backslash in it would break the
    /// event.
    /// </summary>
    private static string Chat(string text, string user) =>
        $$$"""{"event":"chat","data":{"comment":"{{{text}}}","uniqueId":"{{{user}}}"}}""";

    [Fact]
    public void TheFileIsWrittenWithTheDefaultsReadAgainWhenEditedAndADamagedOneKeepsTheLastShowWithOneLine()
    {
        using var live = new LiveScene();
        var log = live.Game.Run.LogLines;
        string path = Path.Combine(_directory, Show.FileName);
        // The directory is still empty here, so watching a path without a file is what writes the
        // defaults.
        ShowOf(live).watch(path);
        Assert.Equal(Show.DefaultJson, File.ReadAllText(path));
        Assert.True(log.Contains("show: wrote the default show"));
        live.Connect();

        // The match is on the exact text and spacing of the default show. If that text changed,
        // nothing would be replaced and the check of the first rule's effect below would fail.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"do\": \"barbell\"", "\"do\": \"lightning\"", StringComparison.Ordinal));
        // The default show accounts for the first such line in the log, the edited one for the
        // second.
        live.WaitFor(() => log.Count("rules in force") == 2, "the edited show");
        Assert.Equal(LiveEffect.Lightning, ShowOf(live).current.Rules[0].Effect);
        live.Deliver(1, Gift("Weights", 1, end: true));
        live.Game.Run.StepSeconds(0.5);
        Assert.Single(live.Plays(StrikeSound));
        Assert.Empty(live.Plays(BarbellSound));

        // The JSON stops before its brackets close, as a file does when it is saved halfway.
        File.WriteAllText(path, "{ \"rules\": [ { \"when\": { \"gift\": \"Weights\" }, \"do\": \"barbell\" ");
        live.WaitFor(() => log.Count("does not read") == 1, "the damaged show");
        // The damaged file stays in place for three more seconds, which shows that it is reported
        // once and not at every look.
        live.Game.Run.StepSeconds(3);
        Assert.Equal(1, log.Count("does not read"));
        Assert.Contains("the last good show goes on", log.Lines.Single(l => l.Line.Contains("does not read", StringComparison.Ordinal)).Line, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(_directory, Show.FileName + ".broken-*"));
        live.Deliver(1, Gift("Weights", 1, end: true, user: "bob"));
        live.Game.Run.StepSeconds(0.5);
        // One strike from before the damage and one now: the edited show is still in force, not
        // the default with its barbell.
        Assert.Equal(2, live.Plays(StrikeSound).Length);
        Assert.Empty(live.Plays(BarbellSound));
    }

    [Fact]
    public void LikeRulesCountTheRoomsTotalFromTheConnectionAndTheLikeGoalFiresOnlyWhenSwitchedOn()
    {
        using var live = new LiveScene();
        live.Connect();
        Use(live, """
            { "rules": [ { "when": { "likesEvery": 100 }, "do": "football" } ],
              "likeGoal": { "likes": 250, "do": "lightning", "times": 3 } }
            """);
        // The relay's total stood at 5,090 before: those likes fire nothing.
        string Likes(uint count, ulong total) => $$$"""{"event":"like","data":{"likeCount":{{{count}}},"totalLikeCount":{{{total}}},"uniqueId":"fan"}}""";
        // A total of 5,095 less the event's own 5 likes gives the start, 5,090. The next event
        // reaches 5,105 and passes 5,100, so a football falls after only 15 likes: the steps are
        // round hundreds of the room's total, not hundreds since connecting.
        live.Deliver(1, Likes(5, 5095));
        live.Deliver(1, Likes(10, 5105));
        live.Game.Run.StepSeconds(0.2);
        Assert.Single(live.Plays(BallSound));
        Assert.Empty(live.Plays(StrikeSound));

        ShowOf(live).likeGoalOn = true;
        // The total rises by 215 while the event itself reports 15 likes; it is the total that
        // decides.
        live.Deliver(1, Likes(15, 5320)); // past 5,200 and 5,300, and the goal at 5,250
        live.Game.Run.StepSeconds(1.5);
        Assert.Equal(3, live.Plays(BallSound).Length);
        Assert.Equal(3, live.Plays(StrikeSound).Length);
        // The goal repeats at multiples of 250, so the count restarts at 5,250: 5,320 - 5,250 =
        // 70.
        Assert.Equal(70ul, ShowOf(live).likesTowardGoal);
        Assert.True(live.Game.Run.LogLines.Contains("like goal reached at 5,320 likes"));
    }

    [Fact]
    public void ChatCommandsFireWithTheirCooldownsAndGiftRulesByStreakOrByDiamonds()
    {
        using var live = new LiveScene(play: true);
        live.Connect();
        Use(live, """
            { "rules": [
                { "when": { "chat": "!ball" }, "do": "football", "cooldownSeconds": 5, "viewerCooldownSeconds": 30 },
                { "when": { "chat": "!freeze" }, "do": "freezeTime" },
                { "when": { "gift": "galaxy" }, "do": "lightning", "per": "streak" },
                { "when": { "diamondsAtLeast": 500 }, "do": "meal" }
            ] }
            """);
        live.Deliver(3, Chat("!ball", "ann"), Chat("!ball", "bob"), Chat("hello !ball", "cy"));
        live.Game.Run.StepSeconds(0.2);
        Assert.Single(live.Plays(BallSound)); // bob is within the rule's cooldown; cy's is no command
        // With the 0.2 s above, 5.2 s have passed: the rule's 5 s are over, ann's own 30 s are
        // not. Bob's refused command did not start his cooldown, so his next one fires, in
        // capitals and with a word after it.
        live.Game.Run.StepSeconds(5);
        live.Deliver(2, Chat("!ball", "ann"), Chat("!BALL now", "bob"));
        live.Game.Run.StepSeconds(0.2);
        Assert.Equal(2, live.Plays(BallSound).Length); // ann is within her own cooldown

        live.Deliver(1, Chat("!freeze", "ann"));
        live.Game.Run.Step();
        Assert.Equal(3f, live.Game.Field.freezeTimeMultiplayer);

        // The counts 1, 4 and 9 are one running streak, and "per": "streak" makes it a single
        // strike. The rule says "galaxy", so the gift's name matches whatever its case.
        live.Deliver(3, Gift("Galaxy", 1), Gift("Galaxy", 4), Gift("Galaxy", 9, end: true));
        live.Game.Run.StepSeconds(0.2);
        Assert.Single(live.Plays(StrikeSound));

        // A heart is lost first, so that the meal has one to give back and its effect can be seen.
        live.Game.Ui.decreaseHealth();
        int health = live.Game.Ui.healthInt;
        // No rule names this gift; its 29,999 diamonds meet the threshold of 500.
        live.Deliver(1, """{"event":"gift","data":{"giftName":"Lion","diamondCount":29999,"giftType":2,"uniqueId":"rich"}}""");
        live.Game.Run.StepSeconds(0.2);
        Assert.Equal(health + 1, live.Game.Ui.healthInt);
    }

    [Fact]
    public void TheTestOfARuleFiresItOnceAsATestViewerWithoutARelay()
    {
        using var live = new LiveScene();
        var toasts = live.Game.Run.Scene.Find("LiveToasts")!.GetComponent<LiveToasts>()!;
        Assert.False(live.Client.IsConnected);

        // The argument is the rule's index in the show in force, here the default one: 0 is
        // Weights to barbell, 3 a lightning rule.
        ShowOf(live).test(0);
        live.Game.Run.StepSeconds(0.2);
        Assert.Single(live.Plays(BarbellSound));
        Assert.Equal("Test viewer sent 1 × Weights → barbell", toasts.toasts[0].text.Text);
        Assert.True(toasts.toasts[0].root.ActiveInHierarchy);
        ShowOf(live).test(3);
        live.Game.Run.StepSeconds(0.2);
        Assert.Single(live.Plays(StrikeSound));
        Assert.Equal(2, toasts.shownCount);
    }

    [Fact]
    public void TopGiftersRankByDiamondsThenGiftsAndTheGoalBarShowsOnlyWhenSwitchedOn()
    {
        using var live = new LiveScene();
        live.Connect();
        // Hides the shared helper of the same name, because the ranking needs a diamond price. The
        // upper-case nickname shows that the list uses nicknames and not ids.
        string Gift(string user, string name, int diamonds, uint count) =>
            $$$"""{"event":"gift","data":{"giftName":"{{{name}}}","diamondCount":{{{diamonds}}},"repeatCount":{{{count}}},"giftType":2,"uniqueId":"{{{user}}}","nickname":"{{{user.ToUpperInvariant()}}}"}}""";
        // Amy gives 30 + 1 = 31 diamonds, bob 3 × 10 = 30 and cy 30 × 1 = 30. Cy's 30 gifts beat
        // bob's 3 in the tie, although bob's came first.
        live.Deliver(4, Gift("amy", "Rose", 1, 30), Gift("bob", "GG", 10, 3), Gift("cy", "Rose", 1, 30), Gift("amy", "Rose", 1, 1));
        var gifters = live.Emitter.Owner.GetComponent<TopGifters>()!;
        // A tested rule must not put its test viewer among the gifters, so the list below still
        // has three names.
        ShowOf(live).test(0);

        Assert.Equal(["AMY", "CY", "BOB"], gifters.top(5).Select(g => g.Name));
        Assert.Equal("Top gifters: AMY 31◆ (31), CY 30◆ (30), BOB 30◆ (3)", gifters.text());

        var bar = live.Game.Run.Scene.Find("LikeGoal")!;
        // Leaves the panel and starts a game, so the bar is checked in play and connected, with
        // the goal still switched off.
        live.Game.Ui.setViewVisible(live.PanelObject);
        live.Game.Ui.hideActiveView();
        live.Game.Ui.playOnClick();
        live.Game.Run.Step(2);
        Assert.False(bar.ActiveSelf);
        ShowOf(live).likeGoalOn = true;
        live.Deliver(1, Like(40));
        live.Game.Run.Step(2);
        Assert.True(bar.ActiveSelf);
        Assert.Equal("1,000 likes: lightning storm: 40 / 1,000", live.Game.Run.Scene.Find("LikeGoalBar")!.GetComponent<LikeGoalBar>()!.caption.Text);
    }

    public void Dispose()
    {
        // A file still in use must not fail a test that has passed, so a directory that cannot be
        // deleted is left behind.
        try { Directory.Delete(_directory, recursive: true); }
        catch (IOException) { }
    }
}
