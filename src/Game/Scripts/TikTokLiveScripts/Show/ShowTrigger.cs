using System.Globalization;
using System.Text.Json;

namespace BarrelDeck.Game;

/// <summary>When a rule of the show fires: it reads one kind of <see cref="ViewerEvent"/> and says
/// whether an event matches and how many times it fires the rule. New kinds of trigger (from another
/// source of events) are added with <see cref="ShowTriggers.Register"/>.</summary>
public abstract class ShowTrigger
{
    /// <summary>The kind of event this trigger reads; it is asked of no other.</summary>
    public abstract ViewerEventKind Reads { get; }

    /// <summary>How many times the event fires the rule: 0 when it does not match.</summary>
    public abstract ulong Times(in ViewerEvent e);

    /// <summary>What fires it, for the legend ("Weights", "100+ diamonds", "!freeze").</summary>
    public abstract string Describe();

    /// <summary>The legend's picture for it, or "".</summary>
    public virtual string Icon => "";

    /// <summary>The one source whose events it reads (<see cref="ViewerEvent.TikTok"/>,
    /// <see cref="ViewerEvent.Twitch"/>), or null for any: the legend shows the rules of the sources
    /// followed.</summary>
    public virtual string? Source => ViewerEvent.TikTok;

    /// <summary>Sets a trigger that counts a running total (likes) to start from <paramref name="total"/>.</summary>
    public virtual void StartFrom(ulong total) { }
}

/// <summary>A gift by its name: compared trimmed and without regard to case, or exactly (case and
/// spaces, as the relay sends it) when the rule says so. Fires once per unit.</summary>
public sealed class GiftNameTrigger(string name, bool exact) : ShowTrigger
{
    public string Name { get; } = name;

    public bool Exact { get; } = exact;

    public override ViewerEventKind Reads => ViewerEventKind.Gift;

    public override ulong Times(in ViewerEvent e) => Matches(e.Name) ? e.Amount : 0;

    public bool Matches(string giftName) => Exact
        ? string.Equals(Name, giftName, StringComparison.Ordinal)
        : giftName.AsSpan().Trim().Equals(Name.AsSpan().Trim(), StringComparison.OrdinalIgnoreCase);

    public override string Describe() => Name.Trim();

    public override string Icon => LiveLegend.iconOf(Name) is { Length: > 0 } icon ? icon : LiveLegend.iconOf(Name.Trim());
}

/// <summary>A gift by the source's id for it.</summary>
public sealed class GiftIdTrigger(long id) : ShowTrigger
{
    public long Id { get; } = id;

    public override ViewerEventKind Reads => ViewerEventKind.Gift;

    public override ulong Times(in ViewerEvent e) => e.GiftId == Id ? e.Amount : 0;

    public override string Describe() => string.Create(CultureInfo.InvariantCulture, $"gift #{Id}");
}

/// <summary>Any gift worth at least <see cref="Diamonds"/> a unit.</summary>
public sealed class DiamondsTrigger(int diamonds) : ShowTrigger
{
    public int Diamonds { get; } = diamonds;

    public override ViewerEventKind Reads => ViewerEventKind.Gift;

    public override ulong Times(in ViewerEvent e) => e.Diamonds >= Diamonds ? e.Amount : 0;

    public override string Describe() => string.Create(CultureInfo.InvariantCulture, $"{Diamonds:N0}+ diamonds");
}

/// <summary>Every <see cref="Every"/> likes of the room's running total: fires once for each multiple
/// the total passes.</summary>
public sealed class LikesTrigger(ulong every) : ShowTrigger
{
    private ulong _total;

    public ulong Every { get; } = every;

    public override ViewerEventKind Reads => ViewerEventKind.Likes;

    public override ulong Times(in ViewerEvent e)
    {
        if (e.Total <= _total) return 0;
        ulong times = e.Total / Every - _total / Every;
        _total = e.Total;
        return times;
    }

    public override void StartFrom(ulong total) => _total = total;

    public override string Describe() => string.Create(CultureInfo.InvariantCulture, $"every {Every:N0} likes");

    public override string Icon => "heart";
}

/// <summary>A chat command: a message whose first word is <see cref="Command"/> ("!freeze"), without
/// regard to case, where the source forwards the chat; from one source only when
/// <see cref="Source"/> is set.</summary>
public sealed class ChatCommandTrigger(string command) : ShowTrigger
{
    public string Command { get; } = command;

    /// <summary>The one source ("tiktok", "twitch") whose chat it reads; null for any.</summary>
    public override string? Source => _source;

    public string? OnlyFrom { init => _source = value; }

    private readonly string? _source;

    public override ViewerEventKind Reads => ViewerEventKind.Chat;

