using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace BarrelDeck.Platform;

/// <summary>Reads the relay's envelope, <c>{"event": "...", "data": {...}}</c>, straight from the
/// message bytes without building a document. It takes what relays differ in when it is unambiguous:
/// the event named by <c>type</c> instead of (or beside) <c>event</c>, the sender under
/// <c>data.user</c> or flat in <c>data</c>, the gift's name and type under <c>giftDetails</c> or
/// <c>gift</c>, <c>streaking</c> for the end flag, numbers sent as strings or as <c>1.0</c>. Unknown
/// fields are skipped; texts too long are cut with a marker. A missing or mistyped field the game
/// needs, invalid UTF-8 or nesting past <see cref="MaxDepth"/> levels make the message malformed,
/// reported as a short reason. An event nobody knows is parsed as
/// <see cref="LiveMessageKind.Unknown"/> with its name, so the session can count it as a sign of life
/// and still skip it with a line. <see cref="ForEachMessage"/> splits a frame that holds several
/// messages (a JSON array, or objects one after another).</summary>
internal static class LiveMessageParser
{
    /// <summary>Longest text field kept (user ids, nicknames, gift names); longer ones are cut.</summary>
    public const int MaxTextLength = 64;

    /// <summary>Deepest nesting read; real payloads (badges inside users inside data) stay far below.</summary>
    public const int MaxDepth = 32;

    private static readonly JsonReaderOptions s_options = new() { MaxDepth = MaxDepth };
    private static readonly JsonReaderOptions s_frameOptions = new() { MaxDepth = MaxDepth, AllowMultipleValues = true };

    /// <summary>Events other relays send that the game has no use for: skipped without a log line.</summary>
    private static readonly string[] s_ignored =
    [
        "member", "roomUser", "social", "share", "follow", "subscribe", "emote", "envelope", "questionNew",
        "liveIntro", "linkMicBattle", "linkMicArmies", "rankUpdate", "websocketConnected", "keepalive", "ping",
    ];

    /// <summary>The reasons <see cref="TryParse"/> gives for a frame that may hold several messages.</summary>
    public const string NotAnObject = "not a JSON object", TextAfterTheObject = "text after the object", NotJson = "not valid JSON";

    /// <summary>Splits a frame that holds a JSON array of messages, or messages one after another
    /// separated by white space, into their places in it. False (and nothing added) when it is
    /// neither or does not read; <paramref name="into"/> is reused by the caller.</summary>
    public static bool TrySplit(ReadOnlySpan<byte> frame, List<(int Start, int Length)> into)
    {
        into.Clear();
        try
        {
            var r = new Utf8JsonReader(frame, s_frameOptions);
            int values = 0;
            bool array = false;
            while (r.Read())
            {
                values++;
                if (r.TokenType == JsonTokenType.StartArray)
                {
                    array = true;
                    while (r.Read() && r.TokenType != JsonTokenType.EndArray) Add(ref r, into);
                }
                else Add(ref r, into);
            }
            if (array || values > 1) return true;
        }
        catch (JsonException) { }
        into.Clear();
        return false;
    }

    private static void Add(ref Utf8JsonReader r, List<(int Start, int Length)> into)
    {
        int start = (int)r.TokenStartIndex;
        r.Skip();
        into.Add((start, (int)r.BytesConsumed - start));
    }

    public static bool TryParse(ReadOnlySpan<byte> json, Utf8NameCache names, out LiveMessage message, out string? problem)
    {
        message = default;
        try
        {
            problem = ReadEvent(json, ref message);
            if (problem is null && message.Kind is not (LiveMessageKind.Ignored or LiveMessageKind.Unknown or LiveMessageKind.RoomInfo))
                problem = ReadData(json, names, ref message);
        }
        catch (JsonException) { problem = DeeperThan(json, MaxDepth) ? $"nested more than {MaxDepth} levels deep" : NotJson; }
        catch (InvalidOperationException) { problem = "a field is not valid text"; }
        return problem is null;
    }

