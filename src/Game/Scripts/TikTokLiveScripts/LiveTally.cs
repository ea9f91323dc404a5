using System.Globalization;
using System.Text;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Counts the likes and the gifts that arrived since the stream connection opened, for the
/// stream panel, and writes the counts (with the units of each gift) to the log when the connection
/// closes. Events only add to the counts; the label is written in the frame after a change, and only
/// while it is shown, so a flood of likes costs no text per event. <see cref="quietLabel"/>, when the
/// scene gives one, says how long ago the relay last sent anything, from texts made once.</summary>
public sealed class LiveTally : Component, IFrameStep
{
    [SceneRef] public TextLabel label = null!;
    [SceneRef] public HeartEmitter heartEmitter = null!;
    public TextLabel? quietLabel;

    public ulong likes { get; private set; }
    public ulong gifts { get; private set; }

    /// <summary>Gift names counted apart; units of any further name are counted as "other", so a
    /// relay inventing names cannot grow the table without bound.</summary>
    public const int maxNamesCounted = 32;

    private readonly Dictionary<string, ulong> _units = [];
    private ulong _otherUnits;
    private bool _dirty = true;
    private int _quietShown = -1;

    /// <summary>"last event 0 s ago" … "59 s ago", then whole minutes up to an hour, then "over an hour".</summary>
    private static readonly string[] s_quietTexts = [
        .. Enumerable.Range(0, 60).Select(s => string.Create(CultureInfo.InvariantCulture, $"last event {s} s ago")),
        .. Enumerable.Range(1, 60).Select(m => string.Create(CultureInfo.InvariantCulture, $"last event {m} min ago")),
        "last event over an hour ago",
    ];

    /// <summary>What the quiet label says after a quiet spell of <paramref name="seconds"/>.</summary>
    public static string quietText(double seconds) => s_quietTexts[QuietIndex(seconds)];

    private static int QuietIndex(double seconds) =>
        seconds < 60 ? (int)Math.Max(0, seconds) : Math.Min(s_quietTexts.Length - 1, 59 + (int)(seconds / 60));

    /// <summary>Units produced so far of the gift named <paramref name="giftName"/>.</summary>
    public ulong unitsOf(string giftName) => _units.GetValueOrDefault(giftName);

    protected override void OnCreated()
    {
        var client = SharedLiveClient.Get(Scene);
        client.ConnectionOpened += OnOpened;
        client.ConnectionClosed += OnClosed;
        client.LikeReceived += OnLike;
        heartEmitter.GiftUnits += OnGiftUnits;
    }

    protected override void OnDestroyed()
    {
        heartEmitter.GiftUnits -= OnGiftUnits;
        if (!SharedLiveClient.Exists) return;
        var client = SharedLiveClient.Get(Scene);
        client.ConnectionOpened -= OnOpened;
        client.ConnectionClosed -= OnClosed;
        client.LikeReceived -= OnLike;
    }

    public void OnFrame()
    {
        if (quietLabel is { } quiet && quiet.Owner.ActiveInHierarchy)
        {
            int shown = SharedLiveClient.Get(Scene).SinceLastMessage is { } since ? QuietIndex(since.TotalSeconds) : -1;
            if (shown != _quietShown)
            {
                _quietShown = shown;
                quiet.Text = shown < 0 ? "" : s_quietTexts[shown];
            }
        }
        if (!_dirty || !label.Owner.ActiveInHierarchy) return;
        _dirty = false;
        label.Text = string.Create(CultureInfo.InvariantCulture, $"Since connecting: {likes:N0} {(likes == 1 ? "like" : "likes")}, {gifts:N0} {(gifts == 1 ? "gift" : "gifts")}");
    }

    private void OnOpened(object? sender, bool connected)
    {
        likes = 0;
        gifts = 0;
        _units.Clear();
        _otherUnits = 0;
        _dirty = true;
    }

    private void OnClosed(object? sender, bool connected)
    {
        var line = new StringBuilder(160);
        line.Append(CultureInfo.InvariantCulture, $"live: since connecting: {likes} likes, {gifts} gifts; units");
        foreach (var (name, units) in _units) line.Append(CultureInfo.InvariantCulture, $" \"{name}\"={units}");
        if (_otherUnits > 0) line.Append(CultureInfo.InvariantCulture, $" other={_otherUnits}");
        Scene.Log.Info(line.ToString());
    }

    private void OnLike(object? sender, LiveLike like)
    {
        likes += like.Count;
        _dirty = true;
    }

    private void OnGiftUnits(GiftReport report)
    {
        if (report.Test) return;
        var gift = report;
        uint units = report.Units;
        gifts += units;
        _dirty = true;
        // The client has cleaned the name of control characters; it is cut here for the log line.
        string name = gift.GiftName.Length <= 40 ? gift.GiftName : LiveText.Sanitize(gift.GiftName, 40);
        if (_units.TryGetValue(name, out ulong n)) _units[name] = n + units;
        else if (_units.Count < maxNamesCounted) _units[name] = units;
        else _otherUnits += units;
    }
}
