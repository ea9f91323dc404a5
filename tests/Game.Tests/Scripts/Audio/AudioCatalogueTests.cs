/*
 * Pins the names, numeric values and random choices behind the effects and the hero's speech.
 * Three data tables feed the theories. The speech tests build an AudioFixture from a fixed seed,
 * ask for many lines without stepping a frame, then read the clips back from the engine's record
 * of started sounds. That record keeps a line even when the next one cuts it, which is what makes
 * counting possible.
 */
namespace BarrelDeck.Game.Tests;

public sealed class AudioCatalogueTests
{
    /// <summary>
    /// combo11 belongs here although no such clip is loaded: combo only forms a name, and the
    /// lookup happens when the clip is played.
    /// </summary>
    public static TheoryData<string, AudioClips> Catalogue => new()
    {
        { "barrel_crash", AudioClips.BarrelCrash }, { "dynamite", AudioClips.Dynamite },
        { "man_scream", AudioClips.ManScream }, { "barrel_remove_row", AudioClips.BarrelRemoveRow },
        { "run", AudioClips.Run }, { "jump", AudioClips.Jump }, { "Chest", AudioClips.ChestOpen },
        { "fart", AudioClips.Fart }, { "drinking", AudioClips.Driking }, { "drinking_end", AudioClips.Drinking_end },
        { "choking", AudioClips.Choking }, { "eat", AudioClips.Eat }, { "falling_barbell", AudioClips.FallingBarbell },
        { "football", AudioClips.Football }, { "lighting", AudioClips.Lighting },
        { "combo1", AudioClips.combo(1) }, { "combo7", AudioClips.combo(7) }, { "combo10", AudioClips.combo(10) },
        { "combo11", AudioClips.combo(11) },
    };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void EachMemberNamesItsClip(string name, AudioClips clip) => Assert.Equal(name, clip.Value);

    [Fact]
    public void AMemberYieldsAFreshValueSoChangingOneLeavesTheCatalogueAlone()
    {
        var jump = AudioClips.Jump;
        jump.Value = "fart";
        // Reading Jump again must give a new object. A shared instance would now hold "fart", and
        // each later jump in the process would ask for the wrong clip.
        Assert.Equal("jump", AudioClips.Jump.Value);
        Assert.Equal("custom", new AudioClips("custom").Value);
    }

    /// <summary>
    /// Columns are the category, its number in the enum, the source it speaks on and its full list
    /// of clips. Reordering the enum breaks the number column.
    /// </summary>
    public static TheoryData<KorvanSpeech, int, string, string[]> Speech => new()
    {
        { KorvanSpeech.Hello, 0, "Korvan_Speech", ["Korvan_Ahoy1", "Korvan_Ahoy2"] },
        { KorvanSpeech.Arr, 1, "Korvan_Speech", ["Korvan_Arr1", "Korvan_Arr2"] },
        { KorvanSpeech.Aye, 2, "Korvan_Speech", ["Korvan_Aye1", "Korvan_Aye2"] },
        { KorvanSpeech.GameOver, 3, "Korvan_Speech_GameOver", ["Korvan_GameOver1", "Korvan_GameOver2"] },
        { KorvanSpeech.Heavy, 4, "Korvan_Speech", ["Korvan_Heave_Ho"] },
        { KorvanSpeech.Laugh, 5, "Korvan_Speech", ["Korvan_Laugh1", "Korvan_Laugh2", "Korvan_Laugh3", "Korvan_Laugh4"] },
        { KorvanSpeech.Hurt, 6, "Korvan_Speech", ["Korvan_Hurt1", "Korvan_Hurt2", "Korvan_Hurt3", "Korvan_Hurt4", "Korvan_Hurt5"] },
        { KorvanSpeech.Dead, 7, "Korvan_Speech", ["Korvan_Dead1", "Korvan_Dead3", "Korvan_Dead4", "Korvan_Dead5"] },
        { KorvanSpeech.MuchTreasure, 8, "Korvan_Speech", ["Korvan_Much_Treasure1", "Korvan_Much_Treasure2"] },
    };

    /// <summary>Over many lines from a seeded random, a category speaks exactly its clips, each about
    /// equally often, on its own source.</summary>
    [Theory]
    [MemberData(nameof(Speech))]
    public void ACategorySpeaksEachOfItsClipsWithEqualChanceOnItsSource(KorvanSpeech speech, int value, string source, string[] lines)
    {
        Assert.Equal(value, (int)speech);
        var audio = new AudioFixture(seed: 7);
        const int Lines = 2000;
        for (int i = 0; i < Lines; i++) audio.Player.korvanSpeech(speech);

        var counts = audio.PlayedOn(source).CountBy(c => c).ToDictionary();
        // Both sides are sorted, so this compares exact sets: a clip that is never spoken fails as
        // surely as one from another category.
        Assert.Equal(lines.Order(StringComparer.Ordinal), counts.Keys.Order(StringComparer.Ordinal));
        // The tolerance is 15 percent of an even share. With five clips the share is 400, so each
        // count must lie between 340 and 460; with two clips, between 850 and 1150.
        Assert.All(counts.Values, n => Assert.InRange(n, Lines / lines.Length * 0.85, Lines / lines.Length * 1.15));
    }

    /// <summary>
    /// These categories own no clips and pick another category instead. The last column is the
    /// chance of the first prefix.
    /// </summary>
    public static TheoryData<KorvanSpeech, int, string[], double> Picking => new()
    {
        { KorvanSpeech.LaughOrMuchTreasure, 9, ["Korvan_Laugh", "Korvan_Much_Treasure"], 0.5 },
        { KorvanSpeech.HurtOrArr, 10, ["Korvan_Hurt", "Korvan_Arr"], 0.75 },
    };

    [Theory]
    [MemberData(nameof(Picking))]
    public void APickingCategoryPicksItsCategoriesInTheStatedProportionAndSpeaksAtOnce(
        KorvanSpeech speech, int value, string[] prefixes, double firstShare)
    {
        Assert.Equal(value, (int)speech);
        var audio = new AudioFixture(seed: 11);
        const int Lines = 4000;
        for (int i = 0; i < Lines; i++) audio.Player.korvanSpeech(speech, delay: 5);

        var spoken = audio.PlayedOn(KorvanSpeechTable.SpeechSource);
        Assert.Equal(Lines, spoken.Length);
        // A delay of 5 was asked for, but no frame has run, so a start at time 0 for each line
        // shows that a picking category ignores the delay.
        Assert.All(audio.Played, p => Assert.Equal(0, p.GameTime));
        int first = spoken.Count(c => c.StartsWith(prefixes[0], StringComparison.Ordinal));
        int second = spoken.Count(c => c.StartsWith(prefixes[1], StringComparison.Ordinal));
        // The two prefixes together must account for all the lines, which rules out a clip from a
        // third category.
        Assert.Equal(Lines, first + second);
        // For a share of 0.75 this allows 2880 to 3120 of the 4000 lines.
        Assert.InRange(first / (double)Lines, firstShare - 0.03, firstShare + 0.03);
    }

    [Fact]
    public void TheSameSeedSpeaksTheSameLinesAndAnotherSeedOtherLines()
    {
        string[] Speak(ulong seed)
        {
            var audio = new AudioFixture(seed);
            for (int i = 0; i < 40; i++) audio.Player.korvanSpeech(KorvanSpeech.HurtOrArr);
            return audio.PlayedOn(KorvanSpeechTable.SpeechSource);
        }

        Assert.Equal(Speak(3), Speak(3));
        Assert.NotEqual(Speak(3), Speak(4));
    }
}
