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

    private Vector2 Aside(Vector2 at, UiRect panel, float width)
    {
        var size = bubble.Size;
        var rect = new UiRect(at.X - size.X / 2, at.Y - size.Y / 2, size.X, size.Y);
        if (rect.Right <= panel.X || rect.X >= panel.Right || rect.Bottom <= panel.Y || rect.Y >= panel.Bottom) return at;
        float left = panel.X - 8 - size.X / 2, right = panel.Right + 8 + size.X / 2;
        bool leftFits = left - size.X / 2 >= 8, rightFits = right + size.X / 2 <= width - 8;
        if (leftFits && (!rightFits || at.X - left <= right - at.X)) return at with { X = left };
        if (rightFits) return at with { X = right };
        return at with { Y = panel.Bottom + 8 + size.Y / 2 };
    }

    private void Say(string clip)
    {
        if (KorvanLines.words(clip) is not { } words) return;
        text.Text = words;
        bubble.Size = new Vector2(MathF.Max(minWidth, padding + glyphWidth * words.Length), bubble.Size.Y);
    }

    /// <summary>A panel the words keep clear of while it shows (the game-over view, which opens as the
    /// hero speaks its last line): the bubble steps aside to the side of it nearer the hero, or below it.</summary>
    public UiElement? keepClearOf;

    private void Follow()
    {
        if (!canvas.IsLaidOut) return;
        var p = hero.Transform.Position;
        var at = canvas.ScreenToCanvas(camera.WorldToScreen(new Vector2(p.X, p.Y) + above));
        float half = bubble.Size.X / 2, width = canvas.Rect.Width;
        at.X = Math.Clamp(at.X, half + 8, MathF.Max(half + 8, width - half - 8));
        var over = at;
        if (keepClearOf is { } panel && panel.Owner.ActiveInHierarchy) at = Aside(at, panel.Rect, width);
        bubble.Anchor = Vector2.Zero;
        bubble.Pivot = new Vector2(0.5f, 0.5f);
        bubble.Offset = at;
        if (tail != null) PointAt(tail, over, at);
    }

    // The point hangs from the bubble's lower edge towards the head, or rises from its upper edge when
    // the bubble had to go below the head; along the edge it is as near the head as the edge allows.
    private void PointAt(UiElement point, Vector2 head, Vector2 at)
    {
        var size = bubble.Size;
        float along = Math.Clamp((head.X - (at.X - size.X / 2)) / size.X, 0.1f, 0.9f);
        bool below = at.Y - size.Y / 2 > head.Y;
        point.Anchor = new Vector2(along, below ? 0 : 1);
        point.Pivot = new Vector2(0.5f, below ? 1 : 0);
        point.Offset = new Vector2(0, below ? 4 : -4);
    }
}
