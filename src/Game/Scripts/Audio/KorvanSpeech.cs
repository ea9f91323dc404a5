namespace BarrelDeck.Game;

/// <summary>The hero's speech categories.</summary>
public enum KorvanSpeech
{
    Hello = 0,
    Arr = 1,
    Aye = 2,
    GameOver = 3,
    Heavy = 4,
    Laugh = 5,
    Hurt = 6,
    Dead = 7,
    MuchTreasure = 8,
    /// <summary>Picks <see cref="Laugh"/> or <see cref="MuchTreasure"/>.</summary>
    LaughOrMuchTreasure = 9,
    /// <summary>Picks <see cref="Hurt"/> three times in four, otherwise <see cref="Arr"/>.</summary>
    HurtOrArr = 10,
}

/// <summary>What each speech category says: its clips, chosen with equal chance, and the sound
/// source it speaks on. Game-over lines have their own source so they never cut off a dying line.</summary>
public static class KorvanSpeechTable
{
    public const string SpeechSource = "Korvan_Speech";
    public const string GameOverSource = "Korvan_Speech_GameOver";

    private static readonly string[] s_hello = ["Korvan_Ahoy1", "Korvan_Ahoy2"];
    private static readonly string[] s_arr = ["Korvan_Arr1", "Korvan_Arr2"];
    private static readonly string[] s_aye = ["Korvan_Aye1", "Korvan_Aye2"];
    private static readonly string[] s_gameOver = ["Korvan_GameOver1", "Korvan_GameOver2"];
    private static readonly string[] s_heavy = ["Korvan_Heave_Ho"];
    private static readonly string[] s_laugh = ["Korvan_Laugh1", "Korvan_Laugh2", "Korvan_Laugh3", "Korvan_Laugh4"];
    private static readonly string[] s_hurt = ["Korvan_Hurt1", "Korvan_Hurt2", "Korvan_Hurt3", "Korvan_Hurt4", "Korvan_Hurt5"];
    private static readonly string[] s_dead = ["Korvan_Dead1", "Korvan_Dead3", "Korvan_Dead4", "Korvan_Dead5"];
    private static readonly string[] s_muchTreasure = ["Korvan_Much_Treasure1", "Korvan_Much_Treasure2"];
    private static readonly KorvanSpeech[] s_laughOrMuchTreasure = [KorvanSpeech.Laugh, KorvanSpeech.MuchTreasure];
    private static readonly KorvanSpeech[] s_hurtOrArr = [KorvanSpeech.Hurt, KorvanSpeech.Arr, KorvanSpeech.Hurt, KorvanSpeech.Hurt];

    /// <summary>The categories a picking category chooses among (one entry per equal chance), or
    /// null for a category that speaks its own clips.</summary>
    public static IReadOnlyList<KorvanSpeech>? picks(KorvanSpeech speech) => speech switch
    {
        KorvanSpeech.LaughOrMuchTreasure => s_laughOrMuchTreasure,
        KorvanSpeech.HurtOrArr => s_hurtOrArr,
        _ => null,
    };

    /// <summary>The clips of a category that speaks its own lines.</summary>
    public static IReadOnlyList<string> clips(KorvanSpeech speech) => speech switch
    {
        KorvanSpeech.Hello => s_hello,
        KorvanSpeech.Arr => s_arr,
        KorvanSpeech.Aye => s_aye,
        KorvanSpeech.GameOver => s_gameOver,
        KorvanSpeech.Heavy => s_heavy,
        KorvanSpeech.Laugh => s_laugh,
        KorvanSpeech.Hurt => s_hurt,
        KorvanSpeech.Dead => s_dead,
        KorvanSpeech.MuchTreasure => s_muchTreasure,
        _ => throw new ArgumentOutOfRangeException(nameof(speech), speech, "a picking category has no clips of its own"),
    };

    /// <summary>Every line any category can speak.</summary>
    public static IEnumerable<string> allClips() =>
        Enum.GetValues<KorvanSpeech>().Where(c => picks(c) == null).SelectMany(clips);

    public static string sourceKey(KorvanSpeech speech) => speech == KorvanSpeech.GameOver ? GameOverSource : SpeechSource;
}
