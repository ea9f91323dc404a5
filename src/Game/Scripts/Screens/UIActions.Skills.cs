using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Skills and cooldowns: the four skill handlers, the dimmed buttons, the cast progress bar
/// and the per-frame step that runs the timers and the keyboard and gamepad shortcuts.</summary>
public sealed partial class UIActions : IFrameStep
{
    public static readonly float dynamiteCooldownTime = 60;
    public static readonly float doubleJumpCooldownTime = 20;
    public static readonly float freezeTimeDurationTime = 18;
    public static readonly float freezeTimeCooldownTime = 90;
    public static readonly float healingCastTime = 3;
    public static readonly float healingCooldownTime = 45;

    private const float EnabledAlpha = 1.0f;
    private const float DimmedAlpha = 0.5f;
    public const string ShadowTag = "UI_Shadow";

    [SceneRef] public UiButton dynamite = null!;
    [SceneRef] public UiButton doubleJump = null!;
    [SceneRef] public UiButton freezeTime = null!;
    [SceneRef] public UiButton meat = null!;
    [SceneRef] public AudioSource themeMusic = null!;

    private readonly List<UiImage> _buttonImages = [];

    public void dynamiteOnClick()
    {
        if (!(healthInt > 0) || pause || !dynamite.Interactable) return;
        SkillEffects.explode(boxGenerator);
        clearSelection();
        dynamiteCooldown = dynamiteCooldownTime;
    }

    public void doubleJumpOnClick()
    {
        if (!(healthInt > 0) || pause || !doubleJump.Interactable) return;
        SkillEffects.armDoubleJump(boxGenerator, playerMovement.controller, jumpParticles);
        clearSelection();
        doubleJumpCooldown = doubleJumpCooldownTime;
    }

    public void freezeTimeOnClick()
    {
        if (!(healthInt > 0) || pause || !freezeTime.Interactable) return;
        SkillEffects.freeze(boxGenerator, themeMusic, musicSlider.Value);
        clearSelection();
        (freezeTimeDuration, freezeTimeCooldown) = (freezeTimeDurationTime, freezeTimeCooldownTime);
    }

    public void meatOnClick()
    {
        clearSelection();
        if (healthInt <= 0 || healthInt >= FullHealth || pause || healingCooldown > 0) return;
        VibroController.vibrate(VibroController.VibrationType.skillUsed);
        boxGenerator.audioPlayer.play(AudioClips.Driking);
        setButtonEnabled(meat, false);
        (healingCast, healingCooldown) = (healingCastTime, healingCooldownTime);
    }

    public void heal()
    {
        boxGenerator.audioPlayer.play(AudioClips.Drinking_end);
        healthInt += 1;
        updateHealthUI();
    }

    /// <summary>The end of a game ends what a skill is still doing, at once: a freeze thaws (the field
    /// and the music back to normal, without the sound of a freeze running out) and an armed double
    /// jump lapses with its sparks. The cooldowns run on.</summary>
    public void endSkillEffects()
    {
        freezeTimeDuration = 0;
        SkillEffects.thaw(boxGenerator, themeMusic, musicSlider.Value);
        playerMovement.controller.doubleJumpEnabled = false;
        jumpParticles.Stop();
    }

    public void resetCooldowns() =>
        (dynamiteCooldown, doubleJumpCooldown, freezeTimeDuration, freezeTimeCooldown, healingCast, healingCooldown) = (0, 0, 0, 0, 0, 0);

    /// <summary>Makes the button interactable or not and shows it: its images (those tagged
    /// <see cref="ShadowTag"/> aside) at full alpha or half.</summary>
    public void setButtonEnabled(UiButton button, bool enabled)
    {
        button.Interactable = enabled;
        float alpha = enabled ? EnabledAlpha : DimmedAlpha;
        _buttonImages.Clear();
        button.Owner.GetComponentsInChildren(_buttonImages);
        foreach (var image in _buttonImages)
            if (image.Tag != ShadowTag) image.Color = image.Color.WithAlpha(alpha);
    }

    /// <summary>Sets the cast progress bar and shows it unless <paramref name="hidden"/>.</summary>
    public void setSlider(float value, bool hidden)
    {
        slider.Value = value;
        slider.Owner.SetActive(!hidden);
    }

    public void OnFrame()
    {
        float dt = Scene.Clock.DeltaTime;

        if (dynamiteCooldown > 0) dynamiteCooldown -= dt;
        setButtonEnabled(dynamite, dynamiteCooldown <= 0);

        if (doubleJumpCooldown > 0) doubleJumpCooldown -= dt;
        else
        {
            playerMovement.controller.doubleJumpEnabled = false;
            jumpParticles.Stop();
        }
        setButtonEnabled(doubleJump, doubleJumpCooldown <= 0);

        if (freezeTimeCooldown > 0) freezeTimeCooldown -= dt;
        setButtonEnabled(freezeTime, freezeTimeCooldown <= 0);

        if (freezeTimeDuration > 0) freezeTimeDuration -= dt;
        else SkillEffects.thaw(boxGenerator, themeMusic, musicSlider.Value);

        if (healingCooldown > 0) healingCooldown -= dt;
        setButtonEnabled(meat, healingCooldown <= 0 && healthInt < FullHealth);

        if (healingCast > 0)
        {
            healingCast -= dt;
            setSlider(Math.Abs(1 - healingCast / healingCastTime), false);
            if (healingCast <= 0)
            {
                heal();
                setSlider(0, true);
            }
        }

        readShortcuts(Scene.Input);
    }

    // Keys and face buttons that went down this frame; none while a text field has the keyboard.
    private void readShortcuts(InputSnapshot input)
    {
        if (Scene.Ui.IsTextInputActive) return;
        bool pad = input.PadConnected;
        if ((pad && input.WentDown(PadButton.Y)) || input.WentDown(Key.D1)) dynamiteOnClick();
        if ((pad && input.WentDown(PadButton.A)) || input.WentDown(Key.D2)) doubleJumpOnClick();
        if ((pad && input.WentDown(PadButton.B)) || input.WentDown(Key.D3)) freezeTimeOnClick();
        if ((pad && input.WentDown(PadButton.X)) || input.WentDown(Key.D4)) meatOnClick();
    }
}
