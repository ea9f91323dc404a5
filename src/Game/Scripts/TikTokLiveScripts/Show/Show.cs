using System.Globalization;
using System.Text.Json;

namespace BarrelDeck.Game;

/// <summary>An optional goal for the room's likes: every <see cref="Likes"/> likes of the running total
/// fire <see cref="Effect"/> <see cref="Times"/> times, half a second apart; a bar shows the way.</summary>
public sealed record LikeGoal(ulong Likes, LiveEffect Effect, uint Times, string Label);

/// <summary>The streamer's show: which viewer acts do what. Rules are tried in order and the first
/// whose trigger matches fires (a gift fires one rule at most); <see cref="MaxQueuedEffects"/> bounds
/// the effects waiting at once. Read from <c>show.json</c> (see docs/show.md); <see cref="Default"/>
/// is the show the game always had.</summary>
public sealed class Show
{
    public const string FileName = "show.json";

    public const int DefaultMaxQueuedEffects = 1000;

    /// <summary>The file written the first time: the gift table the game always had, exact names
    /// ("Lightning Bolt " with its space) and delays included, and a like goal the options switch on.</summary>
    public const string DefaultJson = """
        {
          "version": 1,
          "rules": [
            { "when": { "gift": "Weights", "exact": true }, "do": "barbell", "spacingSeconds": 2 },
            { "when": { "gift": "Football", "exact": true }, "do": "football", "spacingSeconds": 1 },
            { "when": { "gift": "TikTok", "exact": true }, "do": "football", "spacingSeconds": 1 },
            { "when": { "gift": "Lightning Bolt ", "exact": true }, "do": "lightning", "spacingSeconds": 1, "unitsAtOnce": 2 },
            { "when": { "gift": "GG", "exact": true }, "do": "lightning", "spacingSeconds": 1, "unitsAtOnce": 2 },
            { "when": { "gift": "Rose", "exact": true }, "do": "lightning", "spacingSeconds": 1, "unitsAtOnce": 2 },
            { "when": { "chat": "!bolt", "source": "twitch" }, "do": "lightning", "viewerCooldownSeconds": 10 },
            { "when": { "chat": "!ball", "source": "twitch" }, "do": "football", "viewerCooldownSeconds": 10 },
            { "when": { "cheerBits": 100 }, "do": "barbell", "spacingSeconds": 2 },
            { "when": { "subscription": true }, "do": "football" },
            { "when": { "giftedSubs": 1 }, "do": "football", "spacingSeconds": 0.5 },
            { "when": { "raidViewers": 10 }, "do": "freezeTime", "per": "streak" },
            { "when": { "anyChat": true, "source": "twitch" }, "do": "hearts", "cooldownSeconds": 0.5 }
          ],
          "likeGoal": { "likes": 1000, "do": "lightning", "times": 5, "label": "1,000 likes: lightning storm" },
          "maxQueuedEffects": 1000
        }

        """;

    private static readonly JsonDocumentOptions s_options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    private readonly ShowRule[] _rules;

    public Show(IReadOnlyList<ShowRule> rules, LikeGoal? likeGoal = null, int maxQueuedEffects = DefaultMaxQueuedEffects)
    {
        ArgumentNullException.ThrowIfNull(rules);
        _rules = [.. rules];
        LikeGoal = likeGoal;
        MaxQueuedEffects = maxQueuedEffects;
    }

    /// <summary>The rules in order. Walked by index (<see cref="RuleAt"/>) on every event, so a flood
    /// makes no enumerator.</summary>
    public IReadOnlyList<ShowRule> Rules => _rules;

    public int RuleCount => _rules.Length;

    public ShowRule RuleAt(int index) => _rules[index];

    public LikeGoal? LikeGoal { get; }

    public int MaxQueuedEffects { get; }

    /// <summary>A fresh copy of the default show (rules keep their own cooldowns).</summary>
    public static Show Default => Parse(System.Text.Encoding.UTF8.GetBytes(DefaultJson));

    /// <summary>The first rule reading <paramref name="e"/>'s kind that it fires, and how many times.</summary>
    public ShowRule? Match(in ViewerEvent e, out ulong times)
    {
        foreach (var rule in _rules)
        {
            if (rule.Trigger.Reads != e.Kind) continue;
            times = rule.Trigger.Times(e);
            if (times > 0) return rule;
        }
        times = 0;
        return null;
    }

    /// <summary>Reads a show file. Comments and trailing commas are allowed. Throws
    /// <see cref="ShowFileException"/> with the reason (and the line) when it cannot be used.</summary>
    public static Show Parse(ReadOnlySpan<byte> json)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(json.ToArray(), s_options); }
        catch (JsonException e) { throw new ShowFileException($"line {(e.LineNumber ?? 0) + 1}: it is not valid JSON"); }
        using var _ = document;
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new ShowFileException("it is not a JSON object");
        var rules = new List<ShowRule>();
        LikeGoal? goal = null;
        int maxQueued = DefaultMaxQueuedEffects;
        bool hasRules = false;
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "version":
                    if (ShowJson.Whole(p.Value, "version", 1, 1) != 1) throw new ShowFileException("\"version\" is not 1");
                    break;
                case "comment":
                    break;
                case "rules":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw new ShowFileException("\"rules\" is not a list");
                    hasRules = true;
                    int n = 0;
                    foreach (var r in p.Value.EnumerateArray())
                    {
                        n++;
                        try { rules.Add(ShowRule.Read(r)); }
                        catch (ShowFileException e) { throw new ShowFileException($"rule {n}: {e.Message}"); }
                    }
                    break;
                case "likeGoal":
                    if (p.Value.ValueKind != JsonValueKind.Null) goal = ReadGoal(p.Value);
                    break;
                case "maxQueuedEffects":
                    maxQueued = (int)ShowJson.Whole(p.Value, p.Name, 1, 100_000);
                    break;
                default:
                    throw new ShowFileException($"it has \"{ShowJson.Shown(p.Name)}\", which the show does not know");
            }
        }
        if (!hasRules) throw new ShowFileException("it has no \"rules\"");
        return new Show(rules, goal, maxQueued);
    }

    private static LikeGoal ReadGoal(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Object) throw new ShowFileException("\"likeGoal\" is not an object");
        ulong likes = 0;
        uint times = 1;
        LiveEffect effect = LiveEffect.Lightning;
        string? label = null;
        foreach (var p in v.EnumerateObject())
        {
            switch (p.Name)
            {
                case "likes": likes = (ulong)ShowJson.Whole(p.Value, "likeGoal.likes", 1, long.MaxValue); break;
                case "times": times = (uint)ShowJson.Whole(p.Value, "likeGoal.times", 1, 100); break;
                case "label": label = ShowJson.Text(p.Value, "likeGoal.label"); break;
                case "do":
                    string name = ShowJson.Text(p.Value, "likeGoal.do");
                    if (!ShowEffects.TryParse(name, out effect))
                        throw new ShowFileException($"\"likeGoal.do\" is \"{ShowJson.Shown(name)}\", which is none of {string.Join(", ", ShowEffects.Names)}");
                    break;
                default: throw new ShowFileException($"\"likeGoal\" has \"{ShowJson.Shown(p.Name)}\", which the show does not know");
            }
        }
        if (likes == 0) throw new ShowFileException("\"likeGoal\" has no \"likes\"");
        label ??= string.Create(CultureInfo.InvariantCulture, $"{likes:N0} likes: {ShowEffects.Shown(effect)}");
        return new LikeGoal(likes, effect, times, label);
    }
}
