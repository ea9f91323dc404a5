using System.Globalization;
using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>What a hit and a heal look like. A hit: the hero flashes red and flinches, the screen
/// shakes a little, "−1" rises over the health counter and the heart pulses. A completed meal: "+1"
/// and a green glow round the heart. It watches the state the screens controller owns and changes
/// nothing of it; all on the game's clock.</summary>
public sealed class HitFeedback : Component, IFrameStep
{
    [SceneRef] public UIActions uiActions = null!;
    [SceneRef] public SpriteRenderer hero = null!;
    [SceneRef] public ScreenShake shake = null!;
    [SceneRef] public FloatingText texts = null!;
    [SceneRef] public UiImage heart = null!;
    [SceneRef] public UiImage healGlow = null!;

    /// <summary>Where the counter's change rises from, in HUD canvas pixels.</summary>
    public Vector2 counterPoint = new(178, 56);
    public float flashSeconds = 0.5f, pulseSeconds = 0.35f, glowSeconds = 0.9f;

    private static readonly CornerGradient s_hurt = new(new Rgba(1f, 0.55f, 0.5f), new Rgba(1f, 0.55f, 0.5f), new Rgba(0.9f, 0.12f, 0.1f), new Rgba(0.9f, 0.12f, 0.1f));
    private static readonly CornerGradient s_heal = new(new Rgba(0.8f, 1f, 0.7f), new Rgba(0.8f, 1f, 0.7f), new Rgba(0.25f, 0.8f, 0.3f), new Rgba(0.25f, 0.8f, 0.3f));
    private static readonly Rgba s_flash = new(1f, 0.38f, 0.34f);

    private int lastHealth;
    private float lastCast;
    private float sinceHit = float.MaxValue, sinceHeal = float.MaxValue;
    private bool flashing, hitShowing;
    private Vector2 heartSize, glowSize, heroOffset;

    protected override void OnFirstFrame()
    {
        lastHealth = uiActions.healthInt;
        heartSize = heart.Size;
        glowSize = healGlow.Size;
        heroOffset = hero.Offset;
        healGlow.Enabled = false;
    }

    public void OnFrame()
    {
        int health = uiActions.healthInt;
        // Health falls only by hits; it rises by a meal when its cast completes (a restart also
        // raises it, with no cast running).
        if (health < lastHealth) Hit(lastHealth - health);
        else if (health > lastHealth && lastCast > 0 && uiActions.healingCast <= 0) Heal(health - lastHealth);
        if (health != lastHealth) Scene.Log.Info(string.Create(CultureInfo.InvariantCulture, $"{GameLogLines.Health}{health}"));
        lastHealth = health;
        lastCast = uiActions.healingCast;

        float dt = Scene.Clock.DeltaTime;
        sinceHit += dt;
        sinceHeal += dt;
        if (hitShowing && sinceHit >= HitSeconds)
        {
            hitShowing = false;
            Scene.Log.Info(GameLogLines.HitFeedbackOver);
        }
        Flash();
        float pulse = MathF.Max(Ease.Bump(sinceHit / pulseSeconds), Ease.Bump(sinceHeal / pulseSeconds));
        heart.Size = heartSize * (1 + 0.45f * pulse);
        Glow();
    }

    /// <summary>How long everything a hit shows lasts: the flash, the heart's and the counter's pulses
    /// and the rising "−1".</summary>
    private float HitSeconds => MathF.Max(MathF.Max(flashSeconds, pulseSeconds), MathF.Max(texts.lifetime, uiActions.healthAnimator.Duration));

    private void Hit(int lost)
    {
        sinceHit = 0;
        hitShowing = true;
        shake.Kick(0.14f, 0.28f);
        texts.Show(Numerals.Minus(lost), counterPoint, s_hurt, 46);
    }

    private void Heal(int gained)
    {
        sinceHeal = 0;
        texts.Show(Numerals.Plus(gained), counterPoint, s_heal, 46);
    }

    private void Flash()
    {
        if (sinceHit >= flashSeconds)
        {
            if (flashing) (hero.Color, hero.Offset, flashing) = (Rgba.White, heroOffset, false);
            return;
        }
        flashing = true;
        float k = sinceHit / flashSeconds;
        bool red = (int)(sinceHit * 16) % 2 == 0;
        hero.Color = red ? s_flash : Rgba.White;
        // A flinch: knocked down and shaken sideways, settling as the flash ends.
        hero.Offset = heroOffset + new Vector2(MathF.Sin(sinceHit * 70) * 0.07f * (1 - k), -0.08f * Ease.Bump(MathF.Min(1, k * 2.5f)));
    }

    private void Glow()
    {
        bool on = sinceHeal < glowSeconds;
        healGlow.Enabled = on;
        if (!on) return;
        float k = sinceHeal / glowSeconds;
        healGlow.Color = healGlow.Color.WithAlpha(0.95f * (1 - k));
        healGlow.Size = glowSize * (1 + 0.5f * Ease.OutCubic(k));
    }
}
