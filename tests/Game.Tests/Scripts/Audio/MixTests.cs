/*
 * Tests loudness and which sounds are let through. A source carries two factors: Level, which
 * comes from the clip's class or from ducking, and Volume, which comes from the player's settings;
 * the tests check them separately. Expected levels are computed from MixLevels, so retuning a
 * class passes as long as the order between classes holds. The class and lightning tests use the
 * small AudioFixture, while ducking and button clicks need the full scene and its screens
 * controller.
 */
using BarrelDeck.Platform;

namespace BarrelDeck.Game.Tests;

/// <summary>The mix the sound player makes: each kind of sound at its level, the music under a pause
/// and the options, the interface's sounds, and lightning that comes many times at once.</summary>
public sealed class MixTests
{
    [Theory]
    [InlineData("jump", CueClass.Frequent)]
    [InlineData("run", CueClass.Frequent)]
    [InlineData("barrel_remove_row", CueClass.Impact)]
    [InlineData("falling_barbell", CueClass.Impact)]
    [InlineData("freeze_start", CueClass.Impact)]
    [InlineData("dynamite", CueClass.Big)]
    [InlineData("Chest", CueClass.Big)]
    [InlineData("combo4", CueClass.Big)]
    [InlineData("new_record", CueClass.Big)]
    [InlineData("Korvan_Hurt2", CueClass.Voice)]
    [InlineData("ui_click", CueClass.Ui)]
    public void EachClipPlaysAtItsClassLevelTimesTheEffectsVolume(string clip, CueClass cue)
    {
        var audio = new AudioFixture();
        audio.Player.setVolume(0.5f);
        // The clip name serves as the source key too, so the source can be fetched by it below.
        audio.Player.play(clip, clip);
        var source = audio.Source(clip);
        Assert.Equal(cue, MixLevels.ClassOf(clip));
        Assert.Equal(MixLevels.Gain(cue), source.Level, 5);
        Assert.Equal(0.5f, source.Volume);
    }

    [Fact]
    public void TheClassesKeepTheirOrder()
    {
        float Db(CueClass c) => MixLevels.Db(c);
        Assert.True(Db(CueClass.Impact) - Db(CueClass.Frequent) >= 3, "frequent cues sit several dB under impacts");
        Assert.True(Db(CueClass.Big) - Db(CueClass.Frequent) >= 6, "the jump sits 6 dB or more under a sunk row");
        Assert.True(Db(CueClass.Big) > Db(CueClass.Impact), "the big moments stand over the impacts");
        // The voice against the music at the first run's music volume (0.3).
        float music = MixLevels.MusicDb + 20 * MathF.Log10(0.3f);
        // A volume of 0.3 is about -10.5 dB, so the voice may sit at most about 4.5 dB below
        // MusicDb.
        Assert.True(Db(CueClass.Voice) - music >= 6, "the voice stands clear of the music");
        Assert.True(Db(CueClass.Ui) < Db(CueClass.Impact), "the interface stays under the game's impacts");
    }

    /// <summary>
    /// The music's level when nothing ducks it. Its volume setting is not part of it.
    /// </summary>
    private static float Full => MixLevels.DbToGain(MixLevels.MusicDb);

    /// <summary>
    /// Decibels are added before the conversion, so the duck multiplies the full level by a fixed
    /// factor.
    /// </summary>
    private static float Ducked => MixLevels.DbToGain(MixLevels.MusicDb + MixLevels.MusicDuckDb);

