using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Follows one gift streak from its announcement to its end and turns every rise of its
/// running total into that many effects, chosen by the gift's name and produced one after another by
/// the emitter's queue of due effects (<see cref="LiveEffectQueue"/>), which holds a bounded number. It starts from 0, so the units of the streak's first
/// message are produced at its next report; every unit of a streak whose end arrives is produced once.
/// The gift object holds the tracker through its two subscriptions; both are removed when the streak
/// ends, and a streak cut off by a lost connection is dropped by the client with its tracker.</summary>
public sealed class GiftWrapper
{
    /// <summary>Effects one report may start; a larger rise (only a broken relay sends one) is cut here
    /// with a log line rather than filling the scheduler with millions of calls.</summary>
    public const uint MaxUnitsPerReport = 1000;

    private enum Spacing { TwoSeconds, OneSecond, HalfSecond }

    /// <summary>The gift names that do something, compared exactly; the first match wins.</summary>
    private static readonly (string Name, LiveEffect Effect, Spacing Spacing)[] s_effects =
    [
        ("Weights", LiveEffect.Barbell, Spacing.TwoSeconds),
        ("Football", LiveEffect.Ball, Spacing.OneSecond),
        ("TikTok", LiveEffect.Ball, Spacing.OneSecond),
        ("Lightning Bolt ", LiveEffect.Lightning, Spacing.HalfSecond),
        ("GG", LiveEffect.Lightning, Spacing.HalfSecond),
        ("Rose", LiveEffect.Lightning, Spacing.HalfSecond),
    ];

    public LiveGift? Gift;
    public HeartEmitter? heartEmitter;
    public uint amount;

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

    /// <summary>The gift names that do something, in the table's order, with the emitter's method each calls.</summary>
    public static IEnumerable<(string Name, string Method)> effectTable()
    {
        foreach (var e in s_effects) yield return (e.Name, HeartEmitter.MethodOf(e.Effect));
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
        int? entry = Find(gift.GiftName);
        emitter.reportGiftUnits(gift, n, entry.HasValue);
        if (entry is not int k) return;
        if (n > MaxUnitsPerReport)
        {
            log.Warning($"gift: {n} × {LiveText.Sanitize(gift.GiftName, 40)} in one report; producing the first {MaxUnitsPerReport}");
            n = MaxUnitsPerReport;
        }
        var (_, effect, spacing) = s_effects[k];
        var queue = emitter.effects;
        for (uint i = 0; i < n; i++)
        {
            if (queue.TryAdd(effect, Delay(spacing, i))) continue;
            queue.Drop(effect, n - i - 1);
            break;
        }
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

    private static int? Find(string name)
    {
        for (int i = 0; i < s_effects.Length; i++)
            if (string.Equals(s_effects[i].Name, name, StringComparison.Ordinal)) return i;
        return null;
    }

    // Delays are whole seconds, worked out as unsigned integers and only then made floats.
    private static float Delay(Spacing spacing, uint i) => spacing switch
    {
        Spacing.TwoSeconds => unchecked(2u * i),
        Spacing.OneSecond => i,
        _ => i / 2u,
    };
}
