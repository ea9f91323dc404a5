using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Short texts that pop up, rise and fade ("−1", "+10", "New record!"), on a canvas of their
/// own. A fixed set of labels made with the scene is reused; when all are busy the oldest is taken.
/// A text shown too near the top of the window to rise its full way sinks instead, so it stays in
/// view. Runs on the game's clock.</summary>
public sealed class FloatingText : Component, IFrameStep
{
    public float lifetime = 1.1f;
    public float rise = 70f;

    [SceneRef] public UiCanvas canvas = null!;
    public TextLabel[] labels = [];

    private float[] age = [];
    private float[] size = [];
    private Vector2[] from = [];
    private float[] way = [];
    private CornerGradient[] colours = [];

    protected override void OnCreated()
    {
        age = new float[labels.Length];
        size = new float[labels.Length];
        from = new Vector2[labels.Length];
        way = new float[labels.Length];
        colours = new CornerGradient[labels.Length];
        for (int i = 0; i < labels.Length; i++)
        {
            age[i] = float.MaxValue;
            labels[i].Enabled = false;
        }
    }

    /// <summary>Shows <paramref name="text"/> centred at <paramref name="at"/> (canvas pixels).</summary>
    public void Show(string text, Vector2 at, CornerGradient colour, float fontSize)
    {
        int slot = 0;
        for (int i = 1; i < labels.Length; i++)
            if (age[i] > age[slot]) slot = i;
        var label = labels[slot];
        label.Text = text;
        label.Anchor = Vector2.Zero;
        label.Pivot = new Vector2(0.5f, 0.5f);
        label.Offset = at;
        label.Enabled = true;
        age[slot] = 0;
        size[slot] = fontSize;
        from[slot] = at;
        // Its top at the largest size it pops to must stay in the canvas.
        way[slot] = at.Y - rise - fontSize * 1.35f / 2 < 0 ? -rise : rise;
        colours[slot] = colour;
        Apply(slot);
    }

    public int Showing
    {
        get
        {
            int n = 0;
            foreach (var l in labels) if (l.Enabled) n++;
            return n;
        }
    }

    public void OnFrame()
    {
        float dt = Scene.Clock.DeltaTime;
        for (int i = 0; i < labels.Length; i++)
        {
            if (!labels[i].Enabled) continue;
            age[i] += dt;
            if (age[i] >= lifetime) labels[i].Enabled = false;
            else Apply(i);
        }
    }

    private void Apply(int i)
    {
        float k = age[i] / lifetime;
        var label = labels[i];
        label.Offset = from[i] - new Vector2(0, way[i] * Ease.OutCubic(k));
        // Pops in a little larger, then settles; fades over the last third.
        label.FontSize = size[i] * (1 + 0.35f * (1 - Ease.OutBack(MathF.Min(1, k * 5))));
        float alpha = k < 0.66f ? 1 : 1 - (k - 0.66f) / 0.34f;
        var c = colours[i];
        label.Gradient = new CornerGradient(c.TopLeft.WithAlpha(alpha), c.TopRight.WithAlpha(alpha), c.BottomLeft.WithAlpha(alpha), c.BottomRight.WithAlpha(alpha));
        label.OutlineColor = label.OutlineColor.WithAlpha(0.9f * alpha);
    }
}
