using BarrelDeck.AssetGen;

namespace BarrelDeck.Assets.Tests;

/// <summary>Where the committed assets live, and the names the game asks for.</summary>
internal static class AssetPaths
{
    public static string Assets { get; } = Path.Combine(Generator.RepoRoot(), "src", "Game", "Assets");

    public static string Sprites => Path.Combine(Assets, "Sprites");

    public static string Sounds => Path.Combine(Assets, "Sounds");

    /// <summary>The effect clips of the sound catalogue, spelled as the catalogue spells them.</summary>
    public static readonly string[] EffectClips =
    [
        "barrel_crash", "dynamite", "man_scream", "barrel_remove_row", "run", "jump", "Chest", "fart",
        "drinking", "drinking_end", "choking", "eat", "falling_barbell", "football", "lighting",
        "combo1", "combo2", "combo3", "combo4", "combo5", "combo6", "combo7", "combo8", "combo9", "combo10",
        "pistol_shot", "ui_click", "ui_tick", "freeze_start", "freeze_end", "new_record",
    ];

    /// <summary>The hero's lines by category; Dead has no clip number 2.</summary>
    public static readonly string[][] SpeechCategories =
    [
        ["Korvan_Ahoy1", "Korvan_Ahoy2"],
        ["Korvan_Arr1", "Korvan_Arr2"],
        ["Korvan_Aye1", "Korvan_Aye2"],
        ["Korvan_GameOver1", "Korvan_GameOver2"],
        ["Korvan_Heave_Ho"],
        ["Korvan_Laugh1", "Korvan_Laugh2", "Korvan_Laugh3", "Korvan_Laugh4"],
        ["Korvan_Hurt1", "Korvan_Hurt2", "Korvan_Hurt3", "Korvan_Hurt4", "Korvan_Hurt5"],
        ["Korvan_Dead1", "Korvan_Dead3", "Korvan_Dead4", "Korvan_Dead5"],
        ["Korvan_Much_Treasure1", "Korvan_Much_Treasure2"],
    ];

    public static readonly string[] LoopFiles = ["Sounds/run.wav", "Music/theme.wav", "Music/sea.wav"];

    public static IEnumerable<string> AllClipFiles() =>
        EffectClips.Concat(SpeechCategories.SelectMany(c => c)).Select(n => $"Sounds/{n}.wav")
            .Concat(["Music/theme.wav", "Music/sea.wav"]);
}
