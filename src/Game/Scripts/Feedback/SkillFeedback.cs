using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>The skills' state on their buttons and the meal's cast over the hero. Each button cooling
/// down is shaded from the top by the share of its cooldown left, with the seconds left on it; when
/// the cooldown ends the button pops and glows ("ready"). The cast bar is carried over the hero's
/// head while it shows. Runs on the game's clock; it reads the timers and changes none.</summary>
public sealed class SkillFeedback : Component, IFrameStep
{
    public const int Skills = 4;

    [SceneRef] public UIActions uiActions = null!;
    [SceneRef] public Camera camera = null!;
    [SceneRef] public SceneObject hero = null!;
    [SceneRef] public UiElement castBar = null!;
    [SceneRef] public UiCanvas hudCanvas = null!;

    /// <summary>Per skill, in the HUD's order: the shade, the seconds label, the ready glow and the
    /// images that pop.</summary>
    public UiImage[] shades = [];
    public TextLabel[] countdowns = [];
    public UiImage[] readyGlows = [];
    public UiImage[][] popped = [];

    public float popSeconds = 0.45f;
    /// <summary>Where the cast bar sits over the hero's centre, in world units.</summary>
    public Vector2 castBarAbove = new(0, 1.05f);

    private readonly float[] lastLeft = new float[Skills];
    private readonly float[] sinceReady = [float.MaxValue, float.MaxValue, float.MaxValue, float.MaxValue];
    private readonly int[] shownSeconds = [-1, -1, -1, -1];
    private Vector2[][] baseSizes = [];
    private Vector2 glowSize;

    protected override void OnFirstFrame()
    {
        baseSizes = new Vector2[popped.Length][];
        for (int i = 0; i < popped.Length; i++)
        {
            baseSizes[i] = new Vector2[popped[i].Length];
            for (int j = 0; j < popped[i].Length; j++) baseSizes[i][j] = popped[i][j].Size;
        }
        glowSize = readyGlows.Length > 0 ? readyGlows[0].Size : Vector2.Zero;
        for (int i = 0; i < Skills; i++) Show(i, 0, 1);
    }

    /// <summary>Seconds left of a skill's cooldown and its whole length.</summary>
    private (float Left, float Whole) Cooldown(int skill) => skill switch
    {
        0 => (uiActions.dynamiteCooldown, UIActions.dynamiteCooldownTime),
        1 => (uiActions.doubleJumpCooldown, UIActions.doubleJumpCooldownTime),
        2 => (uiActions.freezeTimeCooldown, UIActions.freezeTimeCooldownTime),
        _ => (uiActions.healingCooldown, UIActions.healingCooldownTime),
    };

    public void OnFrame()
    {
        float dt = Scene.Clock.DeltaTime;
        for (int i = 0; i < Skills; i++)
        {
            var (left, whole) = Cooldown(i);
            // A cooldown that ran out (not one a restart or the menu zeroed at once) is a "ready".
            if (lastLeft[i] > 0 && left <= 0 && lastLeft[i] < 0.5f) sinceReady[i] = 0;
            lastLeft[i] = left;
            Show(i, left, whole);
            sinceReady[i] += dt;
            Pop(i);
        }
        CarryCastBar();
    }

    private void Show(int i, float left, float whole)
    {
        bool cooling = left > 0;
        shades[i].Enabled = cooling;
        countdowns[i].Enabled = cooling;
        if (!cooling) return;
        shades[i].FillAmount = Math.Clamp(left / whole, 0, 1);
        int seconds = (int)MathF.Ceiling(left);
        if (seconds != shownSeconds[i]) countdowns[i].Text = Numerals.Of(shownSeconds[i] = seconds);
    }

    private void Pop(int i)
    {
        float k = sinceReady[i] / popSeconds;
        bool on = k < 1;
        var glow = readyGlows[i];
        if (glow.Enabled != on) glow.Enabled = on;
        if (!on && popped[i][0].Size == baseSizes[i][0]) return;
        float grow = on ? 0.3f * Ease.Bump(k) : 0;
        for (int j = 0; j < popped[i].Length; j++) popped[i][j].Size = baseSizes[i][j] * (1 + grow);
        if (!on) return;
        glow.Size = glowSize * (1 + 0.6f * k);
        glow.Color = glow.Color.WithAlpha(1 - k);
    }

    private void CarryCastBar()
    {
        if (!castBar.Owner.ActiveSelf || !hudCanvas.IsLaidOut) return;
        var p = hero.Transform.Position;
        var at = hudCanvas.ScreenToCanvas(camera.WorldToScreen(new Vector2(p.X, p.Y) + castBarAbove));
        castBar.Anchor = Vector2.Zero;
        castBar.Offset = at + castBar.Size * (castBar.Pivot - new Vector2(0.5f, 0.5f));
    }
}
