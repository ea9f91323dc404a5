namespace BarrelDeck.AssetGen.Audio;

/// <summary>How each of the hero's lines is delivered: its clip (whose words come from the game's
/// line table), the voice's pitch in Hz, the pace (syllables a second) and the mood that shapes its
/// melody. Two clips of one category always differ in words or delivery.</summary>
internal static class Speech
{
    public enum Mood { Greeting, Growl, Agree, Gloom, Effort, Laugh, Pain, Dying, Glee }

    public sealed record Line(string Clip, float Pitch, float Pace, Mood Mood);

    public static readonly Line[] Lines =
    [
        new("Korvan_Ahoy1", 118, 4.2f, Mood.Greeting),
        new("Korvan_Ahoy2", 112, 6.0f, Mood.Greeting),
        new("Korvan_Arr1", 96, 3.0f, Mood.Growl),
        new("Korvan_Arr2", 104, 6.2f, Mood.Growl),
        new("Korvan_Aye1", 120, 4.0f, Mood.Agree),
        new("Korvan_Aye2", 126, 6.0f, Mood.Agree),
        new("Korvan_GameOver1", 98, 5.0f, Mood.Gloom),
        new("Korvan_GameOver2", 108, 5.6f, Mood.Gloom),
        new("Korvan_Heave_Ho", 114, 4.4f, Mood.Effort),
        new("Korvan_Laugh1", 134, 8.0f, Mood.Laugh),
        new("Korvan_Laugh2", 122, 6.0f, Mood.Laugh),
        new("Korvan_Laugh3", 104, 6.6f, Mood.Laugh),
        new("Korvan_Laugh4", 146, 8.6f, Mood.Laugh),
        new("Korvan_Hurt1", 150, 5.0f, Mood.Pain),
        new("Korvan_Hurt2", 118, 4.0f, Mood.Pain),
        new("Korvan_Hurt3", 138, 5.5f, Mood.Pain),
        new("Korvan_Hurt4", 142, 6.4f, Mood.Pain),
        new("Korvan_Hurt5", 106, 4.5f, Mood.Pain),
        new("Korvan_Dead1", 128, 1.6f, Mood.Dying),
        new("Korvan_Dead3", 100, 5.0f, Mood.Dying),
        new("Korvan_Dead4", 112, 4.6f, Mood.Dying),
        new("Korvan_Dead5", 96, 5.2f, Mood.Dying),
        new("Korvan_Much_Treasure1", 124, 6.0f, Mood.Glee),
        new("Korvan_Much_Treasure2", 132, 6.8f, Mood.Glee),
    ];
}