    /// <summary>Whether brackets outside strings nest past <paramref name="limit"/>; only asked
    /// of a message that did not read.</summary>
    private static bool DeeperThan(ReadOnlySpan<byte> json, int limit)
    {
        int depth = 0;
        bool inString = false, escaped = false;
        foreach (byte b in json)
        {
            if (inString)
            {
                if (escaped) escaped = false;
                else if (b == '\\') escaped = true;
                else if (b == '"') inString = false;
            }
            else if (b == '"') inString = true;
            else if (b is (byte)'{' or (byte)'[' && ++depth > limit) return true;
            else if (b is (byte)'}' or (byte)']') depth--;
        }
        return false;
    }

    private static string? ReadEvent(ReadOnlySpan<byte> json, ref LiveMessage m)
    {
        var r = new Utf8JsonReader(json, s_options);
        if (!r.Read() || r.TokenType != JsonTokenType.StartObject) return NotAnObject;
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
        if (r.TokenType != JsonTokenType.EndObject) return NotAnObject;
        if (r.Read()) return TextAfterTheObject;
        if (byEvent is not null && byType is not null && byEvent != byType)
            return $"the event \"{LiveText.Sanitize(byEvent, 24)}\" and the type \"{LiveText.Sanitize(byType, 24)}\" disagree";
        string? name = byEvent ?? byType;
        if (name is null) return "no event";
        m.Kind = name switch
        {
            "like" => LiveMessageKind.Like,
            "gift" => LiveMessageKind.Gift,
            "chat" => LiveMessageKind.Chat,
            "connected" => LiveMessageKind.Connected,
            "roomInfo" => LiveMessageKind.RoomInfo,
            "disconnected" or "streamEnd" => LiveMessageKind.Ended,
            "error" => LiveMessageKind.Error,
            _ when Array.IndexOf(s_ignored, name) >= 0 => LiveMessageKind.Ignored,
            _ => LiveMessageKind.Unknown,
        };
        if (m.Kind == LiveMessageKind.Unknown) m.Text = LiveText.Clean(name);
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

    /// <summary>What a message's data gave, before it is settled into the message.</summary>
    private struct Fields
    {
        public Sender User, Flat;
        public string? GiftName, DetailsName, GiftObjectName;
        public int? GiftType, DetailsType;
        public bool HasCount, HasTotal, HasEnd, HasStreaking;
    }

    private static string? ReadData(ReadOnlySpan<byte> json, Utf8NameCache names, ref LiveMessage m)
    {
        var r = new Utf8JsonReader(json, s_options);
        r.Read();
        var f = new Fields();
        m.Count = 1;
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            bool isData = r.ValueTextEquals("data"u8);
            r.Read();
            if (!isData) { r.Skip(); continue; }
            if (r.TokenType != JsonTokenType.StartObject) return "the data is not an object";
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                string? problem = ReadField(ref r, names, ref m, ref f);
                if (problem is not null) return problem;
            }
        }
        // The sender under "user" wins field by field over one given flat in the data.
        m.User = new LiveUser(f.User.Id ?? f.Flat.Id ?? "", f.User.Nickname ?? f.Flat.Nickname ?? "")
        {
            UserId = f.User.UserId ?? f.Flat.UserId ?? "",
        };
        if (m.Kind == LiveMessageKind.Chat) m.Text ??= "";
        if (m.Kind == LiveMessageKind.Gift)
        {
            m.Text = f.GiftName ?? f.DetailsName ?? f.GiftObjectName;
            int? type = f.GiftType ?? f.DetailsType;
            m.GiftType = type ?? 0;
            m.Streakable = type is 1 || type is null && (f.HasEnd || f.HasStreaking);
        }
        return m.Kind switch
        {
            // A relay that gives only the room's running total still reports likes.
            LiveMessageKind.Like when !f.HasCount && !f.HasTotal => "a like without likeCount",
            LiveMessageKind.Like when !f.HasCount => Keep(ref m.Count, 0u),
            LiveMessageKind.Gift when m.Text is null => "a gift without giftName",
            _ => null,
        };
    }

    private static string? Keep(ref uint field, uint value)
    {
        field = value;
        return null;
    }

    private static string? ReadField(ref Utf8JsonReader r, Utf8NameCache names, ref LiveMessage m, ref Fields f)
    {
        var kind = m.Kind;
        bool fromViewer = kind is LiveMessageKind.Like or LiveMessageKind.Gift or LiveMessageKind.Chat;
        if (fromViewer && r.ValueTextEquals("msgId"u8))
        {
            r.Read();
            m.MessageId = MessageId(ref r);
        }
        else if (kind == LiveMessageKind.Like && r.ValueTextEquals("likeCount"u8))
        {
            r.Read();
            if (!TryNumber(ref r, out m.Count)) return "likeCount is not a count";
            f.HasCount = true;
        }
        else if (kind == LiveMessageKind.Like && r.ValueTextEquals("totalLikeCount"u8))
        {
            r.Read();
            if (!TryNumber(ref r, out m.Total)) return "totalLikeCount is not a count";
            f.HasTotal = true;
        }
        else if (kind == LiveMessageKind.Chat && r.ValueTextEquals("comment"u8))
        {
            r.Read();
            if (!TryText(ref r, names, out m.Text)) return "comment is not a string";
        }
        else if (kind == LiveMessageKind.Gift && r.ValueTextEquals("giftName"u8))
        {
            r.Read();
            if (!TryText(ref r, names, out f.GiftName)) return "giftName is not a string";
        }
        else if (kind == LiveMessageKind.Gift && (r.ValueTextEquals("giftDetails"u8) || r.ValueTextEquals("gift"u8)))
        {
            bool details = r.ValueTextEquals("giftDetails"u8);
            r.Read();
            if (r.TokenType != JsonTokenType.StartObject) { r.Skip(); return null; }
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                if (ReadGiftObjectField(ref r, names, ref m, ref f, details) is { } problem)
                    return (details ? "giftDetails." : "gift.") + problem;
            }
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
            f.HasEnd = true;
        }
        else if (kind == LiveMessageKind.Gift && r.ValueTextEquals("streaking"u8))
        {
            // The opposite of repeatEnd; a repeatEnd given beside it wins.
            r.Read();
            if (!TryFlag(ref r, out bool streaking)) return "streaking is not true or false";
            if (!f.HasEnd) m.RepeatEnd = !streaking;
            f.HasStreaking = true;
        }
        else if (kind == LiveMessageKind.Gift && r.ValueTextEquals("giftId"u8))
        {
            r.Read();
            if (!TryNumber(ref r, out m.GiftId)) return "giftId is not a whole number";
        }
        else if (kind == LiveMessageKind.Gift && r.ValueTextEquals("giftType"u8))
        {
            r.Read();
            if (!TryNumber(ref r, out int type)) return "giftType is not a whole number";
            f.GiftType = type;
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
                if (ReadSenderField(ref r, names, ref f.User) is { } problem) return "the user's " + problem;
        }
        else if (fromViewer && ReadSenderField(ref r, names, ref f.Flat) is { } problem)
        {
            return "the sender's " + problem;
        }
        else if (kind is LiveMessageKind.Connected or LiveMessageKind.Ended or LiveMessageKind.Error
                 && (r.ValueTextEquals("roomId"u8) || r.ValueTextEquals("reason"u8) || r.ValueTextEquals("message"u8)))
        {
            // Kept whole (the message's size bounds it): the session hides the address's secrets in it
            // before it cuts it for the log.
            r.Read();
            if (r.TokenType == JsonTokenType.String) m.Text = LiveText.Clean(r.GetString()!);
            else r.Skip();
        }
        else if (!fromViewer)
        {
            r.Read();
            r.Skip();
        }
        return null;
    }

    /// <summary>A field of <c>giftDetails</c> (<c>giftName</c>, <c>giftType</c>, <c>diamondCount</c>)
    /// or of <c>gift</c> (<c>name</c>); the top-level fields win over them.</summary>
    private static string? ReadGiftObjectField(ref Utf8JsonReader r, Utf8NameCache names, ref LiveMessage m, ref Fields f, bool details)
    {
        bool isName = details ? r.ValueTextEquals("giftName"u8) : r.ValueTextEquals("name"u8);
        bool isType = details && r.ValueTextEquals("giftType"u8);
        bool isDiamonds = r.ValueTextEquals("diamondCount"u8) || r.ValueTextEquals("diamond_count"u8);
        r.Read();
        if (isName)
        {
            if (!TryText(ref r, names, out string name)) return "name is not a string";
            if (details) f.DetailsName = name;
            else f.GiftObjectName = name;
        }
        else if (isType)
        {
            if (!TryNumber(ref r, out int type)) return "giftType is not a whole number";
            f.DetailsType = type;
        }
        else if (isDiamonds && m.DiamondCount == 0)
        {
            if (!TryNumber(ref r, out m.DiamondCount)) return "diamondCount is not a whole number";
        }
        else r.Skip();
        return null;
    }

    /// <summary>The message id as a number: its digits when it is one, else a 64-bit hash of its text.</summary>
    private static ulong MessageId(ref Utf8JsonReader r)
    {
        if (r.TokenType is not (JsonTokenType.Number or JsonTokenType.String)) { r.Skip(); return 0; }
        var span = r.HasValueSequence ? default : r.ValueSpan;
        if (ulong.TryParse(span, NumberStyles.None, CultureInfo.InvariantCulture, out ulong id) && id != 0) return id;
        ulong hash = 14695981039346656037;
        foreach (byte b in span) hash = (hash ^ b) * 1099511628211;
        return hash | 1;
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

    /// <summary>A whole number given as a JSON number or as a string of digits ("15"), in range;
    /// a whole number written with a fraction or an exponent (<c>1.0</c>, <c>1e3</c>) counts too.</summary>
    private static bool TryNumber<T>(ref Utf8JsonReader r, out T value) where T : struct, IBinaryInteger<T>
    {
        value = T.Zero;
        ReadOnlySpan<byte> digits;
        if (r.TokenType == JsonTokenType.Number) digits = r.ValueSpan;
        else if (r.TokenType != JsonTokenType.String || r.ValueSpan.Length > 24) return false;
        else if (r.ValueIsEscaped) return TryWhole(r.GetString().AsSpan(), out value);
        else digits = r.ValueSpan;
        if (T.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
        Span<char> chars = stackalloc char[digits.Length];
        for (int i = 0; i < digits.Length; i++) chars[i] = (char)digits[i];
        return TryWhole(chars, out value);
    }

    private static bool TryWhole<T>(ReadOnlySpan<char> text, out T value) where T : struct, IBinaryInteger<T>
    {
        value = T.Zero;
        if (text.Length > 24 || !decimal.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                CultureInfo.InvariantCulture, out decimal d) || decimal.Truncate(d) != d) return false;
        try { value = T.CreateChecked(d); }
        catch (OverflowException) { return false; }
        return true;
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

    /// <summary>A string, cleaned of control and direction characters and cut to
    /// <see cref="MaxTextLength"/> on a character boundary, marked with '…'.</summary>
    private static bool TryText(ref Utf8JsonReader r, Utf8NameCache names, out string text)
    {
        text = "";
        if (r.TokenType != JsonTokenType.String) return false;
        text = names.Get(ref r, MaxTextLength);
        return true;
    }

    private struct Sender
    {
        public string? Id, Nickname, UserId;
    }
}
