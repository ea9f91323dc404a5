using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>A bubble over the hero's head with the words of the line the hero is saying: it shows
/// when a line starts to sound (not when it is asked for with a delay), follows the hero and goes a
/// moment after the line ends. The voice itself is a babble, so the words are read here.</summary>
public sealed class SpeechBubble : Component, IFrameStep
{
    [SceneRef] public AudioPlayer audioPlayer = null!;
    [SceneRef] public Camera camera = null!;
    [SceneRef] public SceneObject hero = null!;
    [SceneRef] public UiCanvas canvas = null!;
    [SceneRef] public UiElement bubble = null!;
    [SceneRef] public TextLabel text = null!;
    /// <summary>The bubble's point, set on the edge that faces the hero's head.</summary>
    public UiElement? tail;

    /// <summary>Over the hero's centre, in world units.</summary>
    public Vector2 above = new(0, 1.35f);
    /// <summary>The hero's figure round its centre, in world units: where the words step aside, they
    /// do not cover it.</summary>
    public Vector2 figure = new(1, 1.5f);
    public float lingerSeconds = 0.35f;
    /// <summary>The bubble's size for a line: padding and an average glyph width of the font.</summary>
    public float padding = 56f, glyphWidth = 15f, minWidth = 120f;

    private static readonly string[] s_sources = [KorvanSpeechTable.SpeechSource, KorvanSpeechTable.GameOverSource];
    private readonly string[] lastClip = ["", ""];
    private readonly float[] lastTime = [0, 0];
    private float linger;

    protected override void OnFirstFrame() => bubble.Owner.SetActive(false);

    public void OnFrame()
    {
        bool speaking = false;
        for (int i = 0; i < s_sources.Length; i++)
        {
            if (!audioPlayer.audioSources.TryGetValue(s_sources[i], out var source)) continue;
            bool sounding = source.IsPlaying && source.Time > 0;
            if (!sounding) { lastTime[i] = 0; continue; }
            speaking = true;
            string clip = source.ClipName;
            if (!ReferenceEquals(clip, lastClip[i]) || source.Time < lastTime[i] || lastTime[i] == 0) Say(clip);
            lastClip[i] = clip;
            lastTime[i] = source.Time;
        }
        if (speaking) linger = lingerSeconds;
        else linger -= Scene.Clock.DeltaTime;
        bool shown = linger > 0 && !audioPlayer.pause && text.Text.Length > 0 && HeroInView();
        if (bubble.Owner.ActiveSelf != shown)
        {
            bubble.Owner.SetActive(shown);
            Scene.Log.Info(shown ? GameLogLines.SpeechBubbleShown : GameLogLines.SpeechBubbleGone);
        }
        if (bubble.Owner.ActiveSelf) Follow();
    }

    /// <summary>The hero is on the screen (not parked off it on the menu).</summary>
    private bool HeroInView()
    {
        var p = hero.Transform.Position;
        return MathF.Abs(p.X - camera.Center.X) <= camera.OrthographicSize * camera.Aspect;
    }

    private void Say(string clip)
    {
        if (KorvanLines.words(clip) is not { } words) return;
        text.Text = words;
        bubble.Size = new Vector2(MathF.Max(minWidth, padding + glyphWidth * words.Length), bubble.Size.Y);
    }

    /// <summary>What the words keep clear of while each shows: the HUD's controls and figures, and the
    /// game-over view, which opens as the hero speaks its last line.</summary>
    public UiElement[] keepClearOf = [];
    /// <summary>Canvas pixels kept between the words and what they keep clear of or the window's edge.</summary>
    public float gap = 8;
    private UiRect[] _inTheWay = [];

    private void Follow()
    {
        if (!canvas.IsLaidOut) return;
        var p = hero.Transform.Position;
        var over = canvas.ScreenToCanvas(camera.WorldToScreen(new Vector2(p.X, p.Y) + above));
        var at = StepAside(over, canvas.Rect);
        bubble.Anchor = Vector2.Zero;
        bubble.Pivot = new Vector2(0.5f, 0.5f);
        bubble.Offset = at;
        if (tail != null) PointAt(tail, canvas.ScreenToCanvas(camera.WorldToScreen(new Vector2(p.X, p.Y + figure.Y / 2))), at);
    }

