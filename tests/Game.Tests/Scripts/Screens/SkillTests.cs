/*
 * Exercises the four skills of the game screen: when a press is accepted, what it changes, and
 * when its cooldown ends. Each test builds its own GameScene, sends presses as direct handler
 * calls, key taps or pad state, then steps game time and reads timers, button state, sounds and
 * haptic requests. Buttons are redrawn by a frame, so a test steps once after changing a timer or
 * the health before it trusts Interactable. Timings are checked in pairs, just before and just
 * after the expected moment.
 */
using BarrelDeck.Platform;

namespace BarrelDeck.Game.Tests.Screens;

public sealed class SkillTests
{
    /// <summary>
    /// The cast works because the test scene registers a recording IHaptics; an accepted press
    /// leaves one request in it, which is how the tests tell accepted from refused.
    /// </summary>
    private static RecordingHaptics Haptics(GameScene g) => (RecordingHaptics)g.Run.Scene.RequireService<IHaptics>();

    private static UiButton Button(UIActions ui, string skill) => skill switch
    {
        "dynamite" => ui.dynamite,
        "doubleJump" => ui.doubleJump,
        "freezeTime" => ui.freezeTime,
        _ => ui.meat,
    };

    /// <summary>
    /// Calls the click handler directly, so a disabled button does not stop it and a refusal has to
    /// come from the handler's own check. Names outside the three listed cases go to the meal, as
    /// in Button.
    /// </summary>
    private static void Press(UIActions ui, string skill)
    {
        switch (skill)
        {
            case "dynamite": ui.dynamiteOnClick(); break;
            case "doubleJump": ui.doubleJumpOnClick(); break;
            case "freezeTime": ui.freezeTimeOnClick(); break;
            default: ui.meatOnClick(); break;
        }
    }

    /// <summary>
    /// The order is shared with s_pad and with the integer column of Cooldowns: index 2, for
    /// example, is D3, pad B and freezeTime. Reordering one without the others would press the
    /// wrong skill.
    /// </summary>
    private static readonly Key[] s_keys = [Key.D1, Key.D2, Key.D3, Key.D4];
    private static readonly PadButton[] s_pad = [PadButton.Y, PadButton.A, PadButton.B, PadButton.X];

    /// <summary>Each skill's timer that a press starts, and how long until its button is enabled again.</summary>
    public static TheoryData<string, int, float> Cooldowns => new()
    {
        { "dynamite", 0, 60 },
        { "doubleJump", 1, 20 },
        { "freezeTime", 2, 90 },
        { "meat", 3, 45 },
    };

    [Theory]
    [MemberData(nameof(Cooldowns))]
    public void APressDimsTheButtonRefusesUntilTheCooldownEndsAndTheShortcutIsTheSame(string skill, int index, float cooldown)
    {
        var g = new GameScene();
        g.HoldSpawner();
        // The meal is refused at full health, which is 3, so its row needs a lost point; the other
        // skills don't depend on it.
        g.Ui.healthInt = 2;
        // Drops whatever was requested during setup, so the counts below cover only this test's
        // presses.
        Haptics(g).Clear();
        g.Run.Tap(s_keys[index]);
        Assert.Equal([HapticFeedback.LightImpact], Haptics(g).Requests);
        // The shortcuts come last in the frame: the button shows the cooldown from the next one.
        g.Run.Step();
        var button = Button(g.Ui, skill);
        Assert.False(button.Interactable);
        // The dimmed look: every image at half alpha except those tagged like the shadow (the shadow
        // itself, the hover glow and the cooldown's own shading), which dimming leaves alone.
        var images = new List<UiImage>();
        button.Owner.GetComponentsInChildren(images);
        var shadow = button.Owner.FindChild("Shadow")!.GetComponent<UiImage>()!;
        images.RemoveAll(i => i.Tag == UIActions.ShadowTag);
        Assert.NotEmpty(images);
        Assert.All(images, i => Assert.Equal(0.5f, i.Color.A));
        Assert.Equal(0.55f, shadow.Color.A);

        // One second before the end, for instance 59 of dynamite's 60, both the handler and the
        // key are tried. The single recorded request is still the first one, so neither got
        // through.
        g.Run.StepSeconds(cooldown - 1);
        Press(g.Ui, skill);
        g.Run.Tap(s_keys[index]);
        Assert.Single(Haptics(g).Requests);
        Assert.False(button.Interactable);

        g.Run.StepSeconds(1.1);
        // The meal's cast has healed the player back to 3 during the 45 second wait, and full
        // health alone would keep the button disabled.
        if (skill == "meat") g.Ui.healthInt = 2;
        g.Run.Step();
        Assert.True(button.Interactable);
        Assert.All(images, i => Assert.Equal(1f, i.Color.A));
        Assert.Equal(0.55f, shadow.Color.A);
        // The pad state is injected for a single frame and the hook then removed. The second
        // haptic request shows that the pad shortcut was accepted once the cooldown was over.
        g.Run.BeforeFrame = input =>
        {
            input.PadConnected = true;
            input.SetPad(s_pad[index], true);
        };
        g.Run.Step();
        g.Run.BeforeFrame = null;
        Assert.Equal(2, Haptics(g).Requests.Count);
    }

