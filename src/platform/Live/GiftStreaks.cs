using System.Diagnostics;

namespace BarrelDeck.Platform;

/// <summary>Folds one connection's gift messages into <see cref="LiveGift"/> streaks, on the main
/// thread. A streak is one sender and one kind of gift with <c>giftType</c> 1 (or no <c>giftType</c>
/// but a streak flag); its messages carry the running total in <c>repeatCount</c> and the last one has
/// <c>repeatEnd</c>. A streak that hears nothing for <see cref="LiveClientOptions.StreakIdleTimeout"/>
/// is finished with the total it reached. Two senders, or two
/// kinds of gift from one sender, are separate streaks however they interleave. At most
/// <see cref="LiveClientOptions.MaxOpenStreaks"/> are open at once: a relay that never ends its
/// streaks has the oldest dropped unfinished, with a bounded number of log lines.</summary>
internal sealed class GiftStreaks(Log log, LiveClientOptions options)
{
    private readonly Dictionary<StreakKey, LiveGift> _open = [];
    /// <summary>Looks streaks up without making a key for every message.</summary>
    private readonly StreakKey _probe = new("", 0, "");
    private readonly List<KeyValuePair<StreakKey, LiveGift>> _idle = [];
    private long _started;
    private int _expired, _timedOut;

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
        if (!m.Streakable)
        {
            var single = new LiveGift(name, m.GiftId, m.GiftType, m.DiamondCount, m.User, m.Count);
            announce(single);
            single.Finish();
            return;
        }
        var key = _probe.Set(m.User.Key, m.GiftId, name);
        if (!_open.TryGetValue(key, out var gift))
        {
            gift = new LiveGift(name, m.GiftId, m.GiftType, m.DiamondCount, m.User, m.Count) { Started = ++_started, LastHeard = Stopwatch.GetTimestamp() };
            if (!m.RepeatEnd)
            {
                if (_open.Count >= options.MaxOpenStreaks) ExpireOldest();
                _open.Add(new StreakKey(key.User, key.Id, key.Name), gift);
            }
            announce(gift);
            if (m.RepeatEnd) gift.Finish();
            return;
        }
        gift.LastHeard = Stopwatch.GetTimestamp();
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

    /// <summary>Finishes, with the totals they reached, the streaks that heard nothing for the idle
    /// time-out (a relay whose end flag never comes).</summary>
    public void FinishIdle(Action<LiveGift> announce)
    {
        if (_open.Count == 0) return;
        long now = Stopwatch.GetTimestamp();
        foreach (var p in _open)
            if (Stopwatch.GetElapsedTime(p.Value.LastHeard, now) >= options.StreakIdleTimeout) _idle.Add(p);
        foreach (var (key, gift) in _idle)
        {
            _open.Remove(key);
            int n = ++_timedOut;
            if (n <= options.SkipLogLines)
                log.Info($"live: no end came for {gift.RepeatCount} × {LiveText.Sanitize(gift.GiftName, 32)} from {LiveText.Sanitize(gift.User.Key, 32)} in {options.StreakIdleTimeout.TotalSeconds:0.#} s; finished with that total");
            if (n == options.SkipLogLines) log.Info("live: further streaks finished for want of an end are counted, not logged");
            gift.Finish();
        }
        _idle.Clear();
    }

    /// <summary>The connection is gone: open streaks are dropped unfinished.</summary>
    public void Clear()
    {
        _open.Clear();
        if (_expired > options.SkipLogLines) log.Warning($"live: {_expired} unfinished streaks dropped on this connection in all");
        if (_timedOut > options.SkipLogLines) log.Info($"live: {_timedOut} streaks finished for want of an end on this connection in all");
        _expired = 0;
        _timedOut = 0;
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
