using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace BarrelDeck.Platform;

/// <summary>The event's data: its fields read in the spellings relays use, and settled into the
/// message (the top level winning over the gift objects, the user object over flat fields).</summary>
internal static partial class LiveMessageParser
{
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
