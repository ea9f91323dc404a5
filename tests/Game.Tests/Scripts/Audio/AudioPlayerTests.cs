/*
 * Tests the sound player's handling of its sources: starting, restarting, cutting, delaying,
 * pausing, volumes and missing clips. Most tests drive an AudioFixture, whose effect and speech
 * clips last 1.5 s and whose music and sea last 30 s, and step it at 60 frames a second, so
 * positions can be worked out from frame counts. Sources are looked up by key in the player, while
 * the engine's record shows what was started, when and on which source. The last test uses the
 * full game scene instead, to follow a silent clip through a real jump.
 */
using BarrelDeck.Platform;

namespace BarrelDeck.Game.Tests;

public sealed class AudioPlayerTests
{
    /// <summary>
    /// The start positions, in seconds, that the run sound may choose from.
    /// </summary>
    private static readonly float[] s_runOffsets = [0f, 0.13f, 0.27f, 0.42f, 0.64f, 0.77f, 0.92f];

    [Fact]
    public void TheMusicAndTheSeaLoopFromTheStartAtTheFirstRunVolumes()
    {
        var audio = new AudioFixture();
        audio.Run.StepSeconds(40);

        foreach (var ambience in new[] { audio.Player.themeMusic, audio.Player.seaSound })
        {
            Assert.True(ambience.IsPlaying && ambience.Loop, ambience.ClipName);
            // The clips last 30 s, so after 40 s a loop stands 10 s into its second pass.
            Assert.InRange(ambience.Time, 9.9f, 10.1f);
        }
        Assert.Equal(0.3f, audio.Player.themeMusic.Volume);
        Assert.Equal(0.788f, audio.Player.seaSound.Volume, 5);
        // Two entries after 40 s also show that wrapping round is not recorded as a new start.
        Assert.Equal(["theme", "sea"], audio.Played.Select(p => p.Clip));
    }

    [Fact]
    public void StoredVolumesSetTheMusicTheSeaAndEveryEffect()
    {
        // The callback runs before the player is added to the scene, so the stored values are
        // already there when it starts.
        var audio = new AudioFixture(stored: () =>
        {
            Defaults.setMusicValue(0.6f);
            Defaults.setSoundEffectsValue(0.5f);
        });
        audio.Player.play(AudioClips.Jump);

        Assert.Equal(0.6f, audio.Player.themeMusic.Volume);
        // The sea follows the effects volume scaled by 0.788: 0.5 × 0.788 = 0.394.
        Assert.Equal(0.394f, audio.Player.seaSound.Volume, 5);
        Assert.Equal(0.5f, audio.Source("jump").Volume);
    }

    [Fact]
    public void TheSameEffectRestartsOnItsOneSourceWhileDifferentEffectsSoundTogether()
    {
        var audio = new AudioFixture();
        var player = audio.Player;
        player.play(AudioClips.Jump);
        audio.Run.Step(12);
        player.play(AudioClips.Jump);
        player.play(AudioClips.Fart);
        audio.Run.Step(6);

        Assert.Equal(["jump", "jump"], audio.PlayedOn("jump"));
        // Six frames after the second start is 0.1 s. Without the restart the source would stand
        // at 18 frames, 0.3 s.
        Assert.Equal(0.1f, audio.Source("jump").Time, 4);
        Assert.True(audio.Source("jump").IsPlaying && audio.Source("fart").IsPlaying);
        Assert.Equal(2, player.audioSources.Count);
    }

    [Fact]
    public void ANewLineCutsTheLineInProgressButAGameOverLineHasItsOwnSource()
    {
        var audio = new AudioFixture();
        var player = audio.Player;
        player.korvanSpeech(KorvanSpeech.Hurt);
        player.korvanSpeech(KorvanSpeech.Laugh);
        var speech = audio.Source(KorvanSpeechTable.SpeechSource);
        Assert.StartsWith("Korvan_Laugh", speech.ClipName, StringComparison.Ordinal);
        Assert.True(speech.IsPlaying);
        Assert.Equal(2, audio.PlayedOn(KorvanSpeechTable.SpeechSource).Length);

        audio.Run.Step(60);
        player.korvanSpeech(KorvanSpeech.Dead);
        player.korvanSpeech(KorvanSpeech.GameOver, 1);
        // A delay of 1 s is 60 frames: nothing has started after 59, and the next frame starts the
        // line.
        audio.Run.Step(59);
        Assert.Empty(audio.PlayedOn(KorvanSpeechTable.GameOverSource));
        audio.Run.Step(1);

        var dead = audio.Played.Single(p => p.Clip.StartsWith("Korvan_Dead", StringComparison.Ordinal));
        var over = audio.Played.Single(p => p.SourceName == KorvanSpeechTable.GameOverSource);
        Assert.StartsWith("Korvan_GameOver", over.Clip, StringComparison.Ordinal);
        Assert.Equal(1.0, over.GameTime - dead.GameTime, 4);
        // The dying line lasts 1.5 s and is only 1 s old here, so a shared source would have cut
        // it.
        Assert.True(speech.IsPlaying, "the dying line plays on under the game-over line");
    }

