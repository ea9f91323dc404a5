using System.Text.Json;

namespace BarrelDeck.Platform;

/// <summary>Reads the relay's envelope, <c>{"event": "...", "data": {...}}</c>, straight from the
/// message bytes without building a document. Unknown fields are skipped; a missing or mistyped
/// field the game needs, an unknown event, invalid UTF-8 or nesting past a few levels make the
/// message malformed, reported as a short reason.</summary>
internal static class LiveMessageParser
{
    /// <summary>Longest text field accepted (user ids, nicknames, gift names, reasons).</summary>
    public const int MaxTextLength = 64;

    private static readonly JsonReaderOptions s_options = new() { MaxDepth = 6 };

    /// <summary>Events other relays send that the game has no use for: skipped without a log line.</summary>
    private static readonly string[] s_ignored =
        ["chat", "member", "roomUser", "social", "share", "follow", "subscribe", "emote", "envelope", "questionNew"];

    public static bool TryParse(ReadOnlySpan<byte> json, Utf8NameCache names, out LiveMessage message, out string? problem)
    {
        message = default;
        try
        {
            problem = ReadEvent(json, out message.Kind);
            if (problem is null && message.Kind != LiveMessageKind.Ignored) problem = ReadData(json, names, ref message);
        }
        catch (JsonException) { problem = "not valid JSON"; }
        catch (InvalidOperationException) { problem = "a field is not valid text"; }
        return problem is null;
    }

    private static string? ReadEvent(ReadOnlySpan<byte> json, out LiveMessageKind kind)
    {
        kind = LiveMessageKind.Ignored;
        var r = new Utf8JsonReader(json, s_options);
        if (!r.Read() || r.TokenType != JsonTokenType.StartObject) return "not a JSON object";
        bool found = false;
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            bool isEvent = r.ValueTextEquals("event"u8);
            r.Read();
            if (!isEvent) { r.Skip(); continue; }
            if (r.TokenType != JsonTokenType.String) return "the event is not a string";
            found = true;
            if (r.ValueTextEquals("like"u8)) kind = LiveMessageKind.Like;
            else if (r.ValueTextEquals("gift"u8)) kind = LiveMessageKind.Gift;
            else if (r.ValueTextEquals("connected"u8)) kind = LiveMessageKind.Connected;
            else if (r.ValueTextEquals("disconnected"u8) || r.ValueTextEquals("streamEnd"u8)) kind = LiveMessageKind.Ended;
            else if (r.ValueTextEquals("error"u8)) kind = LiveMessageKind.Error;
            else
            {
                string name = r.GetString()!;
                if (Array.IndexOf(s_ignored, name) < 0) return $"unknown event \"{LiveText.Sanitize(name, 32)}\"";
                kind = LiveMessageKind.Ignored;
            }
        }
        if (r.TokenType != JsonTokenType.EndObject) return "not a JSON object";
        if (r.Read()) return "text after the object";
        return found ? null : "no event";
    }

    private static string? ReadData(ReadOnlySpan<byte> json, Utf8NameCache names, ref LiveMessage m)
    {
        var r = new Utf8JsonReader(json, s_options);
        r.Read();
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
                string? problem = ReadField(ref r, names, ref m, ref hasCount, ref hasName);
                if (problem is not null) return problem;
            }
        }
        return m.Kind switch
        {
            LiveMessageKind.Like when !hasCount => "a like without likeCount",
            LiveMessageKind.Gift when !hasName => "a gift without giftName",
            _ => null,
        };
    }

    private static string? ReadField(ref Utf8JsonReader r, Utf8NameCache names, ref LiveMessage m, ref bool hasCount, ref bool hasName)
    {
        var kind = m.Kind;
        if (kind == LiveMessageKind.Like && r.ValueTextEquals("likeCount"u8))
        {
            r.Read();
            if (r.TokenType != JsonTokenType.Number || !r.TryGetUInt32(out m.Count)) return "likeCount is not a count";
            hasCount = true;
        }
        else if (kind == LiveMessageKind.Like && r.ValueTextEquals("totalLikeCount"u8))
        {
            r.Read();
            if (r.TokenType != JsonTokenType.Number || !r.TryGetUInt64(out m.Total)) return "totalLikeCount is not a count";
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
            if (r.TokenType != JsonTokenType.Number || !r.TryGetUInt32(out m.Count)) return "repeatCount is not a count";
        }
        else if (kind == LiveMessageKind.Gift && r.ValueTextEquals("repeatEnd"u8))
        {
            r.Read();
            if (r.TokenType is not (JsonTokenType.True or JsonTokenType.False)) return "repeatEnd is not true or false";
            m.RepeatEnd = r.TokenType == JsonTokenType.True;
        }
        else if (kind == LiveMessageKind.Gift && r.ValueTextEquals("giftId"u8))
        {
            r.Read();
            if (r.TokenType != JsonTokenType.Number || !r.TryGetInt64(out m.GiftId)) return "giftId is not a whole number";
        }
        else if (kind == LiveMessageKind.Gift && r.ValueTextEquals("giftType"u8))
        {
            r.Read();
            if (r.TokenType != JsonTokenType.Number || !r.TryGetInt32(out m.GiftType)) return "giftType is not a whole number";
        }
        else if (kind == LiveMessageKind.Gift && r.ValueTextEquals("diamondCount"u8))
        {
            r.Read();
            if (r.TokenType != JsonTokenType.Number || !r.TryGetInt32(out m.DiamondCount)) return "diamondCount is not a whole number";
        }
        else if (kind is LiveMessageKind.Like or LiveMessageKind.Gift && r.ValueTextEquals("user"u8))
        {
            r.Read();
            return ReadUser(ref r, names, out m.User);
        }
        else if (kind is LiveMessageKind.Connected or LiveMessageKind.Ended or LiveMessageKind.Error
                 && (r.ValueTextEquals("roomId"u8) || r.ValueTextEquals("reason"u8) || r.ValueTextEquals("message"u8)))
        {
            r.Read();
            if (r.TokenType == JsonTokenType.String) m.Text = LiveText.Sanitize(r.GetString(), MaxTextLength);
            else r.Skip();
        }
        else
        {
            r.Read();
            r.Skip();
        }
        return null;
    }

    private static string? ReadUser(ref Utf8JsonReader r, Utf8NameCache names, out LiveUser user)
    {
        user = new LiveUser("", "");
        if (r.TokenType != JsonTokenType.StartObject) return "the user is not an object";
        string id = "", nick = "";
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            bool isId = r.ValueTextEquals("uniqueId"u8), isNick = r.ValueTextEquals("nickname"u8);
            r.Read();
            if (isId && !TryText(ref r, names, out id)) return "the user's uniqueId is not a short string";
            else if (isNick && !TryText(ref r, names, out nick)) return "the user's nickname is not a short string";
            else if (!isId && !isNick) r.Skip();
        }
        user = new LiveUser(id, nick);
        return null;
    }

    private static bool TryText(ref Utf8JsonReader r, Utf8NameCache names, out string text)
    {
        text = "";
        if (r.TokenType != JsonTokenType.String) return false;
        // Escapes only shorten the text, so the raw length bounds it from above.
        if (!r.ValueIsEscaped && r.ValueSpan.Length > MaxTextLength * 4) return false;
        text = names.Get(ref r);
        return text.Length <= MaxTextLength;
    }
}
