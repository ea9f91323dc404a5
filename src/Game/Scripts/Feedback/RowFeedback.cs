using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>What a sunk row looks like: a burst of light along the ground row, its points ("+10", or
/// the combo's) rising from it, and a shake that grows with the combo. A row's ten barrels are
/// counted in one frame, so the score's rise in a frame is the row's points. On the game's clock.</summary>
public sealed class RowFeedback : Component, IFrameStep
{
    [SceneRef] public UIActions uiActions = null!;
    [SceneRef] public Camera camera = null!;
    [SceneRef] public ScreenShake shake = null!;
    [SceneRef] public FloatingText texts = null!;
    [SceneRef] public SpriteRenderer flare = null!;

    /// <summary>Where the points rise from: just over the ground row, in world units.</summary>
    public Vector2 rowPoint = new(0, -4.1f);
    public float flareSeconds = 0.45f;
    public int barrelsInARow = BoxGenerator.columns;

    private static readonly CornerGradient s_points = new(Rgba.White, Rgba.White, Rgba.FromHex(0xF4C14A), Rgba.FromHex(0xF4C14A));

    private int lastScore;
    private float sinceRow = float.MaxValue;
    private Vector2 flareSize;
    private Rgba flareColour;

    protected override void OnFirstFrame()
    {
        lastScore = uiActions.boxesInt;
        flareSize = flare.Size;
        flareColour = flare.Color;
        flare.Enabled = false;
    }

    public void OnFrame()
    {
        int score = uiActions.boxesInt;
        int gained = score - lastScore;
        lastScore = score;
        if (gained >= barrelsInARow) Row(gained);

        sinceRow += Scene.Clock.DeltaTime;
        bool on = sinceRow < flareSeconds;
        flare.Enabled = on;
        if (!on) return;
        float k = sinceRow / flareSeconds;
        flare.Color = flareColour.WithAlpha(flareColour.A * (1 - k));
        flare.Size = new Vector2(flareSize.X * (0.7f + 0.4f * Ease.OutCubic(k)), flareSize.Y * (1 + 0.8f * Ease.OutCubic(k)));
    }

    private void Row(int points)
    {
        int combo = Math.Max(1, points / barrelsInARow);
        sinceRow = 0;
        shake.Kick(0.07f + 0.04f * Math.Min(combo, 8), 0.3f + 0.03f * combo);
        var at = texts.canvas.ScreenToCanvas(camera.WorldToScreen(rowPoint));
        texts.Show(Numerals.Plus(points), at, s_points, 58 + 4 * Math.Min(combo, 8));
    }
}
