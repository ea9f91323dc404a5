using BarrelDeck.Platform;
using System.Globalization;
using System.Text;

namespace BarrelDeck.Game;

/// <summary>The stream's top gifters since the game started: by diamonds given, then by gifts.
/// Counted on every gift report (tests aside) into a bounded table; the labels it is given are
/// written in the frame after a change and only while shown.</summary>
public sealed class TopGifters : Component, IFrameStep
{
    /// <summary>Viewers counted at most; a further one replaces the smallest giver.</summary>
    public const int maxViewers = 2048;

    [SceneRef] public HeartEmitter heartEmitter = null!;
    /// <summary>Where the gifters are shown, each with how many it has room for.</summary>
    public List<(TextLabel Label, int Shown)> labels = [];
    /// <summary>The options' switch.</summary>
    public bool switchedOn = true;

    private readonly Dictionary<string, (string Name, ulong Diamonds, ulong Gifts)> _viewers = new(StringComparer.Ordinal);
    private bool _dirty = true;

    protected override void OnCreated() => heartEmitter.GiftUnits += OnGiftUnits;

    protected override void OnFirstFrame() => setSwitchedOn(Defaults.topGiftersValue());

    protected override void OnDestroyed() => heartEmitter.GiftUnits -= OnGiftUnits;

    /// <summary>The first <paramref name="n"/> gifters, best first.</summary>
    public IEnumerable<(string Name, ulong Diamonds, ulong Gifts)> top(int n) =>
        _viewers.Values.OrderByDescending(v => v.Diamonds).ThenByDescending(v => v.Gifts).ThenBy(v => v.Name, StringComparer.Ordinal).Take(n);

    /// <summary>"Top gifters: Mia 120◆ (6), Bob 40◆ (2)" for the first <paramref name="n"/>, or "" when none.</summary>
    public string text(int n = 3)
    {
        var sb = new StringBuilder();
        foreach (var (name, diamonds, gifts) in top(n))
            sb.Append(sb.Length == 0 ? "Top gifters: " : ", ").Append(CultureInfo.InvariantCulture, $"{name} {diamonds:N0}◆ ({gifts:N0})");
        return sb.ToString();
    }

    public void OnFrame()
    {
        if (!_dirty) return;
        bool any = false;
        foreach (var (label, _) in labels) any |= label.Owner.ActiveInHierarchy;
        if (!any) return;
        _dirty = false;
        foreach (var (label, n) in labels) label.Text = switchedOn ? text(n) : "";
    }

    public void setSwitchedOn(bool on)
    {
        switchedOn = on;
        _dirty = true;
    }

    private void OnGiftUnits(GiftReport report)
    {
        if (report.Test || report.Units == 0) return;
        string key = report.User.Key;
        string name = LiveToasts.nickname(report.User.Nickname, report.User.UniqueId);
        ulong diamonds = (ulong)Math.Max(0, report.Diamonds) * report.Units;
        if (_viewers.TryGetValue(key, out var v)) _viewers[key] = (name, v.Diamonds + diamonds, v.Gifts + report.Units);
        else
        {
            if (_viewers.Count >= maxViewers) _viewers.Remove(_viewers.MinBy(p => (p.Value.Diamonds, p.Value.Gifts)).Key);
            _viewers[key] = (name, diamonds, report.Units);
        }
        _dirty = true;
    }
}
