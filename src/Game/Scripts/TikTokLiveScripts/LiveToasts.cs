using System.Globalization;
using System.Text;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>One toast's scene objects.</summary>
public sealed class LiveToast
{
    public required SceneObject root;
    public required UiElement box;
    public required UiImage background;
    public required UiImage icon;
    public required TextLabel text;
    /// <summary>Real seconds left on screen; 0 when free.</summary>
    public float timeLeft;
    /// <summary>The streak shown and the units it has produced so far.</summary>
    public object? gift;
    public uint units;
    /// <summary>Fired from the stream panel's test: shown off line and over the menu too.</summary>
    public bool test;
    /// <summary>The line in three parts: the viewer's name, which may be shortened to fit; what they
    /// did (the gift and count), which is kept whole; and the effect (" → lightning", or empty), which
    /// gives way where it would leave too little of the name.</summary>
    public string who = "", rest = "", effect = "";
    /// <summary>The text's size as built; a long line is drawn smaller than this to fit.</summary>
    public float fullSize;
    /// <summary>Whether the text is fitted, and to which box width and canvas scale.</summary>
    public bool fitted;
    public float fittedWidth, fittedScale;
}

/// <summary>For the streamer: a short toast for every gift that has an effect, naming the viewer, the
/// gift and, unless switched off, the effect ("Mia sent 3 × Weights → barbell"); a streak keeps one
/// toast, its count rising with every report.
/// The newest is on top and pushes the others down; a fixed number
/// are on screen at once (a new one takes the oldest's place), each fading out after a few seconds of
/// real time, so they fade in pause too. Shown only while connected, off the menu, and while the
/// streamer leaves them switched on. A line too long for its box is drawn smaller, down to the smallest
/// text size a window shows, and then the viewer's name is shortened with '…' (the effect giving way
/// first where the name would keep only a few letters); it is fitted again when
/// the window changes. The toasts are as wide as their area, which the window's arrangement sizes.
/// Decides nothing about the gifts.</summary>
public sealed class LiveToasts : Component, IFrameStep
{
    public const float showSeconds = 4f;
    public const float fadeSeconds = 0.6f;
    public const int maxNicknameLength = 16;

    [SceneRef] public UIActions uiActions = null!;
    [SceneRef] public HeartEmitter heartEmitter = null!;
    public LiveToast[] toasts = [];
    /// <summary>Height of one toast and the gap below it, in canvas pixels.</summary>
    public float pitch = 44;
    /// <summary>The streamer's switch in the options view.</summary>
    public bool switchedOn = true;
    /// <summary>The options' switch for naming the effect in each toast.</summary>
    public bool namesEffects = true;

    private int _shown;
    private UiCanvas? _canvas;
    private UiElement? _area;

    protected override void OnCreated()
    {
        heartEmitter.GiftUnits += OnGiftUnits;
        foreach (var t in toasts)
        {
            t.root.SetActive(false);
            t.fullSize = t.text.FontSize;
        }
        for (var o = Owner; o != null && _canvas == null; o = o.Parent) _canvas = o.GetComponent<UiCanvas>();
        _area = Owner.GetComponent<UiElement>();
    }

    protected override void OnFirstFrame() => namesEffects = Defaults.toastEffectsValue();

    protected override void OnDestroyed() => heartEmitter.GiftUnits -= OnGiftUnits;

    /// <summary>Toasts on screen now, newest first.</summary>
    public int shownCount => _shown;

    public void OnFrame()
    {
        if (_shown == 0) return;
        bool live = !uiActions.mainMenu && SharedLiveClient.AnyConnected && switchedOn;
        float dt = Scene.Clock.UnscaledDeltaTime;
        for (int i = 0; i < _shown; i++)
        {
            var t = toasts[i];
            t.timeLeft -= dt;
            if (t.timeLeft <= 0)
            {
                // They were shown in order and live equally long, so every older one is done too.
                for (int j = i; j < _shown; j++)
                {
                    toasts[j].root.SetActive(false);
                    toasts[j].gift = null;
                }
                _shown = i;
                break;
            }
            float alpha = Math.Min(1f, t.timeLeft / fadeSeconds);
            t.background.Color = t.background.Color with { A = 0.72f * alpha };
            t.icon.Color = Rgba.White with { A = alpha };
            t.text.Color = Rgba.White with { A = alpha };
            t.text.OutlineColor = t.text.OutlineColor with { A = 0.9f * alpha };
            bool visible = live || t.test && switchedOn;
            if (t.root.ActiveSelf != visible) t.root.SetActive(visible);
            if (visible && (!t.fitted || t.fittedWidth != Width || t.fittedScale != Scale)) Fit(t);
        }
    }