    [Fact]
    public void TheMusicDucksUnderThePauseAndTheOptionsAndComesUpWhileItsSliderMoves()
    {
        var g = GameScene.Playing();
        var music = g.Field.audioPlayer.themeMusic;
        Assert.Equal(Full, music.Level, 3);

        g.Ui.setOptionsViewVisible(true);
        g.Run.StepSeconds(1);
        Assert.True(music.IsPlaying);
        Assert.Equal(Ducked, music.Level, 3);

        // The slider moved: the music is heard at its new level for a moment, with a tick.
        g.Ui.musicSlider.Value = 0.5f;
        g.Run.StepSeconds(0.8);
        // 0.8 s after the slider moved the music is still up; 2 s later, with the options still
        // open, it must be down again.
        Assert.Equal(Full, music.Level, 3);
        Assert.Equal(0.5f, music.Volume);
        Assert.Contains(g.Run.Scene.RequireService<AudioEngine>().Played, p => p.Clip == "ui_tick");
        g.Run.StepSeconds(2);
        Assert.Equal(Ducked, music.Level, 3);

        g.Ui.setOptionsViewVisible(false);
        g.Run.StepSeconds(1);
        Assert.Equal(Full, music.Level, 3);

        // A pause ducks it too, and the effects slider's tick sounds in the pause at the new volume.
        g.Ui.pauseOnClick();
        g.Run.StepSeconds(1);
        Assert.Equal(Ducked, music.Level, 3);
        var engine = g.Run.Scene.RequireService<AudioEngine>();
        // Emptied so that the single entry expected below can only be the slider's tick.
        engine.ClearPlayed();
        g.Ui.soundEffectsSlider.Value = 0.4f;
        // No frame is stepped in between: setting the slider must start the tick at once, pause or
        // not, already at the new 0.4.
        var tick = Assert.Single(engine.Played);
        Assert.Equal(("ui_tick", 0.4f), (tick.Clip, tick.Volume));
    }

    [Fact]
    public void MenuButtonsClickEvenInAPauseWhileTheJumpAndSkillButtonsDoNot()
    {
        var g = GameScene.Playing();
        var engine = g.Run.Scene.RequireService<AudioEngine>();
        g.Ui.pauseOnClick();
        engine.ClearPlayed();
        g.Ui.restart.Click();
        Assert.Contains(engine.Played, p => p.Clip == "ui_click");

        g.Run.StepSeconds(0.5);
        engine.ClearPlayed();
        g.Ui.jump.Click();
        g.Ui.dynamite.Click();
        Assert.DoesNotContain(engine.Played, p => p.Clip == "ui_click");
        // The dynamite sound proves that the skill button did act, so the missing click is not
        // just a dead button.
        Assert.Contains(engine.Played, p => p.Clip == "dynamite");
    }

    [Fact]
    public void LightningStrikesVaryInPitchAtMostThreeSoundTogetherAndACrowdedOneComesInLower()
    {
        var audio = new AudioFixture(seed: 3);
        var player = audio.Player;
        for (int i = 0; i < 4; i++)
        {
            player.PlayVaried(AudioClips.Lighting);
            audio.Run.StepSeconds(0.3);
        }
        var strikes = audio.Played.Where(p => p.Clip == "lighting").ToList();
        // Strikes come 0.3 s apart and last over 1.3 s even at the highest pitch, so the first
        // three still sound when the fourth arrives. With three sources at most, it takes over the
        // one that started first.
        Assert.Equal(["lighting", "lighting 2", "lighting 3", "lighting"], strikes.Select(p => p.SourceName));
        Assert.All(strikes, p => Assert.InRange(p.Pitch, 0.84f, 1.14f));
        Assert.True(strikes.Select(p => p.Pitch).Distinct().Count() >= 3, "the strikes differ in pitch");
        // A strike 0.3 s after the last one is not crowded and keeps the full level of its class.
        Assert.Equal(MixLevels.Gain(CueClass.Big), audio.Source("lighting").Level, 5);

        // Two strikes in one frame: the second comes in 6 dB down.
        player.PlayVaried(AudioClips.Lighting);
        player.PlayVaried(AudioClips.Lighting);
        Assert.Equal(MixLevels.Gain(CueClass.Big), audio.Source("lighting 2").Level, 5);
        // Half the gain is about 6 dB less. The rotation goes on from before, so this pair lands
        // on sources 2 and 3.
        Assert.Equal(MixLevels.Gain(CueClass.Big) * 0.5f, audio.Source("lighting 3").Level, 5);
    }
}
