namespace BarrelDeck.Platform;

/// <summary>Folds one connection's gift messages into <see cref="LiveGift"/> streaks, on the main
/// thread. A streak is one sender and one kind of gift with <c>giftType</c> 1; its messages carry the
/// running total in <c>repeatCount</c> and the last one has <c>repeatEnd</c>. Two senders, or two
/// kinds of gift from one sender, are separate streaks however they interleave.</summary>
internal sealed class GiftStreaks(Log log)
{
    private readonly Dictionary<(string User, long Id, string Name), LiveGift> _open = [];

    public int OpenCount => _open.Count;

    /// <summary>Folds one message; <paramref name="announce"/> raises the client's gift notification.</summary>
    public void Apply(in LiveMessage m, Action<LiveGift> announce)
    {
        string name = m.Text ?? "";
        if (m.GiftType != 1)
        {
            var single = new LiveGift(name, m.GiftId, m.GiftType, m.DiamondCount, m.User, m.Count);
            announce(single);
            single.Finish();
            return;
        }
        var key = (m.User.UniqueId, m.GiftId, name);
        if (!_open.TryGetValue(key, out var gift))
        {
            gift = new LiveGift(name, m.GiftId, m.GiftType, m.DiamondCount, m.User, m.Count);
            if (!m.RepeatEnd) _open.Add(key, gift);
            announce(gift);
            if (m.RepeatEnd) gift.Finish();
            return;
        }
        if (m.Count < gift.RepeatCount)
            log.Warning($"live: skipped a falling total for {LiveText.Sanitize(name, 32)} from {LiveText.Sanitize(m.User.UniqueId, 32)}: {m.Count} after {gift.RepeatCount}");
        else
            gift.ReportCount(m.Count);
        if (m.RepeatEnd)
        {
            _open.Remove(key);
            gift.Finish();
        }
    }

    /// <summary>The connection is gone: open streaks are dropped unfinished.</summary>
    public void Clear() => _open.Clear();
}
