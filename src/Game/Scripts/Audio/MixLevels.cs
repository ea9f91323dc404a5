namespace BarrelDeck.Game;

/// <summary>The mix in one table: the level of each kind of sound, in dB against a clip at full
/// effects volume. Every clip is made at one loudness, so these levels are the whole hierarchy:
/// frequent cues well under impacts, the big moments over them, the voice clear of the music, the
/// interface under the game's own sounds. The sound player applies them; the recording test holds the output to them.</summary>
public static class MixLevels
{
    /// <summary>dB of each class, in <see cref="CueClass"/> order. The sea's file is made 10 dB under
    /// the cues; its own level here keeps the bed where the options' effects volume has always set it.</summary>
    private static readonly float[] s_db =
    [
        (float)(20 * Math.Log10(0.788)), // Ambience: −2.07 dB
        -7f,    // Frequent
        -3f,    // Impact
        0f,     // Big
        -2f,    // Voice
        -6f,    // Ui
    ];

    /// <summary>The music under the cues, at the music slider's volume.</summary>
    public const float MusicDb = -4f;

    /// <summary>How far the music goes down while the game is paused or the options are open.</summary>
    public const float MusicDuckDb = -7f;

    public static float Db(CueClass cue) => s_db[(int)cue];

    public static float Gain(CueClass cue) => DbToGain(Db(cue));

    public static float DbToGain(float db) => MathF.Pow(10, db / 20);

    /// <summary>The class of a clip, by its name.</summary>
    public static CueClass ClassOf(string clip) => clip switch
    {
        "run" or "jump" or "fart" or "drinking" => CueClass.Frequent,
        "dynamite" or "Chest" or "lighting" or "new_record" => CueClass.Big,
        "ui_click" or "ui_tick" => CueClass.Ui,
        "sea" => CueClass.Ambience,
        _ when clip.StartsWith("combo", StringComparison.Ordinal) => CueClass.Big,
        _ when clip.StartsWith("Korvan_", StringComparison.Ordinal) => CueClass.Voice,
        _ => CueClass.Impact,
    };

    /// <summary>The level a clip plays at, as a gain.</summary>
    public static float GainOf(string clip) => Gain(ClassOf(clip));
}
