namespace BarrelDeck.Game;

/// <summary>The effects' names in the show file and on screen, and the emitter's method producing each.</summary>
public static class ShowEffects
{
    private static readonly string[] s_names = ["barbell", "football", "lightning", "hearts", "dynamite", "freezeTime", "meal"];
    private static readonly string[] s_shown = ["barbell", "football", "lightning", "hearts", "dynamite", "freeze time", "meal"];

    private static readonly string[] s_methods =
    [
        nameof(HeartEmitter.SpawnBarbell), nameof(HeartEmitter.SpawnBall), nameof(HeartEmitter.SpawnLighting),
        nameof(HeartEmitter.SpawnHearts), nameof(HeartEmitter.SpawnDynamite), nameof(HeartEmitter.SpawnFreezeTime), nameof(HeartEmitter.SpawnMeal),
    ];

    /// <summary>How many effects there are.</summary>
    public static int Count => s_names.Length;

    /// <summary>The names the show file accepts, in order.</summary>
    public static IReadOnlyList<string> Names => s_names;

    public static string NameOf(LiveEffect effect) => s_names[(int)effect];

    /// <summary>How a toast or the legend calls it.</summary>
    public static string Shown(LiveEffect effect) => s_shown[(int)effect];

    public static string MethodOf(LiveEffect effect) => s_methods[(int)effect];

    public static bool TryParse(string name, out LiveEffect effect)
    {
        int i = Array.FindIndex(s_names, n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
        effect = (LiveEffect)Math.Max(0, i);
        return i >= 0;
    }
}
