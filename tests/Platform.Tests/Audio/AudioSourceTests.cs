/*
 * Plays tone clips through an AudioSource on a headless scene and checks its state, its position
 * and the engine's list of played sounds. AudioFixtures.Speaker supplies the scene and source for
 * most tests. Play takes effect at once, while positions and delays move only as the runner steps,
 * so expected times are frame counts divided by 60.
 */
namespace BarrelDeck.Platform.Tests;

/// <summary>Sources on the headless backend, which keeps time from the clock: 60 frames a second.</summary>
public sealed class AudioSourceTests
{
    private const float Frame = 1f / 60;

    [Fact]
    public void PositionCanBeSetBeforeTheStartAndSeekedWhilePlaying()
    {
        var (runner, source) = AudioFixtures.Speaker(AudioFixtures.Tone("theme", 2));
        source.Time = 0.5f;
        source.Play();
        runner.Step(30);
        Assert.Equal(1.0f, source.Time, 3);

        // Leaves 0.25 s of the two-second clip, which is 15 frames: still playing after 14, over
        // after one more, and then back at position 0.
        source.Time = 1.75f;
        runner.Step(14);
        Assert.True(source.IsPlaying);
        runner.Step(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        var played = runner.Engine().Played.Single();
        // The record keeps the position the sound began from. The later seek neither changes it
        // nor adds another record.
        Assert.Equal(0.5, played.StartPosition, 6);
    }

    [Fact]
    public void PlayOnASoundingSourceStartsAgainAndStopForgetsThePosition()
    {
        var (runner, source) = AudioFixtures.Speaker(AudioFixtures.Tone("jump", 2));
        source.Play();
        runner.Step(30);
        source.Play();
        Assert.Equal(0f, source.Time);

        // The position set here is dropped by Stop, so the next Play begins at 0 and not at 1.2 s.
        source.Time = 1.2f;
        source.Stop();
        source.Play();
        Assert.Equal(0f, source.Time);
        Assert.Equal(3, runner.Engine().Played.Count);
    }

    [Fact]
    public void ALoopingClipWrapsAndPitchScalesHowFastAClipRunsOut()
    {
        var (runner, source) = AudioFixtures.Speaker(AudioFixtures.Tone("run", 0.5f));
        source.Loop = true;
        source.Play();
        runner.Step(45);
        Assert.True(source.IsPlaying);
        // 45 frames are 0.75 s, which wraps once in a clip of 0.5 s.
        Assert.Equal(0.25f, source.Time, 3);

        source.Loop = false;
        source.Clip = AudioFixtures.Tone("fart", 1);
        // At double pitch the one-second clip is over in 30 frames. Time counts seconds of the
        // clip, so it moves two frames' worth with each step.
        source.Pitch = 2;
        source.Play();
        runner.Step(29);
        Assert.True(source.IsPlaying);
        Assert.Equal(29 * Frame * 2, source.Time, 3);
        runner.Step(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(2f, runner.Engine().Played[^1].Pitch);
    }

    [Fact]
    public void AssigningAnotherClipStopsTheSourceAndKeepsAPositionSetWhileStopped()
    {
        var (runner, source) = AudioFixtures.Speaker(AudioFixtures.Tone("a", 1));
        source.Play();
        runner.Step(6);
        source.Clip = AudioFixtures.Tone("b", 1);
        Assert.False(source.IsPlaying);
        Assert.Equal("b", source.ClipName);

        // A position set while stopped belongs to the source and not to the clip, so it survives
        // the next assignment.
        source.Time = 0.4f;
        source.Clip = AudioFixtures.Tone("c", 1);
        source.Play();
        Assert.Equal(0.4f, source.Time, 4);
    }

    [Fact]
    public void ADelayedStartCountsGameTimeAndStandsStillAtTimeScaleZero()
    {
        var (runner, source) = AudioFixtures.Speaker(AudioFixtures.Tone("Korvan_GameOver1", 1));
        var played = runner.Engine().Played;
        runner.Step(6);
        source.PlayDelayed(1.0f);
        // A source waiting for its delayed start already counts as playing, though nothing has
        // been recorded yet.
        Assert.True(source.IsPlaying);

        runner.Step(30);
        runner.Clock.TimeScale = 0;
        // These 120 frames pass in real time only and use up none of the delay.
        runner.Step(120);
        Assert.Empty(played);
        Assert.Equal(0f, source.Time);

        runner.Clock.TimeScale = 1;
        runner.Step(29);
        Assert.Empty(played);
        runner.Step(1);
        var start = Assert.Single(played);
        // The frame is 6 + 30 + 120 + 30 = 186. Game time leaves out the 120 frozen frames, 66/60
        // = 1.1 s, while real time includes them, 186/60 = 3.1 s.
        Assert.Equal(186, start.Frame);
        Assert.Equal(1.1, start.GameTime, 4);
        Assert.Equal(3.1, start.RealTime, 4);
    }

    [Fact]
    public void PausingHoldsTheSoundOrTheWaitAndResumingContinuesIt()
    {
        var (runner, source) = AudioFixtures.Speaker(AudioFixtures.Tone("drinking", 1));
        source.Play();
        runner.Step(12);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        runner.Step(60);
        Assert.Equal(0.2f, source.Time, 4);
        source.Resume();
        runner.Step(12);
        Assert.Equal(0.4f, source.Time, 4);

        // Half a second is 30 frames: 15 pass before the pause and 15 after it, and the 100 paused
        // ones do not count.
        source.PlayDelayed(0.5f);
        runner.Step(15);
        source.Pause();
        runner.Step(100);
        source.Resume();
        // Only the first Play is on record here; resuming a wait does not start the sound early.
        Assert.Single(runner.Engine().Played);
        runner.Step(15);
        Assert.Equal(2, runner.Engine().Played.Count);
    }

    [Fact]
    public void TheEnginePauseHoldsEverySourceAndDelayedStartUntilItIsLifted()
    {
        AudioSource? music = null, speech = null;
        var runner = new Headless.SceneRunner(scene =>
        {
            var o = scene.CreateObject("Audio");
            music = o.AddComponent<AudioSource>();
            music.Clip = AudioFixtures.Tone("theme", 10);
            music.Loop = true;
            music.PlayOnStart = true;
            speech = o.AddComponent<AudioSource>();
            speech.Clip = AudioFixtures.Tone("Korvan_Ahoy1", 1);
        });
        var engine = runner.Engine();
        // Lets the music start through PlayOnStart. It is still at position 0 after this step, so
        // its time below is counted from here.
        runner.Step(1);
        // The delay is 15 frames, of which 6 pass before the engine's pause and 9 after it.
        speech!.PlayDelayed(0.25f);
        runner.Step(6);

        engine.Paused = true;
        runner.Step(120);
        Assert.Equal(6 * Frame, music!.Time, 4);
        // Only the theme has started; the speech is still waiting.
        Assert.Single(engine.Played);
        Assert.True(music.IsPlaying, "a source keeps its own state under the engine's pause");

        engine.Paused = false;
        runner.Step(9);
        Assert.Equal(["theme", "Korvan_Ahoy1"], engine.Played.Select(p => p.Clip));
        Assert.Equal(15 * Frame, music.Time, 4);
        Assert.True(music.IsPlaying && speech.IsPlaying);
    }

    [Fact]
    public void RecordsSayWhichClipOnWhichSourceHowLoudAndWhen()
    {
        var (runner, source) = AudioFixtures.Speaker(AudioFixtures.Tone("Chest", 1));
        source.Name = "Chest";
        source.Volume = 0.394f;
        source.Pitch = 0.4f;
        runner.Step(3);
        source.Play();

        var p = Assert.Single(runner.Engine().Played);
        // Taken without a step after Play, so the record must be written by the call itself, with
        // frame 3 and the source's settings at that moment.
        Assert.Equal(("Chest", "Chest", 0.394f, 0.4f, false, 3L), (p.Clip, p.SourceName, p.Volume, p.Pitch, p.Loop, p.Frame));
        Assert.Same(source, p.Source);
        Assert.Equal(3 * Frame, p.GameTime, 5);
    }

    [Fact]
    public void ACopiedSourceIsSilentAndIndependentOfItsTemplate()
    {
        var (runner, source) = AudioFixtures.Speaker(AudioFixtures.Tone("football", 1));
        source.Play();
        // Copied while the template is sounding: the clip comes along, the playing state does not.
        var copy = runner.Scene.Instantiate(source.Owner).GetComponent<AudioSource>()!;
        Assert.False(copy.IsPlaying);
        Assert.Equal("football", copy.ClipName);

        copy.Play();
        runner.Step(6);
        source.Stop();
        Assert.True(copy.IsPlaying);
        // The copy has run for 6/60 = 0.1 s, and stopping the template did not touch it.
        Assert.Equal(0.1f, copy.Time, 4);
    }
}
