/*
 * Checks how a show turns viewer events into effects. Parse reads a show from JSON text, Match
 * gives the rule for an event and how many times it applies, and the rule holds the delays and
 * cooldowns. One test pins the built-in show, others cover the triggers, the error messages and
 * the registering of a new trigger kind. No scene or live client is involved, so the class needs
 * no shared collection.
 */
using System.Text;

namespace BarrelDeck.Game.Tests;

/// <summary>The show file: the default show is the game's first gift table, and a file that cannot
/// be used says why.</summary>
public class ShowFileTests
{
    private static Show Parse(string json) => Show.Parse(Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// The defaults are chosen to stay clear of the other rules: id 1 and one diamond match neither
    /// the giftId rule nor the diamondsAtLeast rule below, so a test matches these only when it
    /// asks to.
    /// </summary>
    private static ViewerEvent Gift(string name, ulong units = 1, long id = 1, int diamonds = 1) =>
        new(ViewerEventKind.Gift, "fan", "Fan") { Name = name, GiftId = id, Diamonds = diamonds, Amount = units };

    /// <summary>
    /// The delays are for units 0 to 4: barbells come 2 seconds apart, balls 1 second apart, and
    /// strikes in pairs, as i / 2 in whole numbers. A null effect means that no rule may match.
    /// </summary>
    [Theory]
    [InlineData("Weights", LiveEffect.Barbell, new[] { 0f, 2, 4, 6, 8 })]
    [InlineData("Football", LiveEffect.Ball, new[] { 0f, 1, 2, 3, 4 })]
    [InlineData("TikTok", LiveEffect.Ball, new[] { 0f, 1, 2, 3, 4 })]
    [InlineData("Lightning Bolt ", LiveEffect.Lightning, new[] { 0f, 0, 1, 1, 2 })]
    [InlineData("GG", LiveEffect.Lightning, new[] { 0f, 0, 1, 1, 2 })]
    [InlineData("Rose", LiveEffect.Lightning, new[] { 0f, 0, 1, 1, 2 })]
    [InlineData("Lightning Bolt", null, null)]
    [InlineData("weights", null, null)]
    [InlineData(" Rose", null, null)]
    [InlineData("Heart Me", null, null)]
    public void TheDefaultShowIsTheFirstTableExactNamesAndDelaysIncluded(string name, LiveEffect? effect, float[]? delays)
    {
        var show = Show.Default;
        var rule = show.Match(Gift(name, 5), out ulong times);

        Assert.Equal(effect, rule?.Effect);
        if (rule is null) return;
        Assert.Equal(5ul, times);
        Assert.Equal(delays, Enumerable.Range(0, 5).Select(i => rule.Delay((uint)i)));
        Assert.False(rule.OncePerStreak || rule.HasCooldown);
        // Likes match no rule of the default show, however many there are.
        Assert.Null(show.Match(new ViewerEvent(ViewerEventKind.Likes, "fan", "Fan") { Amount = 5000, Total = 5000 }, out _));
    }

    [Fact]
    public void EachKindOfTriggerMatchesWhatItSays()
    {
        var show = Parse("""
            { "rules": [
                // a name trimmed and without regard to case
                { "when": { "gift": " rose " }, "do": "hearts" },
                { "when": { "giftId": 5655 }, "do": "football", "per": "streak" },
                { "when": { "diamondsAtLeast": 100 }, "do": "dynamite" },
                { "when": { "likesEvery": 1000 }, "do": "lightning" },
                { "when": { "chat": "freeze" }, "do": "freezeTime", "viewerCooldownSeconds": 60 },
            ] }
            """);

        // Both the space around the name in the file and the case are ignored, and the three units
        // come back as three times.
        Assert.Equal(LiveEffect.Hearts, show.Match(Gift("ROSE", 3), out ulong t)?.Effect);
        Assert.Equal(3ul, t);
        Assert.Equal(LiveEffect.Ball, show.Match(Gift("Galaxy", 2, id: 5655), out _)?.Effect);
        Assert.Equal(LiveEffect.Dynamite, show.Match(Gift("Lion", 1, id: 7, diamonds: 29999), out _)?.Effect);
        // Fails all three gift rules: another name, another id, and 5 diamonds where 100 are
        // needed.
        Assert.Null(show.Match(Gift("Finger Heart", 1, id: 8, diamonds: 5), out _));

        var likes = show.Rules[3].Trigger;
        // The trigger remembers the last total, so these calls depend on their order. From 900, a
        // total of 999 passes no thousand, 1000 passes one, and 3100 passes two more, 2000 and
        // 3000.
        likes.StartFrom(900);
        Assert.Equal(0ul, likes.Times(new ViewerEvent(ViewerEventKind.Likes, "a", "A") { Total = 999 }));
        Assert.Equal(1ul, likes.Times(new ViewerEvent(ViewerEventKind.Likes, "a", "A") { Total = 1000 }));
        Assert.Equal(2ul, likes.Times(new ViewerEvent(ViewerEventKind.Likes, "a", "A") { Total = 3100 }));

        ViewerEvent Chat(string text) => new(ViewerEventKind.Chat, "ann", "Ann") { Text = text };
        // The word must come first, after an exclamation mark and as a whole word. Leading spaces,
        // case and any text after it don't matter.
        Assert.Equal(LiveEffect.FreezeTime, show.Match(Chat("  !FREEZE please"), out _)?.Effect);
        Assert.Null(show.Match(Chat("!freezer"), out _));
        Assert.Null(show.Match(Chat("freeze"), out _));
        var chat = show.Rules[4];
        // The 60 seconds count for each viewer apart. Ann fires at 10, is refused at 69 after 59
        // seconds and allowed at 70, which also shows that the refused try didn't start the wait
        // again. Bob is not held up by her.
        Assert.True(chat.TryFire("ann", 10));
        Assert.False(chat.TryFire("ann", 69));
        Assert.True(chat.TryFire("bob", 69));
        Assert.True(chat.TryFire("ann", 70));
    }

    [Theory]
    [InlineData("{ \"rules\": [\n  { \"when\": { \"gift\": \"Rose\" }, \"do\": \"hearts\" \n ]\n}", "line 3: it is not valid JSON")]
    [InlineData("""{ "rules": [ { "when": { "gift": "Rose" }, "do": "fireworks" } ] }""", "rule 1: \"do\" is \"fireworks\", which is none of barbell")]
    [InlineData("""{ "rules": [ { "when": { "gift": "Rose" }, "do": "hearts" }, { "when": { "follow": true }, "do": "hearts" } ] }""", "rule 2: \"when\" has \"follow\", which is none of gift")]
    [InlineData("""{ "rules": [ { "do": "hearts" } ] }""", "rule 1: a rule has no \"when\"")]
    [InlineData("""{ "rules": [ { "when": { "gift": "Rose", "giftId": 5 }, "do": "hearts" } ] }""", "names more than one trigger")]
    [InlineData("""{ "rules": [ { "when": { "likesEvery": 0 }, "do": "hearts" } ] }""", "\"likesEvery\" is not a whole number from 1")]
    [InlineData("""{ "rules": [ { "when": { "gift": "Rose" }, "do": "hearts", "cooldownSeconds": -1 } ] }""", "\"cooldownSeconds\" is not a number of seconds")]
    [InlineData("""{ "rules": [], "likeGoal": { "do": "hearts" } }""", "\"likeGoal\" has no \"likes\"")]
    [InlineData("""{ "rules": {} }""", "\"rules\" is not a list")]
    [InlineData("""{ "rulez": [] }""", "it has \"rulez\", which the show does not know")]
    [InlineData("[]", "it is not a JSON object")]
    public void AFileThatCannotBeUsedSaysWhy(string json, string reason)
    {
        var e = Assert.Throws<ShowFileException>(() => Parse(json));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ANewKindOfTriggerCanBeRegisteredBySourceOfEvents()
    {
        // Must come before Parse, since a trigger name that isn't registered is refused as
        // unknown.
        ShowTriggers.Register("testShout", (value, _) => new ShoutTrigger(value.GetString()!));
        var show = Parse("""{ "rules": [ { "when": { "testShout": "HEY" }, "do": "meal" } ] }""");
        Assert.Equal(LiveEffect.Meal, show.Match(new ViewerEvent(ViewerEventKind.Chat, "a", "A") { Text = "HEY" }, out _)?.Effect);
    }

    /// <summary>
    /// The smallest trigger that works: it names the kind of event it reads and answers how many
    /// times an event sets it off. Zero means no match, and the comparison is exact, case included.
    /// </summary>
    private sealed class ShoutTrigger(string word) : ShowTrigger
    {
        public override ViewerEventKind Reads => ViewerEventKind.Chat;

        public override ulong Times(in ViewerEvent e) => e.Text == word ? 1ul : 0;

        public override string Describe() => word;
    }
}
