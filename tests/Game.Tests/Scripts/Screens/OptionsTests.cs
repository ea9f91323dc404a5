/*
 * Checks that the options take effect at once, outlive a restart and open over the menu without
 * disturbing it. Each test goes through Launch, which builds the main scene on a preference store;
 * handing the same store to a second Launch plays the part of restarting the game. The tests then
 * change sliders and switches through UIActions and read the result in the store, the audio
 * volumes, the haptics recorder or the count of water drops.
 */
using BarrelDeck.Platform;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Game.Tests.Screens;

public sealed class OptionsTests
{
    /// <summary>Launches the main scene on a given preference store, as a new run of the game would.</summary>
    private static (SceneRunner Run, UIActions Ui) Launch(IPreferenceStore store)
    {
        var run = new SceneRunner(scene =>
        {
            // The store is set before the build, so whatever the build reads from the preferences
            // comes from this store.
            scene.SetService(store);
            MainScene.Build(scene);
        });
        run.Step();
        return (run, run.Scene.Find("UIActions")!.GetComponent<UIActions>()!);
    }

    private static RecordingHaptics Haptics(SceneRunner run) => (RecordingHaptics)run.Scene.RequireService<IHaptics>();

    [Fact]
    public void TheFirstRunShowsTheDefaultsAndVibratesOnce()
    {
        var (run, ui) = Launch(new MemoryPreferenceStore());
        Assert.Equal((0.3f, 1.0f), (ui.musicSlider.Value, ui.soundEffectsSlider.Value));
        Assert.Equal((true, false, true, false), (ui.vibroOn.ActiveSelf, ui.vibroOff.ActiveSelf, ui.waterOn.ActiveSelf, ui.waterOff.ActiveSelf));
        Assert.Equal(0.3f, ui.themeMusic.Volume);
        Assert.Equal(1.0f, ui.boxGenerator.audioPlayer.volume);
        // Two seconds leave time for a second vibration to show up; the exact list then proves
        // there was just one.
        run.StepSeconds(2);
        Assert.Equal([HapticFeedback.HeavyImpact], Haptics(run).Requests);
    }

    [Fact]
    public void ChangesAreStoredAtOnceAndRestoredOnTheNextLaunch()
    {
        var store = new MemoryPreferenceStore();
        var (_, ui) = Launch(store);
        ui.musicSlider.Value = 0;
        ui.soundEffectsSlider.Value = 0.25f;
        ui.setVibro(false);
        ui.setWaterEffects(false);
        // The fallback of -1 tells a key that was never written from one stored as 0, which three
        // of these four values are.
        Assert.Equal((0f, 0.25f, 0, 0), (store.GetFloat("musicValue", -1), store.GetFloat("soundEffectsValue", -1), store.GetInt("vibroValue", -1), store.GetInt("waterEffectsValue", -1)));
        Assert.Equal(0f, ui.themeMusic.Volume);
        Assert.Equal(0.25f, ui.boxGenerator.audioPlayer.volume);

        var (run, again) = Launch(store);
        Assert.Equal((0f, 0.25f), (again.musicSlider.Value, again.soundEffectsSlider.Value));
        Assert.Equal((false, true, false, true), (again.vibroOn.ActiveSelf, again.vibroOff.ActiveSelf, again.waterOn.ActiveSelf, again.waterOff.ActiveSelf));
        Assert.Equal(0f, again.themeMusic.Volume);
        // The stored 0 for vibration also silences the one made at launch.
        Assert.Empty(Haptics(run).Requests);
    }

    [Fact]
    public void TheVibrationSwitchVibratesOnlyWhenTurnedOn()
    {
        var (run, ui) = Launch(new MemoryPreferenceStore());
        ui.setOptionsViewVisible(true);
        // Drops the launch's own request, so the lists below hold only what the switch causes.
        Haptics(run).Clear();
        // Each switch is two objects of which one shows: vibroOn is visible while vibration is on,
        // and clicking it turns vibration off; vibroOff does the reverse.
        ui.vibroOn.GetComponent<UiButton>()!.Click();
        Assert.False(Defaults.vibroValue());
        Assert.Equal((false, true), (ui.vibroOn.ActiveSelf, ui.vibroOff.ActiveSelf));
        Assert.Empty(Haptics(run).Requests);
        ui.vibroOff.GetComponent<UiButton>()!.Click();
        Assert.True(Defaults.vibroValue());
        Assert.Equal((true, false), (ui.vibroOn.ActiveSelf, ui.vibroOff.ActiveSelf));
        Assert.Equal([HapticFeedback.HeavyImpact], Haptics(run).Requests);
    }

    [Fact]
    public void NoWaterDropsSpawnWhileTheSwitchIsOff()
    {
        var (run, ui) = Launch(new MemoryPreferenceStore());
        var drops = run.Scene.Find("WaterDrops")!.GetComponent<WaterDrops>()!;
        // In a game, where the weather's first spell is the drops' rain (the menu's islands are sunny).
        ui.playOnClick();
        ui.setOptionsViewVisible(true);
        run.StepSeconds(2);
        Assert.True(drops.SpawnedCount > 0);
        ui.waterOn.GetComponent<UiButton>()!.Click();
        // The count is a running total, so an unchanged value means that nothing spawned, even if
        // earlier drops are still falling.
        long spawned = drops.SpawnedCount;
        run.StepSeconds(3);
        Assert.Equal(spawned, drops.SpawnedCount);
        ui.waterOff.GetComponent<UiButton>()!.Click();
        run.StepSeconds(2);
        Assert.True(drops.SpawnedCount > spawned);
    }

    [Fact]
    public void TheOptionsOverTheMenuLeaveTheHudHiddenAndCloseBackToTheMenu()
    {
        var (run, ui) = Launch(new MemoryPreferenceStore());
        ui.setOptionsViewVisible(true);
        run.Step();
        Assert.True(ui.optionsUIPanel.ActiveSelf && ui.mainMenuUIPanel.ActiveSelf);
        Assert.False(ui.gameUIPanel.ActiveSelf);
        ui.setOptionsViewVisible(false);
        run.Step();
        Assert.False(ui.optionsUIPanel.ActiveSelf || ui.gameUIPanel.ActiveSelf);
        // Closing must return to the menu, not to the HUD, which is where closing leads during a
        // game.
        Assert.True(ui.mainMenu && ui.mainMenuUIPanel.ActiveSelf);
    }
}
