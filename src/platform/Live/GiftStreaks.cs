namespace BarrelDeck.Platform;

/// <summary>Folds one connection's gift messages into <see cref="LiveGift"/> streaks, on the main
/// thread. A streak is one sender and one kind of gift with <c>giftType</c> 1; its messages carry the
/// running total in <c>repeatCount</c> and the last one has <c>repeatEnd</c>. Two senders, or two
/// kinds of gift from one sender, are separate streaks however they interleave. At most
/// <see cref="LiveClientOptions.MaxOpenStreaks"/> are open at once: a relay that never ends its
/// streaks has the oldest dropped unfinished, with a bounded number of log lines.</summary>
internal sealed class GiftStreaks(Log log, LiveClientOptions options)
{
    private readonly Dictionary<StreakKey, LiveGift> _open = [];
    /// <summary>Looks streaks up without making a key for every message.</summary>
    private readonly StreakKey _probe = new("", 0, "");
    private long _started;
    private int _expired;

    /// <summary>One sender, one gift id and one gift name. A class rather than a tuple: the
    /// dictionary's code for it comes compiled with the runtime, so a stream's first gift does not
    /// wait for it to be compiled.</summary>
    private sealed class StreakKey(string user, long id, string name) : IEquatable<StreakKey>
    {
        public string User = user, Name = name;
        public long Id = id;

        public StreakKey Set(string user, long id, string name)
        {
            User = user;
            Id = id;
            Name = name;
            return this;
        }

        public bool Equals(StreakKey? other) => other is not null && Id == other.Id
            && string.Equals(User, other.User, StringComparison.Ordinal) && string.Equals(Name, other.Name, StringComparison.Ordinal);

        public override bool Equals(object? obj) => Equals(obj as StreakKey);

        public override int GetHashCode() => unchecked((User.GetHashCode() * 31 + Id.GetHashCode()) * 31 + Name.GetHashCode());
    }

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
        var key = _probe.Set(m.User.Key, m.GiftId, name);
        if (!_open.TryGetValue(key, out var gift))
        {
            gift = new LiveGift(name, m.GiftId, m.GiftType, m.DiamondCount, m.User, m.Count) { Started = ++_started };
            if (!m.RepeatEnd)
            {
                if (_open.Count >= options.MaxOpenStreaks) ExpireOldest();
                _open.Add(new StreakKey(key.User, key.Id, key.Name), gift);
            }
            announce(gift);
            if (m.RepeatEnd) gift.Finish();
            return;
        }
        if (m.Count < gift.RepeatCount)
            log.Warning($"live: skipped a falling total for {LiveText.Sanitize(name, 32)} from {LiveText.Sanitize(m.User.Key, 32)}: {m.Count} after {gift.RepeatCount}");
        else
            gift.ReportCount(m.Count);
        if (m.RepeatEnd)
        {
            // Set again: the handlers that ran since may have folded other messages.
            _open.Remove(_probe.Set(m.User.Key, m.GiftId, name));
            gift.Finish();
        }
    }

    /// <summary>The connection is gone: open streaks are dropped unfinished.</summary>
    public void Clear()
    {
        _open.Clear();
        if (_expired > options.SkipLogLines) log.Warning($"live: {_expired} unfinished streaks dropped on this connection in all");
        _expired = 0;
    }

    /// <summary>Drops the streak that started first. A scan, but only when the bound is reached,
    /// which a relay that ends its streaks never does.</summary>
    private void ExpireOldest()
    {
        var oldest = _open.MinBy(p => p.Value.Started);
        _open.Remove(oldest.Key);
        int n = ++_expired;
        if (n <= options.SkipLogLines)
            log.Warning($"live: {options.MaxOpenStreaks} streaks open; dropped the oldest unfinished: {oldest.Value.RepeatCount} × {LiveText.Sanitize(oldest.Key.Name, 32)} from {LiveText.Sanitize(oldest.Key.User, 32)}");
        if (n == options.SkipLogLines) log.Warning("live: further dropped streaks on this connection are counted, not logged");
    }
}
