using BarrelDeck.Platform;

using static BarrelDeck.Game.MainScene;
using static BarrelDeck.Game.HudBuilder;

namespace BarrelDeck.Game;

internal static class AudioBuilder
{
    /// <summary>Where the generated assets are: beside the program.</summary>

    internal static AudioPlayer BuildAudio(Scene scene)
    {
        var o = scene.CreateObject("AudioPlayer");
        var player = o.AddComponent<AudioPlayer>();
        // The effects are read after the scene is up; the music and the sea sound from the first frame.
        player.clips = AudioClip.LoadFolderInBackground(Path.Combine(AssetsDirectory, "Sounds"), scene.Log);
        AddSilenceForMissing(scene, player.clips);
        // Music is read from its files as it plays; the effects are held.
        var music = AudioClip.LoadFolderStreamed(Path.Combine(AssetsDirectory, "Music"), scene.Log);
        player.themeMusic = Source(scene, o, "ThemeMusic", music, "theme");
        player.seaSound = Source(scene, o, "SeaSound", music, "sea");
        player.seaSound.DuckedUnderEffects = true;
        return player;
    }

    /// <summary>Every button of the menus and views clicks; the HUD's jump and skill buttons have the
    /// sounds of what they do instead.</summary>
    internal static void BuildInterfaceSounds(Scene scene, AudioPlayer audio, Hud hud)
    {
        var b = hud.Buttons;
        UiButton[] quiet = [b.Jump, b.Dynamite, b.DoubleJump, b.FreezeTime, b.Meat];
        scene.Ui.ButtonClicked += button =>
        {
            if (Array.IndexOf(quiet, button) < 0) audio.PlayInterface(AudioClips.UiClick);
        };
    }

    internal static AudioSource Source(Scene scene, SceneObject parent, string name, List<AudioClip> clips, string clip)
    {
        var source = scene.CreateObject(name, parent).AddComponent<AudioSource>();
        source.Name = name;
        source.Clip = clips.Find(c => c.Name == clip) ?? Missing(scene, clip);
        return source;
    }

    /// <summary>A clip the game can ask for whose file is gone plays as silence, with one warning
    /// here, instead of failing every callback that plays it (a hero that cannot jump for want of a
    /// jump sound).</summary>
    public static void AddSilenceForMissing(Scene scene, List<AudioClip> clips)
    {
        foreach (var name in AudioClips.catalogue().Concat(KorvanSpeechTable.allClips()))
        {
            if (clips.Exists(c => c.Name == name)) continue;
            scene.Log.Warning($"sound '{name}' is missing from the sounds folder; it plays as silence");
            clips.Add(AudioClip.Silent(name));
        }
    }

    internal static AudioClip Missing(Scene scene, string clip)
    {
        scene.Log.Warning($"music clip '{clip}' is missing; it stays silent");
        return AudioClip.Silent(clip);
    }
}