    public override ulong Times(in ViewerEvent e)
    {
        if (Source is not null && !string.Equals(Source, e.Source, StringComparison.Ordinal)) return 0;
        var text = e.Text.AsSpan().TrimStart();
        if (!text.StartsWith(Command, StringComparison.OrdinalIgnoreCase)) return 0;
        return text.Length == Command.Length || char.IsWhiteSpace(text[Command.Length]) ? 1ul : 0;
    }

    public override string Describe() => Source is null ? Command : $"{ShowJson.SourceShown(Source)} {Command}";

    public override string Icon => "spark";
}

/// <summary>The kinds of trigger the show file knows, each by the key that names it in a rule's
/// <c>"when"</c> object (<c>{"gift": "Rose"}</c>, <c>{"likesEvery": 1000}</c>). A source of events
/// registers its own kinds here.</summary>
public static class ShowTriggers
{
    /// <summary>Reads a trigger from the value of its key and the whole <c>"when"</c> object (for
    /// options beside the key); throws <see cref="ShowFileException"/> for a value it cannot use.</summary>
    public delegate ShowTrigger Reader(JsonElement value, JsonElement when);

    private static readonly Lock s_lock = new();
    private static readonly Dictionary<string, Reader> s_kinds = new(StringComparer.Ordinal)
    {
        ["gift"] = (v, when) => new GiftNameTrigger(ShowJson.Text(v, "gift"), when.TryGetProperty("exact", out var x) && ShowJson.Flag(x, "exact")),
        ["giftId"] = (v, _) => new GiftIdTrigger(ShowJson.Whole(v, "giftId", 0, long.MaxValue)),
        ["diamondsAtLeast"] = (v, _) => new DiamondsTrigger((int)ShowJson.Whole(v, "diamondsAtLeast", 1, int.MaxValue)),
        ["likesEvery"] = (v, _) => new LikesTrigger((ulong)ShowJson.Whole(v, "likesEvery", 1, long.MaxValue)),
        ["chat"] = (v, when) => new ChatCommandTrigger(Command(v)) { OnlyFrom = ShowJson.SourceOf(when) },
        ["anyChat"] = (v, when) => ShowJson.Flag(v, "anyChat") ? new AnyChatTrigger(ShowJson.SourceOf(when))
            : throw new ShowFileException("\"anyChat\" is only ever true"),
        ["cheerBits"] = (v, _) => new AtLeastTrigger(ViewerEventKind.Cheer, (ulong)ShowJson.Whole(v, "cheerBits", 1, int.MaxValue)),
        ["subscription"] = (v, _) => ShowJson.Flag(v, "subscription") ? new AtLeastTrigger(ViewerEventKind.Subscription, 1)
            : throw new ShowFileException("\"subscription\" is only ever true"),
        ["giftedSubs"] = (v, _) => new AtLeastTrigger(ViewerEventKind.GiftedSubscriptions, (ulong)ShowJson.Whole(v, "giftedSubs", 1, 100_000)),
        ["raidViewers"] = (v, _) => new AtLeastTrigger(ViewerEventKind.Raid, (ulong)ShowJson.Whole(v, "raidViewers", 1, int.MaxValue)),
    };

    /// <summary>Keys that say how a trigger compares rather than naming one.</summary>
    private static readonly string[] s_options = ["exact", "source"];

    public static void Register(string key, Reader reader)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        ArgumentNullException.ThrowIfNull(reader);
        lock (s_lock) s_kinds[key] = reader;
    }

    /// <summary>The keys known, for messages.</summary>
    public static string Known
    {
        get { lock (s_lock) return string.Join(", ", s_kinds.Keys); }
    }

    public static ShowTrigger Read(JsonElement when)
    {
        if (when.ValueKind != JsonValueKind.Object) throw new ShowFileException("\"when\" is not an object");
        ShowTrigger? trigger = null;
        foreach (var p in when.EnumerateObject())
        {
            if (Array.IndexOf(s_options, p.Name) >= 0) continue;
            Reader? reader;
            lock (s_lock) s_kinds.TryGetValue(p.Name, out reader);
            if (reader is null) throw new ShowFileException($"\"when\" has \"{ShowJson.Shown(p.Name)}\", which is none of {Known}");
            if (trigger is not null) throw new ShowFileException("\"when\" names more than one trigger");
            trigger = reader(p.Value, when);
        }
        return trigger ?? throw new ShowFileException($"\"when\" names no trigger (one of {Known})");
    }

    private static string Command(JsonElement v)
    {
        string word = ShowJson.Text(v, "chat").Trim();
        if (!word.StartsWith('!')) word = "!" + word;
        if (word.Length < 2 || word.Any(char.IsWhiteSpace)) throw new ShowFileException("\"chat\" is not one word such as \"!freeze\"");
        return word;
    }
}