    [Fact]
    public void TheRunSoundStartsOnceAtAnOffsetAndPlaysAtLeastAQuarterSecond()
    {
        // Collects the offsets seen over 40 seeds; the final count requires all seven to turn up.
        var offsets = new HashSet<double>();
        for (ulong seed = 1; seed <= 40; seed++)
        {
            var audio = new AudioFixture(seed);
            var player = audio.Player;
            // The player is told to run in each of 90 frames, yet only one start may be recorded:
            // repeated calls leave the sound going.
            for (int i = 0; i < 90; i++) { player.runSound(true); audio.Run.Step(); }
            var run = Assert.Single(audio.Played, p => p.SourceName == "run");
            Assert.Equal(("run", true), (run.Clip, run.Loop));
            Assert.Contains(s_runOffsets, o => Math.Abs(o - run.StartPosition) < 1e-4);
            offsets.Add(Math.Round(run.StartPosition, 2));

            // Stopping the run and starting it again: the minimum time counts from the new start.
            player.runSound(false);
            Assert.False(audio.Source("run").IsPlaying);
            player.runSound(true);
            // 14 frames are 0.233 s, under the minimum, so the stop is ignored. Two more make
            // 0.267 s, and the repeated stop takes effect.
            audio.Run.Step(14);
            player.runSound(false);
            Assert.True(audio.Source("run").IsPlaying, "within 0.25 s of its start the run sound keeps going");
            audio.Run.Step(2);
            player.runSound(false);
            Assert.False(audio.Source("run").IsPlaying);
        }
        Assert.Equal(s_runOffsets.Length, offsets.Count);
    }

    [Fact]
    public void WhilePausedNothingNewStartsAndNothingIsLookedUpAndResumingContinues()
    {
        var audio = new AudioFixture(seed: 5);
        var player = audio.Player;
        player.play(AudioClips.Driking);
        audio.Run.Step(6);
        player.pauseAll();
        int before = audio.Played.Count;
        // The first number a fresh random with the same seed gives. The scene's random must still
        // give it at the end, which proves the paused speech call drew nothing.
        uint nextDraw = new GameRandom(5).NextUInt();

        // combo11 has no clip and would throw if it were looked up, so passing this line shows
        // that a paused player returns before the lookup.
        player.play(AudioClips.combo(11));
        player.play(AudioClips.Jump);
        player.play("x", "missing", 0);
        player.korvanSpeech(KorvanSpeech.HurtOrArr);
        player.runSound(true);
        audio.Run.Step(120);

        Assert.Equal(before, audio.Played.Count);
        // The refused calls must not leave sources behind either.
        Assert.Equal(["drinking"], player.audioSources.Keys);
        var all = new[] { audio.Source("drinking"), player.seaSound };
        Assert.All(all, s => Assert.True(s.IsPaused));
        Assert.True(player.themeMusic.IsPlaying, "the music ducks under a pause, it does not stop");
        Assert.Equal(0.1f, audio.Source("drinking").Time, 4);

        // Stopping and the volume still act while paused.
        player.stop(AudioClips.Choking);
        player.setVolume(0.2f);
        // Choking was never played; the stop call made its source, and the new volume reaches it
        // during the pause.
        Assert.Equal(0.2f, audio.Source("choking").Volume);

        player.unpauseAll();
        audio.Run.Step(6);
        Assert.All(all, s => Assert.True(s.IsPlaying));
        // 6 frames before the pause and 6 after it make 0.2 s; the 120 paused frames add nothing.
        Assert.Equal(0.2f, audio.Source("drinking").Time, 4);
        Assert.Equal(nextDraw, audio.Run.Scene.Random.NextUInt());
    }

