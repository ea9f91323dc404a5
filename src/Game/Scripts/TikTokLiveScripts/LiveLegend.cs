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
/// comes in, so the legend can only say what the rules do; rules past the rows the scene made are
/// summed up in the last.</summary>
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
        int n = Math.Min(rows.Length, show.Rules.Count);
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            row.root.SetActive(i < n);
            if (i >= n) continue;
            var rule = show.Rules[i];
            bool summary = i == rows.Length - 1 && show.Rules.Count > rows.Length;
            row.text.Text = summary
                ? $"and {show.Rules.Count - i}\nmore rules"
                : rule.Trigger.Describe() + "\n→ " + ShowEffects.Shown(rule.Effect);
            row.icon.Sprite = summary ? "" : rule.Trigger.Icon;
            // A rule without a picture shows none, not a blank square.
            row.icon.Enabled = row.icon.Sprite.Length > 0;
        }
        shownRows = n;
        arrange();
    }

    private Vector2 _arrangedSize;

    /// <summary>Lays the rows in use out in the panel's width and sizes the panel's height to them.</summary>
    public void arrange()
    {
        if (panel.GetComponent<UiElement>() is not { } box) return;
        int columns = Math.Max(1, (int)((box.Size.X - 2 * padding) / columnWidth));
        heading?.Owner.SetActive(columns == 1);
        float top = columns == 1 ? headingHeight : padding, pitch = 2 * lineHeight;
        for (int i = 0; i < rows.Length; i++)
        {
            if (rows[i].root.GetComponent<UiElement>() is not { } rect) continue;
            rect.Anchor = Vector2.Zero;
            rect.Pivot = Vector2.Zero;
            rect.Offset = new Vector2(padding + i % columns * columnWidth, top + i / columns * pitch);
            rect.Size = new Vector2(columnWidth - padding, pitch);
            rows[i].text.Size = new Vector2(columnWidth - padding - rows[i].text.Offset.X, pitch);
        }
        int lines = (shownRows + columns - 1) / columns;
        box.Size = box.Size with { Y = top + lines * pitch + padding };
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
        if (panel.GetComponent<UiElement>() is { } box && box.Size != _arrangedSize) arrange();
        bool show = switchedOn && !uiActions.mainMenu && SharedLiveClient.AnyConnected;
        if (panel.ActiveSelf != show) panel.SetActive(show);
    }
}
