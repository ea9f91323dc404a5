/*
 * Carries each option between the preference store, its control in the view and the object that
 * obeys it. OnCreated reads the stored values and pushes them out; from then on the slider
 * handlers and the set methods store a new value and apply it in the same call. Each switch is a
 * pair of scene objects of which exactly one is left active, so the pair shows the state.
 */
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>The options view: the music and sound-effects sliders and the vibration and water-effect
/// switches, and the streamer's switches for the gift legend and the gift toasts. The settings live
/// in the preference store only; the controls show them.</summary>
public sealed partial class UIActions
{
    [SceneRef] public UiSlider musicSlider = null!;
    [SceneRef] public UiSlider soundEffectsSlider = null!;
    [SceneRef] public SceneObject vibroOn = null!;
    [SceneRef] public SceneObject vibroOff = null!;
    [SceneRef] public SceneObject waterOn = null!;
    [SceneRef] public SceneObject waterOff = null!;
    [SceneRef] public SceneObject liveLegendOn = null!;
    [SceneRef] public SceneObject liveLegendOff = null!;
    [SceneRef] public SceneObject liveToastsOn = null!;
    [SceneRef] public SceneObject liveToastsOff = null!;
    [SceneRef] public LiveLegend liveLegend = null!;
    [SceneRef] public LiveToasts liveToasts = null!;
    [SceneRef] public SceneObject touchControlsOn = null!;
    [SceneRef] public SceneObject touchControlsOff = null!;
    [SceneRef] public TouchControls touchControls = null!;

    /// <summary>Restores the four settings from the store.</summary>
    protected override void OnCreated()
    {
        // The slider must be restored along with the volume: OnFrame thaws whenever no freeze is
        // running, and thaw sets the music to the slider's level. Setting it without notification
        // keeps the restore from counting as a player's change.
        musicSlider.SetValueWithoutNotify(Defaults.musicValue());
        soundEffectsSlider.SetValueWithoutNotify(Defaults.soundEffectsValue());
        themeMusic.Volume = Defaults.musicValue();
        boxGenerator.audioPlayer.setVolume(Defaults.soundEffectsValue());
        // The switches are restored through their setters, which write back the value just read
        // and bring the on/off pair and the target into line with it.
        setVibro(Defaults.vibroValue());
        setWaterEffects(Defaults.waterEffectsValue());
        setLiveLegend(Defaults.liveLegendValue());
        setLiveToasts(Defaults.liveToastsValue());
        setTouchControls(Defaults.touchControlsValue());
    }

    /// <summary>
    /// Works from the slider's own position, not from the argument.
    /// </summary>
    public void musicSliderDidChangeValue(float value)
    {
        Defaults.setMusicValue(musicSlider.Value);
        themeMusic.Volume = musicSlider.Value;
        boxGenerator.audioPlayer.SliderMoved(music: true);
    }

    public void soundEffectsSliderDidChangeValue(float value)
    {
        Defaults.setSoundEffectsValue(soundEffectsSlider.Value);
        boxGenerator.audioPlayer.setVolume(soundEffectsSlider.Value);
        boxGenerator.audioPlayer.SliderMoved(music: false);
    }

    public void setVibro(bool value)
    {
        Defaults.setVibroValue(value);
        vibroOff.SetActive(!value);
        vibroOn.SetActive(value);
        // Restoring a stored true comes through here too, so it also asks for this vibration.
        if (value) VibroController.vibrate(VibroController.VibrationType.vibroTurnedOn);
    }

    /// <summary>
    /// Only the store and the on/off pair change here; no component is handed the value.
    /// </summary>
    public void setWaterEffects(bool value)
    {
        Defaults.setWaterEffectsValue(value);
        waterOff.SetActive(!value);
        waterOn.SetActive(value);
    }

    public void setLiveLegend(bool value)
    {
        Defaults.setLiveLegendValue(value);
        liveLegendOff.SetActive(!value);
        liveLegendOn.SetActive(value);
        liveLegend.switchedOn = value;
    }

    public void setLiveToasts(bool value)
    {
        Defaults.setLiveToastsValue(value);
        liveToastsOff.SetActive(!value);
        liveToastsOn.SetActive(value);
        liveToasts.switchedOn = value;
    }

    /// <summary>Keeps the on-screen joystick and jump button shown (off: shown only once the mouse uses them).</summary>
    public void setTouchControls(bool value)
    {
        Defaults.setTouchControlsValue(value);
        touchControlsOff.SetActive(!value);
        touchControlsOn.SetActive(value);
        // TouchControls compares this flag with what it shows in its own OnFrame. Once the mouse
        // has used the controls, false no longer hides them in that run.
        touchControls.switchedOn = value;
    }
}
