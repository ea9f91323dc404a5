using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace BarrelDeck.Platform;

/// <summary>Reads the relay's envelope, <c>{"event": "...", "data": {...}}</c>, straight from the
/// message bytes without building a document. It takes what relays differ in when it is unambiguous:
/// the event named by <c>type</c> instead of (or beside) <c>event</c>, the sender under
/// <c>data.user</c> or flat in <c>data</c>, numbers sent as strings. Unknown fields are skipped; a
/// missing or mistyped field the game needs, invalid UTF-8 or nesting past a few levels make the
/// message malformed, reported as a short reason. An event nobody knows is parsed as
/// <see cref="LiveMessageKind.Unknown"/> with its name, so the session can count it as a sign of life
/// and still skip it with a line.</summary>
internal static class LiveMessageParser
{
    /// <summary>Longest text field accepted (user ids, nicknames, gift names, reasons).</summary>
    public const int MaxTextLength = 64;

    private static readonly JsonReaderOptions s_options = new() { MaxDepth = 6 };

    /// <summary>Events other relays send that the game has no use for: skipped without a log line.</summary>
    private static readonly string[] s_ignored =
    [
        "chat", "member", "roomUser", "social", "share", "follow", "subscribe", "emote", "envelope", "questionNew",
        "liveIntro", "linkMicBattle", "linkMicArmies", "rankUpdate", "websocketConnected", "keepalive", "ping",
    ];

    public static bool TryParse(ReadOnlySpan<byte> json, Utf8NameCache names, out LiveMessage message, out string? problem)
    {
        message = default;
        try
        {
            problem = ReadEvent(json, ref message);
            if (problem is null && message.Kind is not (LiveMessageKind.Ignored or LiveMessageKind.Unknown or LiveMessageKind.RoomInfo))
                problem = ReadData(json, names, ref message);
        }
        catch (JsonException) { problem = "not valid JSON"; }
        catch (InvalidOperationException) { problem = "a field is not valid text"; }
        return problem is null;
    }

