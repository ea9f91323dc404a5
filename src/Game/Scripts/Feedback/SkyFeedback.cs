using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Moments that change the whole picture: a white flash of the sky when lightning strikes,
/// the frozen world while time is frozen (an icy tint, a frost rim, thicker snow and the seconds
/// left), and the paused field (dimmed, "Paused"). The flash runs on the game's clock; the others
/// follow the state they show.</summary>
public sealed class SkyFeedback : Component, IFrameStep
{
    [SceneRef] public UIActions uiActions = null!;
    [SceneRef] public BoxGenerator boxGenerator = null!;
    [SceneRef] public UiImage flash = null!;
    [SceneRef] public UiImage freezeTint = null!;
    [SceneRef] public SceneObject frostRim = null!;
    [SceneRef] public SceneObject freezeTimer = null!;
    [SceneRef] public TextLabel freezeSeconds = null!;
    [SceneRef] public SceneObject pauseShade = null!;

    public float flashSeconds = 0.16f;
    public float flashAlpha = 0.8f;
    /// <summary>A flash starts at most this often, however fast the strikes come (a stream's flood of
    /// lightning gifts): more than three flashes a second is a strobe that can harm viewers who are
    /// sensitive to flashing light.</summary>
    public float leastSecondsBetweenFlashes = 1f / 3;
    /// <summary>Snow falls this many times as thick while time is frozen.</summary>
    public float frozenSnow = 3.5f;

    private int bolts;
    private float sinceFlash = float.MaxValue;
    private float snowRate;
    private bool frozen;
    private int shownSeconds = -1;
    private float frozenLeft;
    /// <summary>A freeze that ends with less than this left ran out rather than being cut off.</summary>
    private const float ThawWindow = 0.25f;

    protected override void OnFirstFrame()
    {
        snowRate = boxGenerator.snowPartcileSystem.RateOverTime;
        bolts = boxGenerator.lightningEffect.BoltCount;
        flash.Enabled = false;
        SetFrozen(false);
        pauseShade.SetActive(false);
    }

    public void OnFrame()
    {
        int made = boxGenerator.lightningEffect.BoltCount;
        if (made != bolts && sinceFlash >= leastSecondsBetweenFlashes) sinceFlash = 0;
        bolts = made;
        sinceFlash += Scene.Clock.DeltaTime;
        bool on = sinceFlash < flashSeconds;
        flash.Enabled = on;
        if (on) flash.Color = flash.Color.WithAlpha(flashAlpha * (1 - sinceFlash / flashSeconds));

        bool nowFrozen = uiActions.freezeTimeDuration > 0 && boxGenerator.freezeTimeMultiplayer > 1;
        if (nowFrozen != frozen)
        {
            // The freeze's two edges sound: its start, and its end when it ran out in play (not when a
            // restart, the menu or the game's end cut it short).
            if (nowFrozen) boxGenerator.audioPlayer.play(AudioClips.FreezeStart);
            else if (frozenLeft < ThawWindow && uiActions.healthInt > 0) boxGenerator.audioPlayer.play(AudioClips.FreezeEnd);
            SetFrozen(nowFrozen);
        }
        frozenLeft = uiActions.freezeTimeDuration;
        if (frozen)
        {
            int seconds = (int)MathF.Ceiling(uiActions.freezeTimeDuration);
            if (seconds != shownSeconds) freezeSeconds.Text = Numerals.Of(shownSeconds = seconds);
        }

        bool paused = uiActions.pause && !uiActions.mainMenu;
        if (pauseShade.ActiveSelf != paused) pauseShade.SetActive(paused);
    }

    private void SetFrozen(bool on)
    {
        frozen = on;
        shownSeconds = -1;
        freezeTint.Enabled = on;
        frostRim.SetActive(on);
        freezeTimer.SetActive(on);
        boxGenerator.snowPartcileSystem.RateOverTime = on ? snowRate * frozenSnow : snowRate;
    }
}
