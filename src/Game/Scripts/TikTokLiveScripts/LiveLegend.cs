using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>One row of the legend: its picture and its text.</summary>
public sealed class LiveLegendRow
{
    public required SceneObject root;
    public required UiImage icon;
    public required TextLabel text;
}

/// <summary>For the streamer: what the show does, a row for each rule ("Weights → barbell"), each
/// with its gift's picture, shown only while the stream is connected, off the menu, and while the
/// streamer leaves it switched on. The rows are written from the show in force whenever another
/// comes in, so the legend can only say what the rules do, and only the rules of the sources
/// followed (a rule for Twitch's cheers is not shown while only the TikTok LIVE stream is); rules
/// past the rows the scene made are summed up in the last.</summary>
public sealed class LiveLegend : Component, IFrameStep
{
    [SceneRef] public UIActions uiActions = null!;
    [SceneRef] public SceneObject panel = null!;
    /// <summary>The rows, made by the scene and laid out here: each a gift's picture beside two lines,
    /// what triggers the rule over what it does, in as many columns of <see cref="columnWidth"/> as the
    /// panel's width holds (the window's arrangement sets the width). With one column the heading
    /// shows over them.</summary>
    public LiveLegendRow[] rows = [];
    public TextLabel? heading;
    public float columnWidth = 184, lineHeight = 21, padding = 4, headingHeight = 28;
    /// <summary>The streamer's switch in the options view.</summary>
    public bool switchedOn = true;

    /// <summary>Rows in use.</summary>
    public int shownRows { get; private set; }

    /// <summary>Writes the rows from <paramref name="show"/>'s rules and sizes the panel to them.</summary>
    public void refresh(Show show)
    {
        ArgumentNullException.ThrowIfNull(show);
        _show = show;
        arrange();
    }

    private Show? _show;
    private readonly List<ShowRule> _rules = [];
    private (bool TikTok, bool Twitch) _following;
    private Vector2 _arrangedSize;
    private float _room = float.NaN;

    /// <summary>Lays the rows out in the panel's width, as many as the height the arrangement gives the
    /// panel holds (the last one summing up the rules left over), and fits the panel's height to them.</summary>
    public void arrange()
    {
        if (panel.GetComponent<UiElement>() is not { } box) return;
        // A height the arrangement set is the room; the legend's own fitted height is not.
        if (box.Size != _arrangedSize || float.IsNaN(_room)) _room = box.Size.Y;
        int columns = Math.Max(1, (int)((box.Size.X - 2 * padding) / columnWidth));
        heading?.Owner.SetActive(columns == 1);
        float top = columns == 1 ? headingHeight : padding, pitch = 2 * lineHeight;
        int fit = Math.Max(1, (int)((_room - top - padding) / pitch)) * columns;
        _rules.Clear();
        foreach (var rule in _show?.Rules ?? [])
            if (rule.Trigger.Source switch { ViewerEvent.TikTok => _following.TikTok, ViewerEvent.Twitch => _following.Twitch, _ => true })
                _rules.Add(rule);
        var rules = _rules;
        int count = rules.Count, n = Math.Min(Math.Min(rows.Length, fit), count);
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            row.root.SetActive(i < n);
            if (i >= n) continue;
            bool summary = i == n - 1 && count > n;
            row.text.Text = summary
                ? $"and {count - i}\nmore rules"
                : rules[i].Trigger.Describe() + "\n→ " + ShowEffects.Shown(rules[i].Effect);
            row.icon.Sprite = summary ? "" : rules[i].Trigger.Icon;
            // A rule without a picture shows none, not a blank square.
            row.icon.Enabled = row.icon.Sprite.Length > 0;
            if (row.root.GetComponent<UiElement>() is not { } rect) continue;
            rect.Anchor = Vector2.Zero;
            rect.Pivot = Vector2.Zero;
            rect.Offset = new Vector2(padding + i % columns * columnWidth, top + i / columns * pitch);
            rect.Size = new Vector2(columnWidth - padding, pitch);
            row.text.Size = new Vector2(columnWidth - padding - row.text.Offset.X, pitch);
        }
        shownRows = n;
        box.Size = box.Size with { Y = top + (n + columns - 1) / columns * pitch + padding };
        _arrangedSize = box.Size;
    }

    /// <summary>The picture of a gift that has an effect (by its exact name), or "" for any other.</summary>
    public static string iconOf(string giftName) => giftName switch
    {
        "Weights" => "gift_weights",
        "Football" => "gift_football",
        "TikTok" => "gift_tiktok",
        "Lightning Bolt " => "gift_lightning",
        "GG" => "gift_gg",
        "Rose" => "gift_rose",
        _ => "",
    };

    public void OnFrame()
    {
        var following = (SharedLiveClient.RelayConnected, SharedLiveClient.TwitchConnected);
        if (following != _following)
        {
            _following = following;
            arrange();
        }
        else if (panel.GetComponent<UiElement>() is { } box && box.Size != _arrangedSize) arrange();
        bool show = switchedOn && !uiActions.mainMenu && (following.RelayConnected || following.TwitchConnected);
        if (panel.ActiveSelf != show) panel.SetActive(show);
    }
}
