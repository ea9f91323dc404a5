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
internal static partial class LiveMessageParser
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
        string? byEvent = null, byType = null, source = null;
        var bridge = new BridgeFields();
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            bool isEvent = r.ValueTextEquals("event"u8), isType = r.ValueTextEquals("type"u8);
            var other = isEvent || isType ? BridgeField.None : BridgeFieldOf(ref r);
            r.Read();
            if (isEvent && r.TokenType == JsonTokenType.StartObject)
            {
                if (ReadEventObject(ref r, names, out byEvent, out source) is { } problem) return problem;
            }
            else if (isEvent && r.TokenType != JsonTokenType.String) return "the event is not a string or an object";
            else if (isEvent) byEvent = EventName(ref r, names);
            else if (isType && r.TokenType == JsonTokenType.String) byType = EventName(ref r, names);
            else if (other != BridgeField.None) bridge.Read(ref r, other);
            else r.Skip();
        }
        if (r.TokenType != JsonTokenType.EndObject) return NotAnObject;
        if (r.Read()) return TextAfterTheObject;
        if (byEvent is null && byType is null && bridge.Settle(ref m)) return null;
        if (Settle(byEvent, byType, ref m) is { } unsettled) return unsettled;
        if (source is not null && !IsTikTok(source))
        {
            m.Kind = LiveMessageKind.OtherSource;
            m.Text = source;
            return null;
        }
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
        kind is not (LiveMessageKind.Ignored or LiveMessageKind.Unknown or LiveMessageKind.RoomInfo or LiveMessageKind.OtherSource);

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
}
