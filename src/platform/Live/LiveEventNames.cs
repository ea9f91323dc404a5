using System.Collections.Frozen;

namespace BarrelDeck.Platform;

/// <summary>What an event's name means, in the spellings relays use: <c>gift</c>, <c>Gift</c>,
/// <c>GiftEvent</c>, <c>gift_event</c>, <c>tiktokGift</c>, <c>WebcastGiftMessage</c> are all a gift.
/// A name is compared case-blind with <c>_</c>, <c>-</c>, <c>.</c>, <c>:</c> and spaces left out, after
/// a leading <c>tiktok</c> or <c>webcast</c> and a trailing <c>event</c> or <c>message</c> are taken
/// off. Events the game has no use for are <see cref="LiveMessageKind.Ignored"/>; any other name is
/// <see cref="LiveMessageKind.Unknown"/>. Allocates nothing.</summary>
internal static class LiveEventNames
{
    private const int LongestName = 48;

    private static readonly FrozenDictionary<string, LiveMessageKind> s_kinds = Build();

    private static readonly FrozenDictionary<string, LiveMessageKind>.AlternateLookup<ReadOnlySpan<char>> s_lookup =
        s_kinds.GetAlternateLookup<ReadOnlySpan<char>>();

    private static FrozenDictionary<string, LiveMessageKind> Build()
    {
        var kinds = new Dictionary<string, LiveMessageKind>(StringComparer.Ordinal)
        {
            ["like"] = LiveMessageKind.Like,
            ["gift"] = LiveMessageKind.Gift,
            ["chat"] = LiveMessageKind.Chat,
            ["comment"] = LiveMessageKind.Chat,
            ["connected"] = LiveMessageKind.Connected,
            ["connect"] = LiveMessageKind.Connected,
            ["roominfo"] = LiveMessageKind.RoomInfo,
            ["streamend"] = LiveMessageKind.Ended,
            ["liveend"] = LiveMessageKind.Ended,
            ["disconnected"] = LiveMessageKind.Ended,
            ["disconnect"] = LiveMessageKind.Ended,
            ["error"] = LiveMessageKind.Error,
        };
        // Viewers joining, following, sharing, the room's counters and rankings, battles, polls,
        // banners, the connector libraries' own housekeeping.
        foreach (string name in (string[])
        [
            "member", "join", "roomuser", "roomuserseq", "viewerupdate", "social", "share", "moreshare", "follow",
            "subscribe", "emote", "emotechat", "envelope", "questionnew", "question", "liveintro", "intro",
            "linkmicbattle", "linkmicarmies", "micbattle", "micarmies", "linkmicbattlepunishfinish", "linkmicbattletask",
            "linkmicfanticketmethod", "linkmicmethod", "linklayer", "link", "rankupdate", "ranktext", "weeklyranking",
            "hourlyrank", "goalupdate", "room", "caption", "imdelete", "inroombanner", "poll", "unauthorizedmember",
            "oecliveshopping", "msgdetect", "roomverify", "roompin", "livepause", "liveunpause", "websocketconnected",
            "websocketresponse", "rawdata", "decodeddata", "keepalive", "ping", "pong", "heartbeat",
        ])
            kinds[name] = LiveMessageKind.Ignored;
        return kinds.ToFrozenDictionary(StringComparer.Ordinal);
    }

    public static LiveMessageKind KindOf(string name)
    {
        // The names of a flood come first, as they stand.
        if (name == "like") return LiveMessageKind.Like;
        if (name == "gift") return LiveMessageKind.Gift;
        if (name.Length > LongestName) return LiveMessageKind.Unknown;
        Span<char> folded = stackalloc char[LongestName];
        int n = 0;
        foreach (char c in name)
        {
            if (char.IsAsciiLetterOrDigit(c)) folded[n++] = char.ToLowerInvariant(c);
            else if (c is not ('_' or '-' or '.' or ':' or ' ')) return LiveMessageKind.Unknown;
        }
        ReadOnlySpan<char> key = folded[..n];
        key = Without(key, "tiktok", prefix: true);
        key = Without(key, "webcast", prefix: true);
        key = Without(key, "event", prefix: false);
        key = Without(key, "message", prefix: false);
        return s_lookup.TryGetValue(key, out var kind) ? kind : LiveMessageKind.Unknown;
    }

    /// <summary>The name without that prefix or suffix, unless nothing else would be left.</summary>
    private static ReadOnlySpan<char> Without(ReadOnlySpan<char> key, string part, bool prefix)
    {
        if (key.Length <= part.Length) return key;
        if (prefix) return key.StartsWith(part, StringComparison.Ordinal) ? key[part.Length..] : key;
        return key.EndsWith(part, StringComparison.Ordinal) ? key[..^part.Length] : key;
    }
}
