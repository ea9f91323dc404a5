using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>The screens controller: owns the game state the others read (health, score, the menu
/// and pause flags, the skill timers) and drives the HUD. This file holds the state and the HUD
/// counters; the screens, skills and options live in the other UIActions files.</summary>
public sealed partial class UIActions : Component
{
    /// <summary>Health at the start of a game, and the most a meal restores.</summary>
    public const int FullHealth = 3;

    public int healthInt = FullHealth;
    public int boxesInt;
    public bool mainMenu = true;
    public bool pause;
    /// <summary>Games begun since the start (at Play and at every restart), so that others can tell a
    /// new game from the one before.</summary>
    public int gamesBegun;
    public float dynamiteCooldown, doubleJumpCooldown, freezeTimeDuration, freezeTimeCooldown, healingCast, healingCooldown;
    public CornerGradient[] gradients = [];

    [SceneRef] public TextLabel health = null!;
    [SceneRef] public UiPulse healthAnimator = null!;
    [SceneRef] public TextLabel boxes = null!;
    [SceneRef] public UiPulse boxesAnimator = null!;
    [SceneRef] public TextLabel recordMin = null!;
    [SceneRef] public TextLabel cobmoText = null!;
    [SceneRef] public BoxGenerator boxGenerator = null!;
    [SceneRef] public UiSlider slider = null!;
    [SceneRef] public ParticleEffect jumpParticles = null!;
    [SceneRef] public PlayerMovement playerMovement = null!;
    [SceneRef] public UiJoystick joystick = null!;

    public static CornerGradient createGradient(Rgba first, Rgba second) => new(first, first, second, second);

    public void createGradients()
    {
        (Rgba Top, Rgba Bottom)[] pairs =
        [
            (new(0.996f, 0.976f, 0.996f), new(0.871f, 0.863f, 0.847f)),
            (new(0.906f, 0.98f, 0.58f), new(0.639f, 0.776f, 0.286f)),
            (new(0.341f, 0.851f, 0.965f), new(0.192f, 0.624f, 0.969f)),
            (new(0.894f, 0.431f, 0.969f), new(0.682f, 0.369f, 0.922f)),
            (new(1.0f, 0.784f, 0.227f), new(0.937f, 0.592f, 0.145f)),
        ];
        gradients = new CornerGradient[pairs.Length * 2];
        for (int i = 0; i < gradients.Length; i++) gradients[i] = createGradient(pairs[i / 2].Top, pairs[i / 2].Bottom);
    }

    public void updateHealthUI()
    {
        health.Text = healthInt.ToString(System.Globalization.CultureInfo.InvariantCulture);
        replayAnimation(healthAnimator);
    }

    public void updateBoxesUI()
    {
        boxes.Text = boxesInt.ToString(System.Globalization.CultureInfo.InvariantCulture);
        replayAnimation(boxesAnimator);
    }

    public void updateRecordMinUI() =>
        recordMin.Text = "RECORD " + Math.Max(Defaults.barrelRecord(), boxesInt).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The hero was hit: a healing cast ends, one health goes, and at 0 the game is over.</summary>
    public void decreaseHealth()
    {
        cancelHealing();
        if (healthInt < 1) return;
        healthInt -= 1;
        updateHealthUI();
        if (healthInt >= 1) return;
        endSkillEffects();
        boxGenerator.audioPlayer.runSound(false);
        updateGameOverUI();
        setGameOverViewVisible(true);
        joystick.ResetToRest();
    }

    /// <summary>Stops a running healing cast; its cooldown keeps running.</summary>
    public void cancelHealing()
    {
        if (healingCast <= 0) return;
        healingCast = 0;
        setSlider(0, true);
        playerMovement.audioPlayer.stop(AudioClips.Driking);
        playerMovement.audioPlayer.play(AudioClips.Choking);
    }

    /// <summary>One collected barrel, worth <paramref name="multiplayer"/> points.</summary>
    public void increaseBoxCount(int multiplayer)
    {
        Defaults.increaseBoxCount();
        boxesInt += multiplayer;
        updateBoxesUI();
    }

    /// <summary>Shows "x" and the multiplier on the combo label in its colour, pops it, and plays the combo clip.</summary>
    public void animateCombo(int multiplayer)
    {
        int index = Math.Max(0, Math.Min(multiplayer - 2, gradients.Length - 1));
        cobmoText.Gradient = gradients[index];
        cobmoText.Text = "x" + multiplayer.ToString(System.Globalization.CultureInfo.InvariantCulture);
        cobmoText.Owner.SetActive(false);
        cobmoText.Owner.SetActive(true);
        boxGenerator.audioPlayer.play(AudioClips.combo(index + 1));
    }

    private static void replayAnimation(Component animator)
    {
        animator.Owner.SetActive(false);
        animator.Owner.SetActive(true);
    }
}
