using System.Text.Json;

namespace BarrelDeck.Game;

/// <summary>One rule of the show: a trigger and the effect it fires, each unit of a gift once (the
/// i-th after ⌊i / <see cref="UnitsAtOnce"/>⌋ × <see cref="SpacingSeconds"/>) or once per streak,
/// with a cooldown for the rule and one for each viewer. The cooldowns are kept here, on game time.</summary>
public sealed class ShowRule
{
    /// <summary>Viewers whose cooldown is remembered at most; past it the oldest are forgotten.</summary>
    private const int ViewersRemembered = 512;

    private readonly Dictionary<string, double> _viewerReadyAt = new(StringComparer.Ordinal);
    private double _readyAt = double.NegativeInfinity;

    public ShowRule(ShowTrigger trigger, LiveEffect effect)
    {
        Trigger = trigger ?? throw new ArgumentNullException(nameof(trigger));
        Effect = effect;
    }

    public ShowTrigger Trigger { get; }

    public LiveEffect Effect { get; }

    /// <summary>One effect for a whole gift streak instead of one per unit.</summary>
    public bool OncePerStreak { get; init; }

    /// <summary>Game seconds between one step of effects and the next.</summary>
    public float SpacingSeconds { get; init; } = 1;

    /// <summary>Effects started together at each step.</summary>
    public uint UnitsAtOnce { get; init; } = 1;

    /// <summary>Game seconds after firing during which the rule fires no more.</summary>
    public float CooldownSeconds { get; init; }

    /// <summary>Game seconds after one viewer fired it during which that viewer does not.</summary>
    public float ViewerCooldownSeconds { get; init; }

    /// <summary>The delay of the <paramref name="i"/>-th effect of one firing, in game seconds; worked
    /// out on unsigned integers first when the spacing is whole, as the show's first table was.</summary>
    public float Delay(uint i)
    {
        uint step = i / Math.Max(1u, UnitsAtOnce);
        float whole = MathF.Round(SpacingSeconds);
        return whole == SpacingSeconds && whole <= uint.MaxValue ? unchecked((uint)whole * step) : step * SpacingSeconds;
    }

    /// <summary>Whether the rule may fire now for <paramref name="viewer"/>; when it may, its
    /// cooldowns start.</summary>
    public bool TryFire(string viewer, double now)
    {
        if (now < _readyAt) return false;
        if (ViewerCooldownSeconds > 0 && _viewerReadyAt.TryGetValue(viewer, out double ready) && now < ready) return false;
        if (CooldownSeconds > 0) _readyAt = now + CooldownSeconds;
        if (ViewerCooldownSeconds > 0)
        {
            if (_viewerReadyAt.Count >= ViewersRemembered) Forget(now);
            _viewerReadyAt[viewer] = now + ViewerCooldownSeconds;
        }
        return true;
    }

    /// <summary>Forgets the viewers whose cooldown is over, or all when none is.</summary>
    private void Forget(double now)
    {
        foreach (var (viewer, ready) in _viewerReadyAt)
            if (ready <= now) _viewerReadyAt.Remove(viewer);
        if (_viewerReadyAt.Count >= ViewersRemembered) _viewerReadyAt.Clear();
    }

    public bool HasCooldown => CooldownSeconds > 0 || ViewerCooldownSeconds > 0;

    /// <summary>Reads one rule: <c>{"when": {...}, "do": "barbell", "per": "unit"|"streak",
    /// "spacingSeconds": 2, "unitsAtOnce": 1, "cooldownSeconds": 0, "viewerCooldownSeconds": 0}</c>.</summary>
    public static ShowRule Read(JsonElement rule)
    {
        if (rule.ValueKind != JsonValueKind.Object) throw new ShowFileException("a rule is not an object");
        if (!rule.TryGetProperty("when", out var when)) throw new ShowFileException("a rule has no \"when\"");
        var trigger = ShowTriggers.Read(when);
        if (!rule.TryGetProperty("do", out var what)) throw new ShowFileException("a rule has no \"do\"");
        string effectName = ShowJson.Text(what, "do");
        if (!ShowEffects.TryParse(effectName, out var effect))
            throw new ShowFileException($"\"do\" is \"{ShowJson.Shown(effectName)}\", which is none of {string.Join(", ", ShowEffects.Names)}");
        bool perStreak = false;
        float spacing = 1, cooldown = 0, viewerCooldown = 0;
        uint atOnce = 1;
        foreach (var p in rule.EnumerateObject())
        {
            switch (p.Name)
            {
                case "when" or "do" or "comment":
                    break;
                case "per":
                    string per = ShowJson.Text(p.Value, "per");
                    perStreak = per == "streak" ? true : per == "unit" ? false : throw new ShowFileException("\"per\" is neither \"unit\" nor \"streak\"");
                    break;
                case "spacingSeconds":
                    spacing = ShowJson.Seconds(p.Value, p.Name);
                    break;
                case "unitsAtOnce":
                    atOnce = (uint)ShowJson.Whole(p.Value, p.Name, 1, 1000);
                    break;
                case "cooldownSeconds":
                    cooldown = ShowJson.Seconds(p.Value, p.Name);
                    break;
                case "viewerCooldownSeconds":
                    viewerCooldown = ShowJson.Seconds(p.Value, p.Name);
                    break;
                default:
                    throw new ShowFileException($"a rule has \"{ShowJson.Shown(p.Name)}\", which the show does not know");
            }
        }
        return new ShowRule(trigger, effect)
        {
            OncePerStreak = perStreak,
            SpacingSeconds = spacing,
            UnitsAtOnce = atOnce,
            CooldownSeconds = cooldown,
            ViewerCooldownSeconds = viewerCooldown,
        };
    }
}
