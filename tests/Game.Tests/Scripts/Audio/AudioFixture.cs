using BarrelDeck.Platform;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Game.Tests;

/// <summary>A headless scene with the sound player, its music and sea sources, and a clip
/// (1.5 s) for every name of the catalogue and the speech table (combo1 to combo10, no combo11).</summary>
internal sealed class AudioFixture
{
    public static readonly string[] EffectNames =
    [
        "barrel_crash", "dynamite", "man_scream", "barrel_remove_row", "run", "jump", "Chest", "fart",
        "drinking", "drinking_end", "choking", "eat", "falling_barbell", "football", "lighting",
        "ui_click", "ui_tick", "freeze_start", "freeze_end", "new_record",
    ];

    /// <param name="stored">Preferences written before the scene loads.</param>
    public AudioFixture(ulong seed = 1, Action<Scene, AudioPlayer>? extra = null, Action? stored = null)
    {
        Run = new SceneRunner(scene =>
        {
            Defaults.attachStore(scene.RequireService<IPreferenceStore>());
            stored?.Invoke();
            var o = scene.CreateObject("AudioPlayer");
            Player = o.AddComponent<AudioPlayer>();
            Player.themeMusic = Source(scene, "Music", "theme");
            Player.seaSound = Source(scene, "Sea", "sea");
            var names = EffectNames
                .Concat(Enumerable.Range(1, 10).Select(n => $"combo{n}"))
                .Concat(Enum.GetValues<KorvanSpeech>().Where(s => KorvanSpeechTable.picks(s) == null).SelectMany(KorvanSpeechTable.clips));
            Player.clips = names.Select(n => Clip(n, 1.5f)).ToList();
            extra?.Invoke(scene, Player);
        }, seed);
        Engine = Run.Scene.RequireService<AudioEngine>();
    }

    public SceneRunner Run { get; }

    public AudioPlayer Player { get; private set; } = null!;

    public AudioEngine Engine { get; }

    public IReadOnlyList<PlayedSound> Played => Engine.Played;

    /// <summary>The clips started on one source, in order.</summary>
    public string[] PlayedOn(string source) => Played.Where(p => p.SourceName == source).Select(p => p.Clip).ToArray();

    public AudioSource Source(string key) => Player.audioSources[key];

    public static AudioClip Clip(string name, float seconds) => new(name, 12000, new float[(int)(seconds * 12000)]);

    private static AudioSource Source(Scene scene, string name, string clip)
    {
        var s = scene.CreateObject(name).AddComponent<AudioSource>();
        s.Clip = Clip(clip, 30);
        return s;
    }
}
