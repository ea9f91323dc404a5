/*
 * Checks which haptic feedback a vibration kind asks for, and when the stored switch silences it.
 * xUnit builds a new instance for each case, so the constructor attaches a fresh store and
 * recorder every time and the request list starts empty. The tests then call vibrate and read what
 * was recorded. The last one runs two scenes at once to show that an attachment stays with the
 * flow that made it.
 */
using BarrelDeck.Platform;
using BarrelDeck.Platform.Headless;
using static BarrelDeck.Game.VibroController;

namespace BarrelDeck.Game.Tests;

public sealed class VibroControllerTests
{
    private readonly SceneRunner _runner = new(_ => { });
    private readonly IPreferenceStore _store;
    private readonly RecordingHaptics _haptics;

    public VibroControllerTests()
    {
        // The scene's headless services, attached the way the main scene attaches them.
        _store = _runner.Scene.RequireService<IPreferenceStore>();
        // The cast gives access to Requests, and holds only while the scene registers its recorder
        // under IHaptics.
        _haptics = (RecordingHaptics)_runner.Scene.RequireService<IHaptics>();
        Defaults.attachStore(_store);
        attachHaptics(_haptics);
    }

    [Theory]
    [InlineData(VibrationType.barrelCrash, HapticFeedback.Failure)]
    [InlineData(VibrationType.barrelsCollected, HapticFeedback.Success)]
    [InlineData(VibrationType.skillUsed, HapticFeedback.LightImpact)]
    [InlineData(VibrationType.vibroTurnedOn, HapticFeedback.HeavyImpact)]
    [InlineData(VibrationType.doubleJumpUsed, HapticFeedback.HeavyImpact)]
    public void EachKindAsksForItsFeedbackWhileTheSwitchIsAbsent(VibrationType type, HapticFeedback feedback)
    {
        vibrate(type);
        Assert.Equal([feedback], _haptics.Requests);
        Assert.Contains(_runner.LogLines.Lines, l => l.Level == LogLevel.Debug && l.Line.Contains($"{feedback} requested", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    public void NothingVibratesWhileTheSwitchIsNotOne(int stored)
    {
        // Written straight to the store, because setVibroValue takes a bool and could not leave 2
        // or -1 there.
        _store.SetInt("vibroValue", stored);
        foreach (var type in Enum.GetValues<VibrationType>()) vibrate(type);
        Assert.Empty(_haptics.Requests);
    }

    [Fact]
    public void SwitchingOnTakesEffectAtOnce()
    {
        Defaults.setVibroValue(false);
        vibrate(VibrationType.vibroTurnedOn);
        Defaults.setVibroValue(true);
        // Only this second call may be recorded, so one HeavyImpact shows that the switch is read
        // at each call.
        vibrate(VibrationType.vibroTurnedOn);
        Assert.Equal([HapticFeedback.HeavyImpact], _haptics.Requests);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void AnUnknownKindDoesNothing(int value)
    {
        // The cast accepts an integer with no enum member, so vibrate must pass over it without
        // throwing.
        vibrate((VibrationType)value);
        Assert.Empty(_haptics.Requests);
    }

    [Fact]
    public async Task ScenesBuiltSideBySideEachKeepTheirOwnStoreAndHaptics()
    {
        // Two flows attach their own at the same moment, then each writes, reads and vibrates.
        using var bothAttached = new Barrier(2);
        (int Record, int Requests) Scene(int record)
        {
            var runner = new SceneRunner(_ => { });
            var haptics = (RecordingHaptics)runner.Scene.RequireService<IHaptics>();
            Defaults.attachStore(runner.Scene.RequireService<IPreferenceStore>());
            attachHaptics(haptics);
            // Neither scene writes until both have attached, so a shared attachment would already
            // be overwritten here. The time limit turns a scene that failed earlier into a test
            // failure instead of a hang.
            Assert.True(bothAttached.SignalAndWait(TimeSpan.FromSeconds(30)), "the other scene never attached");
            Defaults.setBarrelRecord(record);
            // With shared haptics, one recorder could collect 2 + 3 = 5 requests and the other
            // none.
            for (int i = 0; i < record; i++) vibrate(VibrationType.barrelCrash);
            return (Defaults.barrelRecord(), haptics.Requests.Count);
        }
        var first = Task.Run(() => Scene(2));
        var second = Task.Run(() => Scene(3));
        Assert.Equal((2, 2), await first);
        Assert.Equal((3, 3), await second);

        // This test's own scene, attached before, is untouched.
        Assert.Equal(0, Defaults.barrelRecord());
        vibrate(VibrationType.skillUsed);
        Assert.Equal([HapticFeedback.LightImpact], _haptics.Requests);
    }
}
