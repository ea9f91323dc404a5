using BarrelDeck.Platform;

namespace BarrelDeck.Game.Tests.Screens;

/// <summary>What is still going on when the last health goes ends with the game: nothing of it plays
/// on over the game-over view or reaches the next game.</summary>
public sealed class GameOverEffectsTests
{
    private const float MusicLevel = 0.3f;

    private static SkyFeedback Sky(GameScene g) => g.Run.Scene.Find("Feedback")!.GetComponent<SkyFeedback>()!;

    private static HowToPlay Lessons(GameScene g) => g.Run.Scene.Find("HowToPlay")!.GetComponent<HowToPlay>()!;

    private static HeartEmitter Emitter(GameScene g) => g.Run.Scene.Find("HeartEmitter")!.GetComponent<HeartEmitter>()!;

    private static bool Frozen(GameScene g) =>
        g.Field.freezeTimeMultiplayer != 1 || g.Ui.themeMusic.Pitch != 1 || g.Ui.themeMusic.Volume != MusicLevel
        || Sky(g).freezeTint.Enabled || Sky(g).freezeTimer.ActiveSelf;

    /// <summary>Each effect: how it is started in a game, and whether it is still to be seen or heard.</summary>
    private static readonly Dictionary<string, (Action<GameScene> Start, Func<GameScene, bool> Lingers)> s_effects = new()
    {
        ["a freeze with 10 s left"] = (g => { g.Ui.freezeTimeOnClick(); g.Run.StepSeconds(8); }, Frozen),
        // Inside the last moment of a freeze, whose end would otherwise sound as a freeze running out.
        ["a freeze running out at the fatal hit"] = (g => { g.Ui.freezeTimeOnClick(); g.Run.StepSeconds(17.9); }, Frozen),
        ["an armed double jump"] = (g => g.Ui.doubleJumpOnClick(), g => g.Ui.playerMovement.controller.doubleJumpEnabled || g.Ui.jumpParticles.IsEmitting),
        // The note the first skill used brings up ("∞: …"), up for five seconds of play.
        ["a lesson's note"] = (g => { Defaults.setHowToPlayValue(0); g.Ui.restartOnClick(); g.Run.Step(); g.Run.Tap(Key.D1); g.Run.StepSeconds(1); },
            g => Lessons(g).prompt.ActiveSelf && Lessons(g).shown == -2),
    };

    public static TheoryData<string> Effects => [.. s_effects.Keys];

    [Theory]
    [MemberData(nameof(Effects))]
    public void GameOverEndsItAtOnceAndTheNextGameStartsWithoutIt(string effect)
    {
        var (start, lingers) = s_effects[effect];
        var g = GameScene.Playing();
        g.HoldSpawner();
        g.MoveHeroOffTheGrid();
        g.Ui.musicSlider.Value = MusicLevel;
        start(g);
        g.Run.Step();
        Assert.True(lingers(g), "the effect did not start");

        var audio = g.Run.Scene.RequireService<AudioEngine>();
        audio.ClearPlayed();
        while (g.Ui.healthInt > 0) g.Ui.decreaseHealth();
        g.Run.Step();
        Assert.False(lingers(g), "still on as the game ends");
        g.Run.StepSeconds(20);
        Assert.False(lingers(g), "back on over the game-over view");
        Assert.DoesNotContain(audio.Played, p => p.Clip == AudioClips.FreezeEnd.Value);

        g.Ui.restartOnClick();
        g.Run.StepSeconds(0.5);
        Assert.False(lingers(g), "carried into the next game");
    }

    /// <summary>A viewer's skill that comes due after the game has ended does nothing: no freeze over the
    /// game-over view, no health back for the fallen hero, no row blown up.</summary>
    [Fact]
    public void AViewersSkillDueAfterTheGameEndedDoesNothing()
    {
        var g = GameScene.Playing();
        g.HoldSpawner();
        g.MoveHeroOffTheGrid();
        g.Ui.musicSlider.Value = MusicLevel;
        for (int c = 0; c < 3; c++) g.Place(c, 0);
        foreach (var effect in new[] { LiveEffect.FreezeTime, LiveEffect.Meal, LiveEffect.Dynamite }) Emitter(g).effects.TryAdd(effect, 1);
        while (g.Ui.healthInt > 0) g.Ui.decreaseHealth();
        g.Run.StepSeconds(2);
        Assert.Equal(0, Emitter(g).effects.Count);
        Assert.False(Frozen(g), "a freeze over the game-over view");
        Assert.Equal((0, "0"), (g.Ui.healthInt, g.Ui.health.Text));
        Assert.Equal(3, g.BarrelsInGrid());
    }
}
