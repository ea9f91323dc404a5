namespace BarrelDeck.AssetGen.Audio;

/// <summary>The hero's lines: clip name, what espeak-ng says and how (words per minute, pitch).
/// Two clips of one category always differ in words or delivery.</summary>
internal static class Speech
{
    public sealed record Line(string Clip, string Text, int Speed = 140, int Pitch = 25, int Amplitude = 150);

    public static readonly Line[] Lines =
    [
        new("Korvan_Ahoy1", "Ahoy!", 130),
        new("Korvan_Ahoy2", "Ahoy there, me hearties!", 150),
        new("Korvan_Arr1", "Arrrr!", 120, 20),
        new("Korvan_Arr2", "Arr, blast it!", 155, 30),
        new("Korvan_Aye1", "Aye!", 130),
        new("Korvan_Aye2", "Aye aye, captain!", 150, 32),
        new("Korvan_GameOver1", "Game over, ye scallywag.", 130, 20),
        new("Korvan_GameOver2", "Abandon ship! All is lost.", 140, 28),
        new("Korvan_Heave_Ho", "Heave, ho!", 135),
        new("Korvan_Laugh1", "Ha ha ha ha!", 190, 35),
        new("Korvan_Laugh2", "Yo ho ho!", 150, 28),
        new("Korvan_Laugh3", "Har har harr!", 170, 22),
        new("Korvan_Laugh4", "Heh heh heh!", 200, 40),
        new("Korvan_Hurt1", "Ouch!", 150, 40),
        new("Korvan_Hurt2", "Argh!", 140, 25),
        new("Korvan_Hurt3", "Oof!", 160, 30),
        new("Korvan_Hurt4", "Ow, me head!", 170, 38),
        new("Korvan_Hurt5", "Ugh!", 150, 20),
        new("Korvan_Dead1", "Noooo!", 110, 30),
        new("Korvan_Dead3", "Davy Jones, here I come.", 125, 18),
        new("Korvan_Dead4", "I'm sunk!", 130, 25),
        new("Korvan_Dead5", "Shiver me timbers.", 120, 20),
        new("Korvan_Much_Treasure1", "So much treasure!", 150, 30),
        new("Korvan_Much_Treasure2", "Gold, gold, gold! I'm rich!", 165, 35),
    ];
}