    /// <summary>Puts the streak's toast at the top of the stack with <paramref name="units"/> more:
    /// the toast it already has, or the oldest one's place when it has none.</summary>
    public void show(in GiftReport report)
    {
        if (Place(report.Streak, report.Units, report.Test) is not { } slot) return;
        string giftName = report.GiftName.Trim();
        SetText(slot, nickname(report.User.Nickname, report.User.UniqueId),
            string.Create(CultureInfo.InvariantCulture, $" sent {slot.units} × {giftName}"), EffectWords(report.Rule));
        slot.icon.Sprite = report.Rule?.Trigger.Icon is { Length: > 0 } icon ? icon : LiveLegend.iconOf(report.GiftName);
    }

    /// <summary>A toast of its own for another source's event: the viewer and what they did ("Mia"
    /// "cheered 100 bits"), and the effect when a rule fired. Shown as the gifts' are.</summary>
    public void announce(LiveUser user, string what, ShowRule? rule, string icon = "")
    {
        if (!switchedOn || uiActions.mainMenu || Place(new object(), 1, test: false) is not { } slot) return;
        SetText(slot, nickname(user.Nickname, user.UniqueId), " " + what, EffectWords(rule));
        slot.icon.Sprite = rule?.Trigger.Icon is { Length: > 0 } ruleIcon ? ruleIcon : icon;
    }

    private float Scale => _canvas?.Scale ?? 1;

    /// <summary>The toasts' width: their area's, which the window's arrangement sets.</summary>
    private float Width => _area is { Size.X: > 0 } area ? area.Size.X : 0;

    private string EffectWords(ShowRule? rule) => namesEffects && rule is not null ? " → " + ShowEffects.Shown(rule.Effect) : "";

    private void SetText(LiveToast slot, string who, string rest, string effect)
    {
        (slot.who, slot.rest, slot.effect) = (who, rest, effect);
        slot.text.Text = who + rest + effect;
        slot.text.FontSize = slot.fullSize;
        slot.fitted = false;
        Fit(slot);
    }

    /// <summary>Fits the toast's line into its box as the window draws it: whole at its full size if it
    /// fits, else smaller, but never under the smallest text size a window shows; at that size, the
    /// name shortened by whole grapheme clusters with '…' until the line fits, down to '…' alone for a
    /// name whose first cluster is too wide. The gift and count are never cut; the effect is left out
    /// where keeping it would cut the name under <see cref="nameKept"/> clusters (the legend names it too).
    /// Left for the next frame while a font the line needs is being read.</summary>
    private void Fit(LiveToast t)
    {
        var label = t.text;
        if (t.fitted) (t.fitted, label.Text, label.FontSize) = (false, t.who + t.rest + t.effect, t.fullSize); // the window changed: from the whole line again
        if (Width > 0 && t.box.Size.X != Width)
        {
            float grow = Width - t.box.Size.X;
            t.box.Size.X += grow;
            t.background.Size.X += grow;
            label.Size.X += grow;
        }
        float scale = Scale, room = label.Size.X - label.Outline;
        if (room <= 0) return;
        if (Scene.GetService<ITextMeasure>() is not { } measure || measure.OutsideWidth(label.Text, t.fullSize) is not { } width) return;
        (t.fittedWidth, t.fittedScale) = (Width, scale);
        string full = label.Text;
        float least = Math.Min(t.fullSize, ScreenShapes.MinimumTextPixels / scale);
        float size = width <= room ? t.fullSize : t.fullSize * room / width;
        if (size >= least)
        {
            (label.Text, label.FontSize, t.fitted) = (full, size, true);
            return;
        }
        int[] clusters = StringInfo.ParseCombiningCharacters(t.who);
        if (CutName(measure, t.who, clusters, t.rest + t.effect, least, room) is not { } cut) return;
        if (t.effect.Length > 0 && cut.Kept < Math.Min(clusters.Length, nameKept))
        {
            if (CutName(measure, t.who, clusters, t.rest, least, room) is not { } bare) return;
            cut = bare;
        }
        (label.Text, label.FontSize, t.fitted) = (cut.Line, least, true);
    }

