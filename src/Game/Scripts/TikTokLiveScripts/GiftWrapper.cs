using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Follows one gift streak from its announcement to its end and turns every rise of its
/// running total into that many effects, chosen by the first rule of the show that the gift matches
/// (by default its exact name, as the game's first table had it) and produced one after another by
/// the emitter's queue of due effects (<see cref="LiveEffectQueue"/>), which holds a bounded number. It starts from 0, so the units of the streak's first
/// message are produced at its next report; every unit of a streak whose end arrives is produced once.
/// The gift object holds the tracker through its two subscriptions; both are removed when the streak
/// ends, and a streak cut off by a lost connection is dropped by the client with its tracker.</summary>
public sealed class GiftWrapper
{
    /// <summary>Effects one report may start; a larger rise (only a broken relay sends one) is cut here
    /// with a log line rather than filling the scheduler with millions of calls.</summary>
    public const uint MaxUnitsPerReport = 1000;

    public LiveGift? Gift;
    public HeartEmitter? heartEmitter;
    public uint amount;

    private bool _fired;

    // The two subscriptions, made once: removing them with fresh delegates would make two more.
    private readonly LiveGiftCountHandler _amountChanged, _streakFinished;

    public GiftWrapper(LiveGift gift, HeartEmitter heartEmitter)
    {
        ArgumentNullException.ThrowIfNull(gift);
        ArgumentNullException.ThrowIfNull(heartEmitter);
        this.heartEmitter = heartEmitter;
        Gift = gift;
        _amountChanged = AmountChanged;
        _streakFinished = StreakFinished;
        gift.RepeatCountChanged += _amountChanged;
        gift.StreakFinished += _streakFinished;
        amount = 0;
        AmountChanged(gift, 0);
    }

    public void AmountChanged(LiveGift gift, uint newAmount)
    {
        var emitter = heartEmitter;
        if (emitter is null) return;
        var log = emitter.Scene.Log;
        log.Debug("gift: " + LiveText.Sanitize(gift.GiftName, 40));
        if (newAmount < amount)
        {
            log.Warning($"gift: the total of {LiveText.Sanitize(gift.GiftName, 40)} fell from {amount} to {newAmount}; nothing produced");
            return;
        }
        uint n = newAmount - amount;
        amount = newAmount;
        if (n == 0) return;
        var e = new ViewerEvent(ViewerEventKind.Gift, gift.User.Key, gift.User.Nickname)
        {
            Name = gift.GiftName, GiftId = gift.GiftId, Diamonds = gift.DiamondCount, Amount = n,
        };
        var rule = emitter.currentShow.Match(e, out _);
        emitter.reportGiftUnits(new GiftReport(gift, gift.User, gift.GiftName, n, gift.DiamondCount, rule));
        if (rule is null) return;
        if (rule.OncePerStreak)
        {
            if (_fired) return;
            n = 1;
        }
        _fired = true;
        if (rule.HasCooldown && !rule.TryFire(gift.User.Key, emitter.Scene.Clock.Time))
        {
            log.Debug($"gift: {LiveText.Sanitize(gift.GiftName, 40)} is cooling down; {n} produce nothing");
            return;
        }
        if (n > MaxUnitsPerReport)
        {
            log.Warning($"gift: {n} × {LiveText.Sanitize(gift.GiftName, 40)} in one report; producing the first {MaxUnitsPerReport}");
            n = MaxUnitsPerReport;
        }
        emitter.produce(rule, n);
    }

    public void StreakFinished(LiveGift gift, uint finalAmount)
    {
        AmountChanged(gift, finalAmount);
        Release();
    }

    /// <summary>Lets go of the gift object (removing both subscriptions first) and of the emitter.</summary>
    public void Release()
    {
        if (Gift is { } gift)
        {
            gift.RepeatCountChanged -= _amountChanged;
            gift.StreakFinished -= _streakFinished;
        }
        Gift = null;
        heartEmitter = null;
    }
}