    [Fact]
    public void PadButtonsCountOnlyWithAPadConnected()
    {
        var g = new GameScene();
        // PadConnected is left unset here, the only difference from the pad press that is accepted
        // in the cooldown test.
        g.Run.BeforeFrame = input => input.SetPad(PadButton.Y, true);
        g.Run.Step();
        Assert.Equal(0, g.Ui.dynamiteCooldown);
    }

    [Fact]
    public void ClickingADimmedButtonDoesNothing()
    {
        var g = new GameScene();
        g.Ui.dynamiteOnClick();
        g.Run.Step();
        float left = g.Ui.dynamiteCooldown;
        // Goes through the button itself rather than the handler. No frame runs between the two
        // readings, so they must be equal; an accepted press would put the timer back to 60.
        g.Ui.dynamite.Click();
        Assert.Equal(left, g.Ui.dynamiteCooldown);
    }

    [Fact]
    public void DynamiteBlowsUpTheBottomRowOnceAndKeyOneIsRefusedDuringTheCooldown()
    {
        var g = new GameScene();
        g.HoldSpawner();
        for (int c = 0; c < 4; c++) g.Place(c, 0);
        g.Place(0, 1);
        g.Run.Tap(Key.D1);
        // Column 1 had nothing above its barrel, unlike column 0, so its cell being empty shows
        // the blast without a barrel from above confusing the result.
        Assert.Null(g.Cell(1, 0).box);
        g.Run.StepSeconds(1);
        g.Place(5, 0);
        g.Run.Tap(Key.D1);
        g.Ui.dynamiteOnClick();
        Assert.NotNull(g.Cell(5, 0).box);
        // About a second has gone from 60. Had the second tap or the direct call been accepted,
        // the timer would be back at 60 and outside this range.
        Assert.InRange(g.Ui.dynamiteCooldown, 58.5f, 59.1f);
    }

    [Fact]
    public void AnUnusedDoubleJumpLapsesAfterTwentySeconds()
    {
        var g = new GameScene();
        g.Ui.doubleJumpOnClick();
        Assert.True(g.Ui.playerMovement.controller.doubleJumpEnabled);
        Assert.True(g.Ui.jumpParticles.IsEmitting);
        Assert.Equal(20, g.Ui.doubleJumpCooldown);
        // 19.9 and then 20.1 seconds bracket the end: the unused jump, its particles and the
        // cooldown all finish together.
        g.Run.StepSeconds(19.9);
        Assert.True(g.Ui.playerMovement.controller.doubleJumpEnabled);
        g.Run.StepSeconds(0.2);
        Assert.False(g.Ui.playerMovement.controller.doubleJumpEnabled);
        Assert.False(g.Ui.jumpParticles.IsEmitting);
        Assert.True(g.Ui.doubleJump.Interactable);
    }

