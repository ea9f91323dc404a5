/*
 * Loads the sound clips into one AudioPlayer and gives it two child sources, the theme and the
 * sea, picked by name from the Music folder. A track that is not found becomes a silent clip with
 * a logged warning, so the scene still builds without it.
 */
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

public static partial class MainScene
{
    /// <summary>Where the generated assets are: beside the program.</summary>
    public static string AssetsDirectory => Path.Combine(AppContext.BaseDirectory, "Assets");

    private static AudioPlayer BuildAudio(Scene scene)
    {
        var o = scene.CreateObject("AudioPlayer");
        var player = o.AddComponent<AudioPlayer>();
        player.clips = AudioClip.LoadFolder(Path.Combine(AssetsDirectory, "Sounds"), scene.Log);
        var music = AudioClip.LoadFolder(Path.Combine(AssetsDirectory, "Music"), scene.Log);
        player.themeMusic = Source(scene, o, "ThemeMusic", music, "theme");
        player.seaSound = Source(scene, o, "SeaSound", music, "sea");
        return player;
    }

    private static AudioSource Source(Scene scene, SceneObject parent, string name, List<AudioClip> clips, string clip)
    {
        var source = scene.CreateObject(name, parent).AddComponent<AudioSource>();
        source.Name = name;
        // The name must match exactly, case included, and the first match wins. Either way the
        // source gets a clip.
        source.Clip = clips.Find(c => c.Name == clip) ?? Missing(scene, clip);
        return source;
    }

    private static AudioClip Missing(Scene scene, string clip)
    {
        scene.Log.Warning($"music clip '{clip}' is missing; it stays silent");
        return AudioClip.Silent(clip);
    }
}