    // Over the head, inside the window; where that covers something the words keep clear of, the
    // nearest place that covers neither it nor the hero's figure, among those beside, above and below
    // each of them. A step sideways counts half a step up or down, so the words keep to the head's
    // height where they can. The point is counted on both edges, wherever it ends up.
    private Vector2 StepAside(Vector2 over, UiRect window)
    {
        var half = bubble.Size / 2 + new Vector2(0, tail == null ? 0 : tail.Size.Y - 4);
        var at = new Vector2(Within(over.X, window.X, window.Right, half.X), Within(over.Y, window.Y, window.Bottom, half.Y));
        if (_inTheWay.Length < keepClearOf.Length + 1) _inTheWay = new UiRect[keepClearOf.Length + 1];
        int n = 0;
        foreach (var e in keepClearOf)
            if (e.Enabled && e.Owner.ActiveInHierarchy) _inTheWay[n++] = e.Rect;
        if (Clear(at, half, n)) return at;
        _inTheWay[n++] = HeroFigure();
        var best = at;
        float bestCost = float.PositiveInfinity;
        for (int i = -1; i < 2 * n; i++)
        {
            float x = i < 0 ? at.X : i % 2 == 0 ? _inTheWay[i / 2].X - gap - half.X : _inTheWay[i / 2].Right + gap + half.X;
            if (x - half.X < window.X + gap - 0.01f || x + half.X > window.Right - gap + 0.01f) continue;
            for (int j = -1; j < 2 * n; j++)
            {
                float y = j < 0 ? at.Y : j % 2 == 0 ? _inTheWay[j / 2].Y - gap - half.Y : _inTheWay[j / 2].Bottom + gap + half.Y;
                if (y - half.Y < window.Y + gap - 0.01f || y + half.Y > window.Bottom - gap + 0.01f) continue;
                float cost = MathF.Abs(x - at.X) + 2 * MathF.Abs(y - at.Y);
                if (cost >= bestCost || !Clear(new Vector2(x, y), half, n)) continue;
                best = new Vector2(x, y);
                bestCost = cost;
            }
        }
        return best;
    }

    /// <summary>The hero's figure on the canvas.</summary>
    private UiRect HeroFigure()
    {
        var p = hero.Transform.Position;
        var min = canvas.ScreenToCanvas(camera.WorldToScreen(new Vector2(p.X - figure.X / 2, p.Y + figure.Y / 2)));
        var max = canvas.ScreenToCanvas(camera.WorldToScreen(new Vector2(p.X + figure.X / 2, p.Y - figure.Y / 2)));
        return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private float Within(float v, float from, float to, float half) => Math.Clamp(v, from + gap + half, MathF.Max(from + gap + half, to - gap - half));

    private bool Clear(Vector2 at, Vector2 half, int n)
    {
        for (int i = 0; i < n; i++)
        {
            var r = _inTheWay[i];
            if (at.X - half.X < r.Right + gap && r.X - gap < at.X + half.X && at.Y - half.Y < r.Bottom + gap && r.Y - gap < at.Y + half.Y) return false;
        }
        return true;
    }

    // The point hangs from the bubble's lower edge towards the head, rises from its upper edge when
    // the bubble had to go below the head, or stands out of the side facing the head when the bubble
    // stepped aside beside it; along the edge it is as near the head as the edge allows.
    private void PointAt(UiElement point, Vector2 head, Vector2 at)
    {
        var size = bubble.Size;
        float left = at.X - size.X / 2, top = at.Y - size.Y / 2;
        bool beside = head.Y >= top && head.Y <= top + size.Y && (head.X < left || head.X > left + size.X);
        if (beside)
        {
            bool right = head.X > left;
            point.Anchor = new Vector2(right ? 1 : 0, Math.Clamp((head.Y - top) / size.Y, 0.25f, 0.75f));
            point.Pivot = new Vector2(right ? 0 : 1, 0.5f);
            point.Offset = new Vector2(right ? -4 : 4, 0);
            return;
        }
        float along = Math.Clamp((head.X - left) / size.X, 0.1f, 0.9f);
        bool below = top > head.Y;
        point.Anchor = new Vector2(along, below ? 0 : 1);
        point.Pivot = new Vector2(0.5f, below ? 1 : 0);
        point.Offset = new Vector2(0, below ? 4 : -4);
    }
}
