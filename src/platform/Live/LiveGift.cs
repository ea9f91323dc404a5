namespace BarrelDeck.Platform;

/// <summary>Handler of a gift's running-total notifications.</summary>
public delegate void LiveGiftCountHandler(LiveGift gift, uint repeatCount);

/// <summary>One gift streak: one viewer sending one kind of gift, folded from the relay's messages.
/// The client announces it through <see cref="LiveEventClient.GiftReceived"/> before any of its own
/// notifications; each later message of the streak raises <see cref="RepeatCountChanged"/> with that
/// message's running total, and the message marking the end raises <see cref="StreakFinished"/>
/// (after its own <see cref="RepeatCountChanged"/>), after which the client drops the gift. A gift
/// that cannot form a streak is finished as soon as it is announced. A streak cut off by a lost
/// connection is dropped unfinished. All notifications run on the main thread.</summary>
public sealed class LiveGift
{
    internal LiveGift(string giftName, long giftId, int giftType, int diamondCount, LiveUser user, uint repeatCount)
    {
        GiftName = giftName;
        GiftId = giftId;
        GiftType = giftType;
        DiamondCount = diamondCount;
        User = user;
        RepeatCount = repeatCount;
    }

    public string GiftName { get; }

    public long GiftId { get; }

    /// <summary>1 for a gift that can form a streak.</summary>
    public int GiftType { get; }

    public int DiamondCount { get; }

    public LiveUser User { get; }

    /// <summary>The streak's running total as last reported.</summary>
    public uint RepeatCount { get; private set; }

    public bool IsFinished { get; private set; }

    /// <summary>Order in which the client's open streaks started.</summary>
    internal long Started { get; init; }

    /// <summary>When its last message was folded (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
    internal long LastHeard { get; set; }

    public event LiveGiftCountHandler? RepeatCountChanged;

    public event LiveGiftCountHandler? StreakFinished;

    internal void ReportCount(uint total)
    {
        RepeatCount = total;
        RepeatCountChanged?.Invoke(this, total);
    }

    internal void Finish()
    {
        IsFinished = true;
        StreakFinished?.Invoke(this, RepeatCount);
        RepeatCountChanged = null;
        StreakFinished = null;
    }

    public override string ToString() => $"{GiftName} ×{RepeatCount} from {User.UniqueId}";
}