    private static string? ReadEvent(ReadOnlySpan<byte> json, ref LiveMessage m)
    {
        var r = new Utf8JsonReader(json, s_options);
        if (!r.Read() || r.TokenType != JsonTokenType.StartObject) return "not a JSON object";
        string? byEvent = null, byType = null;
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            bool isEvent = r.ValueTextEquals("event"u8), isType = r.ValueTextEquals("type"u8);
            r.Read();
            if (isEvent && r.TokenType != JsonTokenType.String) return "the event is not a string";
            if (isEvent) byEvent = EventName(ref r);
            else if (isType && r.TokenType == JsonTokenType.String) byType = EventName(ref r);
            else r.Skip();
        }
        if (r.TokenType != JsonTokenType.EndObject) return "not a JSON object";
        if (r.Read()) return "text after the object";
        if (byEvent is not null && byType is not null && byEvent != byType)
            return $"the event \"{LiveText.Sanitize(byEvent, 24)}\" and the type \"{LiveText.Sanitize(byType, 24)}\" disagree";
        string? name = byEvent ?? byType;
        if (name is null) return "no event";
        m.Kind = name switch
        {
            "like" => LiveMessageKind.Like,
            "gift" => LiveMessageKind.Gift,
            "connected" => LiveMessageKind.Connected,
            "roomInfo" => LiveMessageKind.RoomInfo,
            "disconnected" or "streamEnd" => LiveMessageKind.Ended,
            "error" => LiveMessageKind.Error,
            _ when Array.IndexOf(s_ignored, name) >= 0 => LiveMessageKind.Ignored,
            _ => LiveMessageKind.Unknown,
        };
        if (m.Kind == LiveMessageKind.Unknown) m.Text = LiveText.Sanitize(name, 32);
        return null;
    }

    /// <summary>The known event names come back as the same string instances, so a flood of likes
    /// allocates no name.</summary>
    private static string EventName(ref Utf8JsonReader r)
    {
        if (r.ValueTextEquals("like"u8)) return "like";
        if (r.ValueTextEquals("gift"u8)) return "gift";
        return r.GetString()!;
    }

    private static string? ReadData(ReadOnlySpan<byte> json, Utf8NameCache names, ref LiveMessage m)
    {
        var r = new Utf8JsonReader(json, s_options);
        r.Read();
        var sender = new Sender();
        var flat = new Sender();
        bool hasCount = false, hasName = false;
        m.Count = 1;
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            bool isData = r.ValueTextEquals("data"u8);
            r.Read();
            if (!isData) { r.Skip(); continue; }
            if (r.TokenType != JsonTokenType.StartObject) return "the data is not an object";
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                string? problem = ReadField(ref r, names, ref m, ref sender, ref flat, ref hasCount, ref hasName);
                if (problem is not null) return problem;
            }
        }
        // The sender under "user" wins field by field over one given flat in the data.
        m.User = new LiveUser(sender.Id ?? flat.Id ?? "", sender.Nickname ?? flat.Nickname ?? "")
        {
            UserId = sender.UserId ?? flat.UserId ?? "",
        };
        return m.Kind switch
        {
            LiveMessageKind.Like when !hasCount => "a like without likeCount",
            LiveMessageKind.Gift when !hasName => "a gift without giftName",
            _ => null,
        };
    }

    private static string? ReadField(ref Utf8JsonReader r, Utf8NameCache names, ref LiveMessage m, ref Sender sender, ref Sender flat,
        ref bool hasCount, ref bool hasName)
    {
        var kind = m.Kind;
        bool fromViewer = kind is LiveMessageKind.Like or LiveMessageKind.Gift;
        if (kind == LiveMessageKind.Like && r.ValueTextEquals("likeCount"u8))
        {
            r.Read();
            if (!TryNumber(ref r, out m.Count)) return "likeCount is not a count";
            hasCount = true;
        }
        else if (kind == LiveMessageKind.Like && r.ValueTextEquals("totalLikeCount"u8))
        {
            r.Read();
            if (!TryNumber(ref r, out m.Total)) return "totalLikeCount is not a count";
        }
        else if (kind == LiveMessageKind.Gift && r.ValueTextEquals("giftName"u8))
        {
            r.Read();
            if (!TryText(ref r, names, out m.Text)) return "giftName is not a short string";
            hasName = true;
        }
        else if (kind == LiveMessageKind.Gift && r.ValueTextEquals("repeatCount"u8))
        {
            r.Read();
            if (!TryNumber(ref r, out m.Count)) return "repeatCount is not a count";
        }
        else if (kind == LiveMessageKind.Gift && r.ValueTextEquals("repeatEnd"u8))
        {
            r.Read();
            if (!TryFlag(ref r, out m.RepeatEnd)) return "repeatEnd is not true or false";
        }
        else if (kind == LiveMessageKind.Gift && r.ValueTextEquals("giftId"u8))
        {
            r.Read();
            if (!TryNumber(ref r, out m.GiftId)) return "giftId is not a whole number";
        }
        else if (kind == LiveMessageKind.Gift && r.ValueTextEquals("giftType"u8))
        {
            r.Read();
            if (!TryNumber(ref r, out m.GiftType)) return "giftType is not a whole number";
        }
        else if (kind == LiveMessageKind.Gift && r.ValueTextEquals("diamondCount"u8))
        {
            r.Read();
            if (!TryNumber(ref r, out m.DiamondCount)) return "diamondCount is not a whole number";
        }
        else if (fromViewer && r.ValueTextEquals("user"u8))
        {
            r.Read();
            if (r.TokenType != JsonTokenType.StartObject) return "the user is not an object";
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
                if (ReadSenderField(ref r, names, ref sender) is { } problem) return "the user's " + problem;
        }
        else if (fromViewer && ReadSenderField(ref r, names, ref flat) is { } problem)
        {
            return "the sender's " + problem;
        }
        else if (kind is LiveMessageKind.Connected or LiveMessageKind.Ended or LiveMessageKind.Error
                 && (r.ValueTextEquals("roomId"u8) || r.ValueTextEquals("reason"u8) || r.ValueTextEquals("message"u8)))
        {
            r.Read();
            if (r.TokenType == JsonTokenType.String) m.Text = LiveText.Sanitize(r.GetString(), MaxTextLength);
            else r.Skip();
        }
        else if (!fromViewer)
        {
            r.Read();
            r.Skip();
        }
        return null;
    }

    /// <summary>Where the reader stands on a property name: reads a sender's field (<c>uniqueId</c>,
    /// <c>nickname</c>, <c>userId</c>) into <paramref name="s"/>, or skips any other property.</summary>
    private static string? ReadSenderField(ref Utf8JsonReader r, Utf8NameCache names, ref Sender s)
    {
        bool isId = r.ValueTextEquals("uniqueId"u8), isNick = r.ValueTextEquals("nickname"u8), isUserId = r.ValueTextEquals("userId"u8);
        r.Read();
        string text;
        if (isId) return TryText(ref r, names, out text) ? Keep(out s.Id, text) : "uniqueId is not a short string";
        if (isNick) return TryText(ref r, names, out text) ? Keep(out s.Nickname, text) : "nickname is not a short string";
        if (isUserId && r.TokenType == JsonTokenType.Number && r.ValueSpan.Length <= 24)
        {
            s.UserId = names.Get(ref r);
            return null;
        }
        if (isUserId) return TryText(ref r, names, out text) ? Keep(out s.UserId, text) : "userId is not a short string or a number";
        r.Skip();
        return null;
    }

    private static string? Keep(out string? field, string value)
    {
        field = value;
        return null;
    }

    /// <summary>A whole number given as a JSON number or as a string of digits ("15"), in range.</summary>
    private static bool TryNumber<T>(ref Utf8JsonReader r, out T value) where T : struct, IBinaryInteger<T>
    {
        value = T.Zero;
        if (r.TokenType == JsonTokenType.Number)
            return T.TryParse(r.ValueSpan, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
        if (r.TokenType != JsonTokenType.String || r.ValueSpan.Length > 24) return false;
        return r.ValueIsEscaped
            ? T.TryParse(r.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)
            : T.TryParse(r.ValueSpan, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>true or false, as JSON, as the strings "true" and "false", or as 1 and 0.</summary>
    private static bool TryFlag(ref Utf8JsonReader r, out bool value)
    {
        value = r.TokenType == JsonTokenType.True;
        if (r.TokenType is JsonTokenType.True or JsonTokenType.False) return true;
        if (r.TokenType == JsonTokenType.String && (r.ValueTextEquals("true"u8) || r.ValueTextEquals("false"u8)))
        {
            value = r.ValueTextEquals("true"u8);
            return true;
        }
        if (r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int n) && n is 0 or 1)
        {
            value = n == 1;
            return true;
        }
        return false;
    }

    /// <summary>A short string, cleaned of control and direction characters.</summary>
    private static bool TryText(ref Utf8JsonReader r, Utf8NameCache names, out string text)
    {
        text = "";
        if (r.TokenType != JsonTokenType.String) return false;
        // Escapes only shorten the text, so the raw length bounds it from above.
        if (!r.ValueIsEscaped && r.ValueSpan.Length > MaxTextLength * 4) return false;
        text = names.Get(ref r);
        return text.Length <= MaxTextLength;
    }

    private struct Sender
    {
        public string? Id, Nickname, UserId;
    }
}
