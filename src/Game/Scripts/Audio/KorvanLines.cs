namespace BarrelDeck.Game;

/// <summary>The words of the hero's lines, by clip: what the speech bubble shows while a line plays,
/// and what the voice's syllables are made from. One table for the game and the asset tool.</summary>
public static class KorvanLines
{
    private static readonly Dictionary<string, string> s_words = new(StringComparer.Ordinal)
    {
        ["Korvan_Ahoy1"] = "Ahoy!",
        ["Korvan_Ahoy2"] = "Ahoy there, me hearties!",
        ["Korvan_Arr1"] = "Arrrr!",
        ["Korvan_Arr2"] = "Arr, blast it!",
        ["Korvan_Aye1"] = "Aye!",
        ["Korvan_Aye2"] = "Aye aye, captain!",
        ["Korvan_GameOver1"] = "Game over, ye scallywag.",
        ["Korvan_GameOver2"] = "Abandon ship! All is lost.",
        ["Korvan_Heave_Ho"] = "Heave, ho!",
        ["Korvan_Laugh1"] = "Ha ha ha ha!",
        ["Korvan_Laugh2"] = "Yo ho ho!",
        ["Korvan_Laugh3"] = "Har har harr!",
        ["Korvan_Laugh4"] = "Heh heh heh!",
        ["Korvan_Hurt1"] = "Ouch!",
        ["Korvan_Hurt2"] = "Argh!",
        ["Korvan_Hurt3"] = "Oof!",
        ["Korvan_Hurt4"] = "Ow, me head!",
        ["Korvan_Hurt5"] = "Ugh!",
        ["Korvan_Dead1"] = "Noooo!",
        ["Korvan_Dead3"] = "Davy Jones, here I come.",
        ["Korvan_Dead4"] = "I'm sunk!",
        ["Korvan_Dead5"] = "Shiver me timbers.",
        ["Korvan_Much_Treasure1"] = "So much treasure!",
        ["Korvan_Much_Treasure2"] = "Gold, gold, gold! I'm rich!",
    };

    /// <summary>The words of a line, or null for a clip that is not one of the hero's lines.</summary>
    public static string? words(string clip) => s_words.GetValueOrDefault(clip);

    public static IEnumerable<string> clips() => s_words.Keys;
}
