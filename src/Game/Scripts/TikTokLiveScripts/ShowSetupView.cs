using BarrelDeck.Platform;
using System.Globalization;

namespace BarrelDeck.Game;

/// <summary>One rule's row in the show view: what it does and its test button.</summary>
public sealed class ShowRuleRow
{
    public required SceneObject root;
    public required TextLabel text;
    public required UiButton test;
}

/// <summary>The show view, opened from the stream panel: the custom relay's address and the message
/// to send once open; the show's rules, each with a button that tests it; the stream's top gifters;
/// and the switches for the like goal, the top gifters and the effects named in the toasts. The rows
/// are written from the show in force whenever another comes in.</summary>
public sealed class ShowSetupView : Component
{
    [SceneRef] public StreamerShow show = null!;
    [SceneRef] public RelaySourcePicker picker = null!;
    [SceneRef] public UiTextField addressField = null!;
    [SceneRef] public UiTextField messageField = null!;
    [SceneRef] public TextLabel switchesText = null!;
    [SceneRef] public TopGifters topGifters = null!;
    [SceneRef] public LiveToasts toasts = null!;
    public ShowRuleRow[] rows = [];

    protected override void OnCreated()
    {
        show.Changed += refresh;
        for (int i = 0; i < rows.Length; i++)
        {
            int index = i;
            rows[i].test.Clicked += () => show.test(index);
        }
        addressField.EndEdit += addressEdited;
        messageField.EndEdit += messageEdited;
    }

    /// <summary>What the message field shows while a message is stored: the message may hold a key,
    /// and the screen may be on the stream.</summary>
    public const string MessageSet = "(a message is set; type another, or none to remove it)";

    /// <summary>The address as shown: its secrets masked, as in the log.</summary>
    public static string shownAddress(string address)
    {
        if (address.Length == 0) return "";
        try { return LiveRelayUrl.Parse(address).Masked; }
        catch (ArgumentException) { return "(an address that is not a ws:// or wss:// one)"; }
    }

    /// <summary>A new address is stored and chosen as the custom source; the masked one left as it
    /// was changes nothing.</summary>
    public void addressEdited(string text)
    {
        text = text.Trim();
        string stored = Defaults.liveRelayAddressValue();
        if (text == shownAddress(stored)) return;
        Defaults.setLiveRelayAddressValue(text);
        Defaults.setLiveRelayPresetValue(LiveRelaySettings.NameOf(LiveRelayPreset.Custom));
        addressField.Text = shownAddress(text);
        picker.apply();
    }

    public void messageEdited(string text)
    {
        text = text.Trim();
        if (text == MessageSet) return;
        Defaults.setLiveRelaySubscribeValue(text.Equals("none", StringComparison.OrdinalIgnoreCase) ? "" : text);
        messageField.Text = Defaults.liveRelaySubscribeValue().Length > 0 ? MessageSet : "";
        picker.apply();
    }

    protected override void OnFirstFrame()
    {
        addressField.Text = shownAddress(Defaults.liveRelayAddressValue());
        messageField.Text = Defaults.liveRelaySubscribeValue().Length > 0 ? MessageSet : "";
        refresh(show.current);
    }

    protected override void OnDestroyed() => show.Changed -= refresh;

    public void refresh(Show current)
    {
        int n = Math.Min(rows.Length, current.Rules.Count);
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i].root.SetActive(i < n);
            if (i < n)
            {
                var rule = current.Rules[i];
                rows[i].text.Text = string.Create(CultureInfo.InvariantCulture,
                    $"{i + 1}. {rule.Trigger.Describe()} → {ShowEffects.Shown(rule.Effect)}{(rule.OncePerStreak ? " (per streak)" : "")}");
            }
        }
        showSwitches();
    }

    public void likeGoalDidClick()
    {
        Defaults.setLikeGoalValue(!show.likeGoalOn);
        show.likeGoalOn = Defaults.likeGoalValue();
        showSwitches();
    }

    public void topGiftersDidClick()
    {
        Defaults.setTopGiftersValue(!topGifters.switchedOn);
        topGifters.setSwitchedOn(Defaults.topGiftersValue());
        showSwitches();
    }

    public void toastEffectsDidClick()
    {
        Defaults.setToastEffectsValue(!toasts.namesEffects);
        toasts.namesEffects = Defaults.toastEffectsValue();
        showSwitches();
    }

    private void showSwitches()
    {
        string goal = show.current.LikeGoal is { } g ? g.Label : "no like goal in the show";
        switchesText.Text = $"Like goal ({goal}): {OnOff(show.likeGoalOn)}\ntop gifters: {OnOff(topGifters.switchedOn)} · effects in toasts: {OnOff(toasts.namesEffects)}";
    }

    private static string OnOff(bool on) => on ? "on" : "off";
}
