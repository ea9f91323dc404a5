using System.Text;
using System.Text.Json;

namespace BarrelDeck.Platform;

/// <summary>Turns short JSON strings (user ids, nicknames, gift names) and numeric ids into .NET
/// strings cleaned of control and direction-changing characters (<see cref="LiveText.Clean"/>),
/// reusing the string when the same bytes come again, so a flood of messages from the same viewers
/// and gifts allocates no new strings. Direct-mapped and bounded; used by one receive loop only.</summary>
internal sealed class Utf8NameCache(Func<string, string>? scrub = null)
{
    private const int Slots = 1024;
    /// <summary>Longest value remembered: six family emoji are 150 bytes.</summary>
    private const int MaxBytes = 256;

    private readonly byte[]?[] _bytes = new byte[Slots][];
    private readonly string?[] _strings = new string[Slots];
    private readonly bool[] _numbers = new bool[Slots];

    /// <summary>The reader's current string or number, cleaned and cut to <paramref name="maxLength"/>
    /// (<see cref="LiveText.Cut"/>; every caller of one cache passes the same bound). Throws
    /// <see cref="InvalidOperationException"/> for invalid UTF-8, as <see cref="Utf8JsonReader.GetString"/> does.</summary>
    public string Get(ref Utf8JsonReader reader, int maxLength = LiveMessageParser.MaxTextLength)
    {
        bool number = reader.TokenType == JsonTokenType.Number;
        if (reader.ValueIsEscaped || reader.HasValueSequence || reader.ValueSpan.Length > MaxBytes)
            return Text(reader.GetString()!, maxLength);
        var span = reader.ValueSpan;
        uint hash = number ? 1u : 2166136261;
        foreach (byte b in span) hash = (hash ^ b) * 16777619;
        int slot = (int)(hash & (Slots - 1));
        if (_bytes[slot] is { } known && _numbers[slot] == number && span.SequenceEqual(known)) return _strings[slot]!;
        string s = number ? Encoding.ASCII.GetString(span) : Text(reader.GetString()!, maxLength);
        _bytes[slot] = span.ToArray();
        _strings[slot] = s;
        _numbers[slot] = number;
        return s;
    }

    /// <summary>Cleaned, with the relay address's secrets hidden (a relay may echo them anywhere), then cut.</summary>
    private string Text(string raw, int maxLength)
    {
        string clean = LiveText.Clean(raw);
        return LiveText.Cut(scrub is null ? clean : scrub(clean), maxLength);
    }
}