    /// <summary>
    /// 0.3 rising to 0.501 is a factor of 1.67. The same factor would take 0.7 to 1.169, so the
    /// second row covers the ceiling of 1.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.501f)]
    [InlineData(0.7f, 1.0f)]
    public void FreezeSlowsTheFieldAndTheMusicFor18SecondsAndCoolsDownFor90(float music, float frozenVolume)
    {
        var g = new GameScene();
        g.HoldSpawner();
        g.Ui.musicSlider.Value = music;
        g.Field.speedLevel = 0.5f;
        g.Ui.freezeTimeOnClick();
        Assert.Equal(0.9f, g.Field.speedLevel, 5);
        Assert.Equal(3f, g.Field.freezeTimeMultiplayer);
        Assert.Equal(frozenVolume, g.Ui.themeMusic.Volume, 5);
        Assert.Equal(0.4f, g.Ui.themeMusic.Pitch, 5);

        g.Run.StepSeconds(17.9);
        Assert.Equal((3f, 0.4f), (g.Field.freezeTimeMultiplayer, g.Ui.themeMusic.Pitch));
        g.Run.StepSeconds(0.2);
        Assert.Equal((1f, 1f), (g.Field.freezeTimeMultiplayer, g.Ui.themeMusic.Pitch));
        Assert.Equal(music, g.Ui.themeMusic.Volume, 5);
        // The raised speed level outlasts the freeze; only the multiplier, pitch and volume go
        // back.
        Assert.Equal(0.9f, g.Field.speedLevel, 5);
        Assert.False(g.Ui.freezeTime.Interactable);
        // 18.1 seconds have passed, so this reaches 89.8 and the next step 90.2, either side of
        // the 90 second cooldown.
        g.Run.StepSeconds(90 - 18.1 - 0.2);
        Assert.False(g.Ui.freezeTime.Interactable);
        g.Run.StepSeconds(0.4);
        Assert.True(g.Ui.freezeTime.Interactable);
    }

    [Fact]
    public void MovingTheMusicSliderDuringAFreezeSetsThePlainVolumeAndKeepsTheSlowPitch()
    {
        var g = new GameScene();
        g.Ui.musicSlider.Value = 0.3f;
        g.Ui.freezeTimeOnClick();
        g.Run.Step();
        // Setting the slider writes its value straight to the music, so 0.2 is expected without
        // the freeze's boost, while the pitch stays at 0.4.
        g.Ui.musicSlider.Value = 0.2f;
        Assert.Equal((0.2f, 0.4f), (g.Ui.themeMusic.Volume, g.Ui.themeMusic.Pitch));
    }

    [Fact]
    public void TheMealIsRefusedAtFullHealthAndHealsAfterThreeSecondsOfStandingStill()
    {
        var g = new GameScene();
        g.HoldSpawner();
        g.Run.Step();
        Assert.False(g.Ui.meat.Interactable);
        g.Ui.meatOnClick();
        Assert.Equal(0, g.Ui.healingCooldown);

        g.Ui.decreaseHealth();
        g.Run.Step();
        Assert.True(g.Ui.meat.Interactable);
        g.Ui.meatOnClick();
        // Cast and cooldown start on the same press, so the cooldown is already running while the
        // player waits to be healed.
        Assert.Equal((3f, 45f), (g.Ui.healingCast, g.Ui.healingCooldown));
        g.Run.StepSeconds(1.5);
        Assert.True(g.Ui.slider.Owner.ActiveSelf);
        // The slider shows the share of the cast that is done: 1.5 of 3 seconds is about 0.5.
        Assert.InRange(g.Ui.slider.Value, 0.45f, 0.55f);
        Assert.Equal(2, g.Ui.healthInt);
        g.Run.StepSeconds(1.6);
        Assert.Equal((3, "3"), (g.Ui.healthInt, g.Ui.health.Text));
        Assert.False(g.Ui.slider.Owner.ActiveSelf);
        Assert.Equal(0f, g.Ui.slider.Value);
        Assert.True(g.Field.audioPlayer.audioSources["drinking_end"].IsPlaying);
    }

    [Fact]
    public void MovingDuringTheCastChokesGivesNoHealthAndKeepsTheCooldown()
    {
        var g = new GameScene();
        g.HoldSpawner();
        g.Run.StepSeconds(0.5);
        g.Ui.decreaseHealth();
        g.Ui.meatOnClick();
        g.Run.StepSeconds(1);
        g.Run.Hold(Key.Right);
        g.Run.StepSeconds(0.2);
        g.Run.Release(Key.Right);
        Assert.Equal(0, g.Ui.healingCast);
        Assert.False(g.Ui.slider.Owner.ActiveSelf);
        Assert.True(g.Field.audioPlayer.audioSources["choking"].IsPlaying);
        Assert.False(g.Field.audioPlayer.audioSources["drinking"].IsPlaying);
        // Well past the moment the cast would have ended, so a heal that was merely delayed would
        // show up here.
        g.Run.StepSeconds(3);
        Assert.Equal(2, g.Ui.healthInt);
        // 4.2 seconds have passed since the press; this brings it to 44.8 and the next step to
        // 45.1. Health is still 2, so only the cooldown holds the button back.
        g.Run.StepSeconds(45 - 4.4);
        Assert.False(g.Ui.meat.Interactable);
        g.Run.StepSeconds(0.3);
        Assert.True(g.Ui.meat.Interactable);
    }

