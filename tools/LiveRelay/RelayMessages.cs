using System.Text.Json;

namespace BarrelDeck.LiveRelay;

/// <summary>The relay's messages, in the envelope <c>{"event": "...", "data": {...}}</c>.</summary>
public static class RelayMessages
{
    /// <summary>The gifts a rehearsal sends, by the names the game acts on, with made-up ids.
    /// "Heart Me" is one the game ignores.</summary>
    public static readonly (string Name, long Id, int Diamonds)[] Gifts =
    [
        ("Weights", 7001, 5), ("Football", 7002, 10), ("TikTok", 7003, 1),
        ("Lightning Bolt ", 7004, 20), ("GG", 7005, 1), ("Rose", 5655, 1), ("Heart Me", 7099, 1),
    ];

    public static string Connected(string host, string roomId) =>
        Envelope("connected", new { uniqueId = host, roomId });

    public static string Error(string message) => Envelope("error", new { message });

    public static string StreamEnd(string reason) => Envelope("streamEnd", new { reason });

    public static string Like(string user, uint count, ulong total) =>
        Envelope("like", new { likeCount = count, totalLikeCount = total, user = User(user) });

    public static string Gift(string user, string giftName, uint repeatCount, bool repeatEnd, int giftType = 1)
    {
        // The match is exact, including the trailing space of "Lightning Bolt ". Without a match
        // Find returns a default tuple whose Name is null, and the gift goes out with id 7100 and
        // 1 diamond.
        var known = Array.Find(Gifts, g => g.Name == giftName);
        return Envelope("gift", new
        {
            giftName,
            giftId = known.Name is null ? 7100 : known.Id,
            repeatCount,
            repeatEnd,
            giftType,
            diamondCount = known.Name is null ? 1 : known.Diamonds,
            user = User(user),
        });
    }

    /// <summary>The sender: <c>id=Nickname</c> gives a nickname of its own (in any script, with emoji);
    /// a plain id is shown in capitals.</summary>
    private static object User(string user)
    {
        int eq = user.IndexOf('=', StringComparison.Ordinal);
        return eq > 0 ? new { uniqueId = user[..eq], nickname = user[(eq + 1)..] } : new { uniqueId = user, nickname = user.ToUpperInvariant() };
    }

    /// <summary>
    /// The values are typed as object, so the serializer goes by their runtime type and writes the
    /// anonymous members.
    /// </summary>
    private static string Envelope(string name, object data) =>
        JsonSerializer.Serialize(new Dictionary<string, object> { ["event"] = name, ["data"] = data });
}
