/*
 * Checks the sounds as the game ships them: it builds the real main scene, gathers each clip name
 * the code can ask for and requires the sound player to return one that is not silent. The two
 * loops must also be running from the start.
 */
using System.Reflection;

namespace BarrelDeck.Game.Tests;

/// <summary>The main scene's sound player against the generated sound files: every name the game
/// asks for is loaded from a file that really sounds.</summary>
public sealed class AudioAssetsTests
{
    [Fact]
    public void EveryCatalogueComboAndSpeechClipAndBothLoopsLoadWithSoundInTheMainScene()
    {
        var game = new GameScene();
        var player = game.Run.Scene.Find("AudioPlayer")!.GetComponent<AudioPlayer>()!;

        // The names come from reflection over the public static properties, so a new property
        // joins the check by itself and must raise the 20 below.
        var catalogue = typeof(AudioClips).GetProperties(BindingFlags.Public | BindingFlags.Static)
            .Select(p => ((AudioClips)p.GetValue(null)!).Value);
        Assert.Equal(20, catalogue.Count());
        var names = catalogue
            .Concat(Enumerable.Range(1, 10).Select(n => AudioClips.combo(n).Value))
            .Concat(Enum.GetValues<KorvanSpeech>().Where(s => KorvanSpeechTable.picks(s) == null).SelectMany(KorvanSpeechTable.clips));
        Assert.All(names, name => Assert.False(player.getAudioClip(name).IsSilent, name));

        foreach (var loop in new[] { player.themeMusic, player.seaSound })
        {
            Assert.False(loop.Clip!.IsSilent, loop.ClipName);
            Assert.True(loop.IsPlaying && loop.Loop, loop.ClipName);
        }
        Assert.False(game.Run.LogLines.Contains("plays as silence"));
    }
}