    [Fact]
    public void RestartingMidCastGivesNoHealth()
    {
        var g = new GameScene();
        g.HoldSpawner();
        g.Ui.decreaseHealth();
        g.Ui.meatOnClick();
        g.Run.StepSeconds(1);
        g.Ui.restartOnClick();
        // The restart refilled health to 3, where a leftover heal could not be seen. Taking a
        // point makes one visible, and four seconds exceed the two left of the old cast.
        g.Ui.decreaseHealth();
        g.Run.StepSeconds(4);
        Assert.Equal(2, g.Ui.healthInt);
    }

    [Theory]
    [InlineData("paused")]
    [InlineData("dead")]
    public void EverySkillIsRefusedWhilePausedAndAtZeroHealth(string state)
    {
        var g = new GameScene();
        g.HoldSpawner();
        // Takes a point first so that the paused case cannot pass merely because the meal is
        // refused at full health; the dead case then removes the other two.
        g.Ui.decreaseHealth();
        if (state == "paused") g.Ui.pauseOnClick();
        else { g.Ui.decreaseHealth(); g.Ui.decreaseHealth(); }
        Haptics(g).Clear();
        foreach (var skill in new[] { "dynamite", "doubleJump", "freezeTime", "meat" }) Press(g.Ui, skill);
        foreach (var key in s_keys) g.Run.Tap(key);
        Assert.Equal([0f, 0f, 0f, 0f, 0f, 0f], ScreenFlowTests.Timers(g.Ui));
        Assert.Empty(Haptics(g).Requests);
        Assert.False(g.Ui.playerMovement.controller.doubleJumpEnabled);
    }

    [Fact]
    public void WhilePausedEveryTimerStandsStill()
    {
        var g = new GameScene();
        g.HoldSpawner();
        g.Ui.decreaseHealth();
        foreach (var skill in new[] { "dynamite", "doubleJump", "freezeTime", "meat" }) Press(g.Ui, skill);
        g.Run.Step();
        // Taken after a running frame, so the timers are already counting when the pause comes,
        // and exact equality is expected five seconds later.
        var before = ScreenFlowTests.Timers(g.Ui);
        g.Ui.pauseOnClick();
        g.Run.StepSeconds(5);
        Assert.Equal(before, ScreenFlowTests.Timers(g.Ui));
    }

    [Fact]
    public void ShortcutsWorkOnTheMenuAndAGameStartClearsWhatTheySet()
    {
        var g = new GameScene(play: false);
        g.Run.Tap(Key.D1);
        g.Run.Tap(Key.D3);
        // Compared to one decimal because frames have passed since the key was tapped.
        Assert.Equal(60, g.Ui.dynamiteCooldown, 1);
        Assert.True(g.Ui.freezeTimeDuration > 17);
        Assert.True(g.Ui.mainMenu);
        g.Ui.playOnClick();
        Assert.Equal([0f, 0f, 0f, 0f, 0f, 0f], ScreenFlowTests.Timers(g.Ui));
        // The timers are read straight after the start, but the field's multiplier is read only
        // after a frame has run.
        g.Run.Step();
        Assert.Equal(1f, g.Field.freezeTimeMultiplayer);
    }

    [Fact]
    public void ShortcutsAreIgnoredWhileATextFieldHasTheKeyboard()
    {
        var g = new GameScene();
        var field = g.Run.Scene.CreateObject("Entry", g.Ui.gameUIPanel);
        field.AddComponent<UiElement>();
        var entry = field.AddComponent<UiTextField>();
        g.Run.Scene.Ui.Select(entry);
        // A frame is stepped after selecting the field, and the assertion confirms that text input
        // is active before the key is tapped; otherwise the refusal would prove nothing.
        g.Run.Step();
        Assert.True(g.Run.Scene.Ui.IsTextInputActive);
        g.Run.Tap(Key.D1);
        Assert.Equal(0, g.Ui.dynamiteCooldown);
    }
}
