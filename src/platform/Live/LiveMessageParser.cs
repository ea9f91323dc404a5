using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace BarrelDeck.Platform;

/// <summary>Reads the relay's envelope, <c>{"event": "...", "data": {...}}</c> (or a socket.io
/// event, <c>["...", {...}]</c>), straight from the message bytes without building a document. It
/// takes what relays differ in when it is unambiguous: the event named by <c>type</c> instead of (or
/// beside) <c>event</c>, or <c>type</c> naming the source; event names in other spellings
/// (<see cref="LiveEventNames"/>); fields in camelCase or snake_case (<see cref="LiveFieldNames"/>);
/// the sender under <c>data.user</c> or flat in <c>data</c>; the gift's name and type under
/// <c>giftDetails</c>, <c>gift</c> or <c>extendedGiftInfo</c>; <c>streaking</c> for the end flag;
/// numbers sent as strings or as <c>1.0</c>; null for absent. Unknown fields are skipped; texts too
/// long are cut with a marker. A missing or mistyped field the game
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

    public static bool TryParse(ReadOnlySpan<byte> json, Utf8NameCache names, out LiveMessage message, out string? problem) =>
        TryParse(json, names, eventArray: false, out message, out problem);

    /// <summary>Reads one event in the form socket.io bridges send it, <c>["NAME", DATA]</c>.</summary>
    public static bool TryParseEventArray(ReadOnlySpan<byte> json, Utf8NameCache names, out LiveMessage message, out string? problem) =>
        TryParse(json, names, eventArray: true, out message, out problem);

    private static bool TryParse(ReadOnlySpan<byte> json, Utf8NameCache names, bool eventArray, out LiveMessage message, out string? problem)
    {
        message = default;
        try
        {
            problem = eventArray ? ReadEventArray(json, names, ref message) : ReadEnvelope(json, names, ref message);
        }
        catch (JsonException) { problem = DeeperThan(json, MaxDepth) ? $"nested more than {MaxDepth} levels deep" : NotJson; }
        catch (InvalidOperationException) { problem = "a field is not valid text"; }
        return problem is null;
    }


    /// <summary>The kind of a message too long to read, from its start, when the event's name comes
    /// first in it (<c>{"event": "roomInfo", ...</c>, <c>42["tiktokConnected", ...</c>); else null.</summary>
    public static LiveMessageKind? KindOfStart(ReadOnlySpan<byte> start)
    {
        if (start.StartsWith("42"u8)) start = start[2..];
        var r = new Utf8JsonReader(start, isFinalBlock: false, new JsonReaderState(s_options));
        try
        {
            if (!r.Read()) return null;
            if (r.TokenType == JsonTokenType.StartObject
                && !(r.Read() && r.TokenType == JsonTokenType.PropertyName && (r.ValueTextEquals("event"u8) || r.ValueTextEquals("type"u8))))
                return null;
            else if (r.TokenType is not (JsonTokenType.StartArray or JsonTokenType.PropertyName)) return null;
            return r.Read() && r.TokenType == JsonTokenType.String ? LiveEventNames.KindOf(r.GetString()!) : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { return null; }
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

    /// <summary>The envelope: the event's name in <c>event</c> (or <c>type</c>) and its <c>data</c>, in
    /// any order.</summary>
    private static string? ReadEnvelope(ReadOnlySpan<byte> json, Utf8NameCache names, ref LiveMessage m, bool nested = false)
    {
        var r = new Utf8JsonReader(json, s_options);
        if (!r.Read()) return NotAnObject;
        // A bridge that encodes its message twice sends the envelope as a JSON string.
        if (r.TokenType == JsonTokenType.String && !nested)
        {
            byte[] inner = Encoding.UTF8.GetBytes(r.GetString()!);
            return r.Read() ? TextAfterTheObject : ReadEnvelope(inner, names, ref m, nested: true);
        }
        if (r.TokenType != JsonTokenType.StartObject) return NotAnObject;
        string? byEvent = null, byType = null;
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            bool isEvent = r.ValueTextEquals("event"u8), isType = r.ValueTextEquals("type"u8);
            r.Read();
            if (isEvent && r.TokenType != JsonTokenType.String) return "the event is not a string";
            if (isEvent) byEvent = EventName(ref r, names);
            else if (isType && r.TokenType == JsonTokenType.String) byType = EventName(ref r, names);
            else r.Skip();
        }
        if (r.TokenType != JsonTokenType.EndObject) return NotAnObject;
        if (r.Read()) return TextAfterTheObject;
        if (Settle(byEvent, byType, ref m) is { } unsettled) return unsettled;
        bool unknown = m.Kind == LiveMessageKind.Unknown && !nested;
        if (!ReadsData(m.Kind) && !unknown) return null;
        // The data may come before the name: a second pass reads it.
        r = new Utf8JsonReader(json, s_options);
        r.Read();
        var f = new Fields();
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            bool isData = r.ValueTextEquals("data"u8);
            r.Read();
            if (!isData) r.Skip();
            else if (unknown)
            {
                TryInnerEnvelope(json, ref r, names, ref m);
                return null;
            }
            else if (ReadPayload(ref r, names, ref m, ref f) is { } problem) return problem;
        }
        return unknown ? null : Settle(ref m, ref f);
    }

    /// <summary>Where the reader stands on the data of an event whose name the client does not know:
    /// when the data is itself an envelope (or one encoded as a string) of an event the client knows,
    /// that is the message (bridges that send everything on one channel,
    /// <c>["tiktok", {"event": "gift", "data": {...}}]</c>). Otherwise the message stays unknown.</summary>
    private static bool TryInnerEnvelope(ReadOnlySpan<byte> json, ref Utf8JsonReader r, Utf8NameCache names, ref LiveMessage m)
    {
        ReadOnlySpan<byte> data;
        if (r.TokenType == JsonTokenType.String) data = Encoding.UTF8.GetBytes(r.GetString()!);
        else if (r.TokenType != JsonTokenType.StartObject) return false;
        else
        {
            int start = (int)r.TokenStartIndex;
            r.Skip();
            data = json[start..(int)r.BytesConsumed];
        }
        var inner = new LiveMessage();
        try
        {
            if (ReadEnvelope(data, names, ref inner, nested: true) is not null || inner.Kind == LiveMessageKind.Unknown) return false;
        }
        catch (JsonException) { return false; }
        m = inner;
        return true;
    }

    /// <summary>An event as socket.io bridges send it: <c>["NAME", DATA, ...]</c>; arguments after the
    /// data are skipped.</summary>
    private static string? ReadEventArray(ReadOnlySpan<byte> json, Utf8NameCache names, ref LiveMessage m)
    {
        var r = new Utf8JsonReader(json, s_options);
        if (!r.Read() || r.TokenType != JsonTokenType.StartArray) return "not a socket.io event";
        if (!r.Read() || r.TokenType != JsonTokenType.String) return "the event is not a string";
        if (Settle(EventName(ref r, names), null, ref m) is { } unsettled) return unsettled;
        var f = new Fields();
        r.Read();
        if (m.Kind == LiveMessageKind.Unknown && TryInnerEnvelope(json, ref r, names, ref m))
        {
            while (r.Read() && r.TokenType != JsonTokenType.EndArray) r.Skip();
            return r.Read() ? TextAfterTheObject : null;
        }
        if (r.TokenType != JsonTokenType.EndArray)
        {
            if (!ReadsData(m.Kind)) r.Skip();
            else if (ReadPayload(ref r, names, ref m, ref f) is { } problem) return problem;
            while (r.Read() && r.TokenType != JsonTokenType.EndArray) r.Skip();
        }
        if (r.Read()) return TextAfterTheObject;
        return ReadsData(m.Kind) ? Settle(ref m, ref f) : null;
    }

    private static bool ReadsData(LiveMessageKind kind) =>
        kind is not (LiveMessageKind.Ignored or LiveMessageKind.Unknown or LiveMessageKind.RoomInfo);

    /// <summary>The known names of a flood come back as the same string instances; others through
    /// the cache, so a relay's frequent events allocate no name either.</summary>
    private static string EventName(ref Utf8JsonReader r, Utf8NameCache names)
    {
        if (r.ValueTextEquals("like"u8)) return "like";
        if (r.ValueTextEquals("gift"u8)) return "gift";
        return names.Get(ref r, MaxTextLength);
    }

    /// <summary>The message's kind from its two names. One of them may name the source or the
    /// channel rather than the event (<c>{"type": "tiktok", "event": "gift"}</c>): the one that names
    /// an event the client knows is the event. Two known events that differ stay ambiguous.</summary>
    private static string? Settle(string? byEvent, string? byType, ref LiveMessage m)
    {
        if (byEvent is null && byType is null) return "no event";
        LiveMessageKind? e = byEvent is null ? null : LiveEventNames.KindOf(byEvent);
        LiveMessageKind? t = byType is null ? null : LiveEventNames.KindOf(byType);
        if (e is { } ek && t is { } tk && ek != tk)
        {
            if (tk == LiveMessageKind.Unknown) t = null;
            else if (ek == LiveMessageKind.Unknown) e = null;
            else return $"the event \"{LiveText.Sanitize(byEvent!, 24)}\" and the type \"{LiveText.Sanitize(byType!, 24)}\" disagree";
        }
        m.Kind = e ?? t!.Value;
        if (m.Kind == LiveMessageKind.Unknown) m.Text = e is null ? byType : byEvent;
        return null;
    }

    /// <summary>What one gift object gave (the data itself, <c>giftDetails</c>, <c>gift</c>,
    /// <c>extendedGiftInfo</c>), before they are settled in that order.</summary>
    private struct GiftFields
    {
        public string? Name;
        public int? Type, Diamonds;
        public long? Id;
        public uint? Count;
        public bool? End, Streakable;
    }

    /// <summary>What a message's data gave, before it is settled into the message.</summary>
    private struct Fields
    {
        public Sender User, Flat;
        public GiftFields Top, Details, Gift, Extended;
        public bool? Streaking;
        public uint? LikeCount, OtherCount;
        public ulong? Total, OtherTotal;
        public ulong MessageId, CommonId;
    }

    /// <summary>Where the reader stands on the event's data: an object of fields, or for an end or an
    /// error, its reason as the data itself (<c>["streamEnd", 3]</c>, <c>["tiktokDisconnected", "..."]</c>).</summary>
    private static string? ReadPayload(ref Utf8JsonReader r, Utf8NameCache names, ref LiveMessage m, ref Fields f)
    {
        if (r.TokenType == JsonTokenType.StartObject)
        {
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
                if (ReadField(ref r, names, ref m, ref f) is { } problem) return problem;
            return null;
        }
        if (r.TokenType == JsonTokenType.Null) return null;
        bool fromViewer = m.Kind is LiveMessageKind.Like or LiveMessageKind.Gift or LiveMessageKind.Chat;
        if (fromViewer && r.TokenType == JsonTokenType.String)
        {
            // Data encoded as a string of JSON (["gift", "{\"giftName\": ...}"]), as some bridges emit it.
            var inner = new Utf8JsonReader(Encoding.UTF8.GetBytes(r.GetString()!), s_options);
            if (!inner.Read() || inner.TokenType != JsonTokenType.StartObject) return "the data is not an object";
            return ReadPayload(ref inner, names, ref m, ref f);
        }
        if (fromViewer) return "the data is not an object";
        if (r.TokenType == JsonTokenType.String) m.Text = LiveText.Clean(r.GetString()!);
        else r.Skip();
        return null;
    }

    private static string? Settle(ref LiveMessage m, ref Fields f)
    {
        // The sender under "user" wins field by field over one given flat in the data.
        m.User = new LiveUser(f.User.Id ?? f.User.DisplayId ?? f.Flat.Id ?? "", f.User.Nickname ?? f.Flat.Nickname ?? "")
        {
            UserId = f.User.UserId ?? f.User.OtherId ?? f.Flat.UserId ?? "",
        };
        m.MessageId = f.MessageId != 0 ? f.MessageId : f.CommonId;
        switch (m.Kind)
        {
            case LiveMessageKind.Like:
                // A relay that gives only the room's running total still reports likes.
                if ((f.LikeCount ?? f.OtherCount) is null && (f.Total ?? f.OtherTotal) is null) return "a like without likeCount";
                m.Count = f.LikeCount ?? f.OtherCount ?? 0;
                m.Total = f.Total ?? f.OtherTotal ?? 0;
                return null;
            case LiveMessageKind.Chat:
                m.Text ??= "";
                return null;
            case LiveMessageKind.Gift:
                m.Text = f.Top.Name ?? f.Details.Name ?? f.Gift.Name ?? f.Extended.Name;
                if (m.Text is null) return "a gift without giftName";
                int? type = f.Top.Type ?? f.Details.Type ?? f.Gift.Type ?? f.Extended.Type;
                m.GiftType = type ?? 0;
                m.GiftId = f.Top.Id ?? f.Details.Id ?? f.Gift.Id ?? f.Extended.Id ?? 0;
                m.DiamondCount = f.Top.Diamonds ?? f.Details.Diamonds ?? f.Gift.Diamonds ?? f.Extended.Diamonds ?? 0;
                m.Count = f.Top.Count ?? f.Details.Count ?? f.Gift.Count ?? 1;
                // streaking is repeatEnd's opposite; a repeatEnd given beside it wins.
                bool? end = f.Top.End ?? !f.Streaking ?? f.Details.End ?? f.Gift.End;
                m.RepeatEnd = end ?? false;
                bool? streakable = f.Top.Streakable ?? f.Details.Streakable ?? f.Gift.Streakable ?? f.Extended.Streakable;
                m.Streakable = type is { } t ? t == 1 : streakable ?? end is not null;
                return null;
            default:
                return null;
        }
    }

    /// <summary>One field of the data. A field given as null is taken as absent.</summary>
    private static string? ReadField(ref Utf8JsonReader r, Utf8NameCache names, ref LiveMessage m, ref Fields f)
    {
        var kind = m.Kind;
        var field = LiveFieldNames.Of(ref r);
        r.Read();
        if (r.TokenType == JsonTokenType.Null) return null;
        if (kind is not (LiveMessageKind.Like or LiveMessageKind.Gift or LiveMessageKind.Chat))
        {
            // Kept whole (the message's size bounds it): the session hides the address's secrets in it
            // before it cuts it for the log.
            if (field == LiveField.Reason && r.TokenType == JsonTokenType.String) m.Text ??= LiveText.Clean(r.GetString()!);
            else r.Skip();
            return null;
        }
        switch (field)
        {
            case LiveField.MessageId:
                f.MessageId = MessageId(ref r);
                return null;
            case LiveField.Common when r.TokenType == JsonTokenType.StartObject:
                while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
                {
                    bool isId = LiveFieldNames.Of(ref r) == LiveField.MessageId;
                    r.Read();
                    if (isId) f.CommonId = MessageId(ref r);
                    else r.Skip();
                }
                return null;
            case LiveField.User when r.TokenType == JsonTokenType.String:
                // A bridge that names the sender by its id alone.
                return TryText(ref r, names, out string id) ? Keep(out f.User.Id, id) : null;
            case LiveField.User:
                if (r.TokenType != JsonTokenType.StartObject) return "the user is not an object";
                while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
                    if (ReadSenderField(ref r, names, ref f.User, nested: true) is { } problem) return "the user's " + problem;
                return null;
            case LiveField.UniqueId or LiveField.Nickname or LiveField.UserId:
                return ReadSenderValue(ref r, names, ref f.Flat, field) is { } flat ? "the sender's " + flat : null;
        }
        return kind switch
        {
            LiveMessageKind.Like => ReadLikeField(ref r, ref f, field),
            LiveMessageKind.Chat when field == LiveField.Comment => TryText(ref r, names, out m.Text) ? null : "comment is not a string",
            LiveMessageKind.Gift => ReadGiftField(ref r, names, ref f, field),
            _ => Skipped(ref r),
        };
    }

    private static string? Skipped(ref Utf8JsonReader r)
    {
        r.Skip();
        return null;
    }

    private static string? ReadLikeField(ref Utf8JsonReader r, ref Fields f, LiveField field)
    {
        switch (field)
        {
            case LiveField.LikeCount or LiveField.Count:
                if (!TryNumber(ref r, out uint count)) return "likeCount is not a count";
                if (field == LiveField.LikeCount) f.LikeCount = count;
                else f.OtherCount = count;
                return null;
            case LiveField.TotalLikeCount or LiveField.Total:
                if (!TryNumber(ref r, out ulong total)) return "totalLikeCount is not a count";
                if (field == LiveField.TotalLikeCount) f.Total = total;
                else f.OtherTotal = total;
                return null;
            default:
                return Skipped(ref r);
        }
    }

    /// <summary>A field of the gift message's data, or of one of its gift objects.</summary>
    private static string? ReadGiftField(ref Utf8JsonReader r, Utf8NameCache names, ref Fields f, LiveField field)
    {
        switch (field)
        {
            case LiveField.Streaking:
                if (!TryFlag(ref r, out bool streaking)) return "streaking is not true or false";
                f.Streaking = streaking;
                return null;
            case LiveField.Gift when r.TokenType == JsonTokenType.String:
                // A bridge that names the gift and nothing else about it.
                return TryText(ref r, names, out string name) ? Keep(out f.Gift.Name, name) : null;
            case LiveField.GiftDetails or LiveField.Gift or LiveField.ExtendedGiftInfo:
                if (r.TokenType != JsonTokenType.StartObject) return Skipped(ref r);
                string path = field switch { LiveField.GiftDetails => "giftDetails.", LiveField.Gift => "gift.", _ => "extendedGiftInfo." };
                ref var into = ref field == LiveField.GiftDetails ? ref f.Details : ref field == LiveField.Gift ? ref f.Gift : ref f.Extended;
                while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
                {
                    var inner = LiveFieldNames.Of(ref r);
                    r.Read();
                    if (r.TokenType == JsonTokenType.Null) continue;
                    if (ReadGiftObjectField(ref r, names, ref into, inner is LiveField.Name ? LiveField.GiftName : inner is LiveField.Type ? LiveField.GiftType : inner is LiveField.Id ? LiveField.GiftId : inner) is { } problem)
                        return path + problem;
                }
                return null;
            default:
                return ReadGiftObjectField(ref r, names, ref f.Top, field);
        }
    }

    /// <summary>A gift's own field (name, id, type, diamonds, count, end, streakable), at the top of
    /// the data or in a gift object.</summary>
    private static string? ReadGiftObjectField(ref Utf8JsonReader r, Utf8NameCache names, ref GiftFields g, LiveField field)
    {
        switch (field)
        {
            case LiveField.GiftName:
                if (!TryText(ref r, names, out string name)) return "giftName is not a string";
                g.Name = name;
                return null;
            case LiveField.GiftId:
                if (!TryNumber(ref r, out long id)) return "giftId is not a whole number";
                g.Id = id;
                return null;
            case LiveField.GiftType:
                if (!TryNumber(ref r, out int type)) return "giftType is not a whole number";
                g.Type = type;
                return null;
            case LiveField.DiamondCount:
                if (!TryNumber(ref r, out int diamonds)) return "diamondCount is not a whole number";
                g.Diamonds = diamonds;
                return null;
            case LiveField.RepeatCount:
                if (!TryNumber(ref r, out uint count)) return "repeatCount is not a count";
                g.Count = count;
                return null;
            case LiveField.RepeatEnd:
                if (!TryFlag(ref r, out bool end)) return "repeatEnd is not true or false";
                g.End = end;
                return null;
            case LiveField.Streakable:
                if (!TryFlag(ref r, out bool streakable)) return "streakable is not true or false";
                g.Streakable = streakable;
                return null;
            default:
                return Skipped(ref r);
        }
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

    /// <summary>Where the reader stands on a property name of the sender's object: reads the field
    /// into <paramref name="s"/>, or skips it.</summary>
    private static string? ReadSenderField(ref Utf8JsonReader r, Utf8NameCache names, ref Sender s, bool nested)
    {
        var field = LiveFieldNames.Of(ref r);
        r.Read();
        if (r.TokenType == JsonTokenType.Null) return null;
        return field is LiveField.UniqueId or LiveField.Nickname or LiveField.UserId || nested && field is LiveField.DisplayId or LiveField.Id
            ? ReadSenderValue(ref r, names, ref s, field)
            : Skipped(ref r);
    }

    /// <summary>Where the reader stands on the value of a sender's field.</summary>
    private static string? ReadSenderValue(ref Utf8JsonReader r, Utf8NameCache names, ref Sender s, LiveField field)
    {
        string text;
        switch (field)
        {
            case LiveField.UniqueId:
                return TryText(ref r, names, out text) ? Keep(out s.Id, text) : "uniqueId is not a short string";
            case LiveField.DisplayId:
                return TryText(ref r, names, out text) ? Keep(out s.DisplayId, text) : "displayId is not a short string";
            case LiveField.Nickname:
                return TryText(ref r, names, out text) ? Keep(out s.Nickname, text) : "nickname is not a short string";
        }
        if (r.TokenType == JsonTokenType.Number && r.ValueSpan.Length <= 24) text = names.Get(ref r);
        else if (!TryText(ref r, names, out text)) return "userId is not a short string or a number";
        return field == LiveField.Id ? Keep(out s.OtherId, text) : Keep(out s.UserId, text);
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

    /// <summary>true or false, as JSON, as 1 and 0, or as a string of either ("true", Python's
    /// "True", "1").</summary>
    private static bool TryFlag(ref Utf8JsonReader r, out bool value)
    {
        value = r.TokenType == JsonTokenType.True;
        if (r.TokenType is JsonTokenType.True or JsonTokenType.False) return true;
        if (r.TokenType == JsonTokenType.String)
        {
            bool yes = r.ValueTextEquals("true"u8) || r.ValueTextEquals("True"u8) || r.ValueTextEquals("TRUE"u8) || r.ValueTextEquals("1"u8);
            bool no = r.ValueTextEquals("false"u8) || r.ValueTextEquals("False"u8) || r.ValueTextEquals("FALSE"u8) || r.ValueTextEquals("0"u8);
            value = yes;
            return yes || no;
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
        public string? Id, DisplayId, Nickname, UserId, OtherId;
    }
}