    [Fact]
    public void SettingTheVolumeReachesEverySourceNowAndLaterAndTheSeaScaledButNotTheMusic()
    {
        var audio = new AudioFixture();
        var player = audio.Player;
        player.play(AudioClips.Eat);
        player.korvanSpeech(KorvanSpeech.Aye);
        player.themeMusic.Volume = 0.7f;

        player.setVolume(0.5f);
        player.play(AudioClips.Football);

        Assert.All(player.audioSources.Values, s => Assert.Equal(0.5f, s.Volume));
        // One each for eat, speech and football. Football was first played after the volume change
        // and must take the new value.
        Assert.Equal(3, player.audioSources.Count);
        Assert.Equal(0.394f, player.seaSound.Volume, 5);
        Assert.Equal(0.7f, player.themeMusic.Volume);
        Assert.Equal(0.5f, audio.Played.Single(p => p.Clip == "football").Volume);
    }

    [Fact]
    public void AClipThatIsNotLoadedRaisesTheErrorKeepsTheSourceAndIsLoggedFromACallback()
    {
        var audio = new AudioFixture(extra: (scene, player) =>
            scene.CreateObject("Announcer").AddComponent<Announcer>().player = player);
        var player = audio.Player;

        var e = Assert.Throws<KeyNotFoundException>(() => player.play(AudioClips.combo(11)));
        Assert.Equal("AudioClip not found 'combo11', check if it is exists and connected;", e.Message);
        // The source is made before the clip is looked up, so its key remains after the error.
        Assert.True(player.audioSources.ContainsKey("combo11"));
        // Names are case-sensitive: the loaded clip is "Chest".
        Assert.Throws<KeyNotFoundException>(() => player.getAudioClip("chest"));

        audio.Run.Step(2);
        // One error for each of the two frames. The error thrown above was caught by the test and
        // is not in the log.
        Assert.Equal(2, audio.Run.LogLines.Count("AudioClip not found 'combo11', check if it is exists and connected;"));
        Assert.Equal(2, audio.PlayedOn("combo1").Length);
        Assert.False(audio.Run.Scene.Find("Announcer")!.GetComponent<Announcer>()!.after);
    }

    [Fact]
    public void ACatalogueClipWhoseFileIsGonePlaysAsSilenceWithOneWarning()
    {
        var g = GameScene.Playing();
        var audio = g.Field.audioPlayer;
        var clips = audio.clips.Where(c => c.Name is not ("jump" or "Korvan_Hurt3")).ToList();
        // The scene may have logged warnings of its own while loading, so only the increase is
        // counted.
        int warnings = g.Run.LogLines.Lines.Count(l => l.Level == LogLevel.Warning);
        AudioBuilder.AddSilenceForMissing(g.Run.Scene, clips);
        Assert.Equal(audio.clips.Count, clips.Count);
        Assert.Equal(2, g.Run.LogLines.Lines.Count(l => l.Level == LogLevel.Warning) - warnings);
        Assert.Contains(g.Run.LogLines.Lines, l => l.Line == "sound 'jump' is missing from the sounds folder; it plays as silence");
        audio.clips = clips;
        // The hero still jumps: the silent clip plays and the jump goes on to the controller.
        float y = g.Hero.Transform.Position.Y;
        g.Run.StepSeconds(0.5);
        g.Run.Tap(Key.Space);
        g.Run.StepSeconds(0.25);
        Assert.True(g.Hero.Transform.Position.Y > y + 0.3f, "the hero did not jump");
        // An error from play would leave the frame callback early, as in Announcer, and be logged
        // here.
        Assert.DoesNotContain(g.Run.LogLines.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>Announces a combo the scene has no clip for, then one it has, every frame.</summary>
    private sealed class Announcer : Component, IFrameStep
    {
        public AudioPlayer player = null!;
        /// <summary>
        /// Stays false as long as the missing clip's error ends OnFrame before this is set.
        /// </summary>
        public bool after;

        public void OnFrame()
        {
            player.play(AudioClips.combo(1));
            player.play(AudioClips.combo(11));
            after = true;
        }
    }
}