    /// <summary>Clusters of the viewer's name a toast keeps before it leaves out the effect.</summary>
    public const int nameKept = 4;

    /// <summary>The name, then the name cut by one more cluster at a time with '…', before
    /// <paramref name="tail"/>: the first that fits <paramref name="room"/> at <paramref name="size"/> and
    /// the clusters it keeps, or the shortest and -1 when none fits; null while a font is being read.</summary>
    private static (string Line, int Kept)? CutName(ITextMeasure measure, string who, int[] clusters, string tail, float size, float room)
    {
        string line = who + tail;
        for (int k = clusters.Length; k >= 0; k--)
        {
            line = k == clusters.Length ? who + tail : who[..clusters[k]].TrimEnd() + "…" + tail;
            if (measure.OutsideWidth(line, size) is not { } w) return null;
            if (w <= room) return (line, k);
        }
        return (line, -1);
    }

    /// <summary>The toast for <paramref name="gift"/> moved to the top with <paramref name="units"/>
    /// more, or the oldest one's place when it has none; null when the scene made no toasts.</summary>
    private LiveToast? Place(object gift, uint units, bool test)
    {
        if (toasts.Length == 0) return null;
        int k = _shown - 1;
        while (k >= 0 && toasts[k].gift != gift) k--;
        if (k < 0)
        {
            k = Math.Min(_shown, toasts.Length - 1);
            if (_shown < toasts.Length) _shown++;
            toasts[k].units = 0;
        }
        var slot = toasts[k];
        for (int i = k; i > 0; i--) toasts[i] = toasts[i - 1];
        toasts[0] = slot;
        slot.gift = gift;
        slot.units += units;
        slot.test = test;
        slot.timeLeft = showSeconds;
        // Closer together when the arrangement gives the toasts' area less room than a full pitch each.
        float step = Owner.GetComponent<UiElement>() is { Size.Y: > 0 } area && toasts.Length > 0 ? Math.Min(pitch, area.Size.Y / toasts.Length) : pitch;
        for (int i = 0; i < _shown; i++) toasts[i].box.Offset = toasts[i].box.Offset with { Y = i * step };
        slot.root.SetActive(true);
        return slot;
    }

    private void OnGiftUnits(GiftReport report)
    {
        if (report.Rule is not null && switchedOn && (report.Test || !uiActions.mainMenu)) show(report);
    }

    /// <summary>A viewer's name fit for the screen: control, format (direction, zero-width but the two
    /// joiners), separator and private-use characters and lone surrogates removed, spaces trimmed, at
    /// most <see cref="maxNicknameLength"/> characters as a reader counts them (grapheme clusters: a
    /// letter with its marks, an emoji with its joiners and modifiers is one, and is never cut; a cut is
    /// shown as '…'); the id stands in for a name left empty, and "A viewer" for both.</summary>
    public static string nickname(string? name, string? uniqueId)
    {
        string n = Clean(name);
        if (n.Length == 0) n = Clean(uniqueId);
        return n.Length == 0 ? "A viewer" : n;
    }

    private static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (IsClean(text)) return text;
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) sb.Append(c).Append(text[++i]);
            else if (Shown(c)) sb.Append(c);
        }
        string s = sb.ToString().Trim();
        int end = 0;
        for (int clusters = 0; end < s.Length && clusters < maxNicknameLength; clusters++) end += StringInfo.GetNextTextElementLength(s, end);
        return end < s.Length ? s[..end].TrimEnd() + "…" : s;
    }

    /// <summary>Short, trimmed and nothing to remove: most names, which then need no copy.</summary>
    private static bool IsClean(string text)
    {
        if (text.Length > maxNicknameLength || char.IsWhiteSpace(text[0]) || char.IsWhiteSpace(text[^1])) return false;
        foreach (char c in text)
            if (char.IsSurrogate(c) || !Shown(c)) return false;
        return true;
    }

    // The zero-width joiners are kept: one joins emoji into one picture, the other keeps letters of
    // Persian and Indic names apart where they would join.
    private static bool Shown(char c) => c is '\u200D' or '\u200C' || CharUnicodeInfo.GetUnicodeCategory(c) is not
        (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
        or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse or UnicodeCategory.Surrogate
        or UnicodeCategory.OtherNotAssigned);
}
