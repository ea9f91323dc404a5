using System.Globalization;
using System.Text;

namespace BarrelDeck.Platform;

/// <summary>Makes untrusted text from the relay safe to put in a log line: control, line-breaking and
/// direction-changing characters and lone surrogates become '?', and the text is cut to a bounded
/// length, marked with '…'.</summary>
public static class LiveText
{
    public const int DefaultMaxLength = 80;

    public static string Sanitize(string? text, int maxLength = DefaultMaxLength) =>
        text is null ? "" : IsClean(text, maxLength) ? text : Sanitize(text.AsSpan(), maxLength);

    /// <summary>Short enough and nothing to replace: the text stands as it is (most names, every frame
    /// of a flood, need no copy).</summary>
    private static bool IsClean(string text, int maxLength)
    {
        if (text.Length > maxLength) return false;
        foreach (char c in text)
            if (char.IsSurrogate(c) || !IsSafe(c)) return false;
        return true;
    }

    public static string Sanitize(ReadOnlySpan<char> text, int maxLength = DefaultMaxLength)
    {
        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 1);
        int i = 0;
        while (i < text.Length && sb.Length < maxLength)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[i + 1]);
                i += 2;
                continue;
            }
            sb.Append(IsSafe(c) ? c : '?');
            i++;
        }
        if (i < text.Length) sb.Append('…');
        return sb.ToString();
    }

    /// <summary>Decodes raw message bytes (which may not be valid UTF-8) for a log excerpt.</summary>
    public static string SanitizeUtf8(ReadOnlySpan<byte> bytes, int maxLength = DefaultMaxLength)
    {
        var head = bytes[..Math.Min(bytes.Length, maxLength * 4)];
        string s = Sanitize(Encoding.UTF8.GetString(head), maxLength);
        return head.Length < bytes.Length && !s.EndsWith('…') ? s + "…" : s;
    }

    /// <summary>The text with control, line-breaking and direction-changing characters removed; the
    /// same instance when there are none. Applied once to every text a relay message carries.</summary>
    public static string Clean(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int first = 0;
        while (first < text.Length && !IsUnwanted(text[first])) first++;
        if (first == text.Length) return text;
        var sb = new StringBuilder(text.Length);
        sb.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
            if (!IsUnwanted(text[i])) sb.Append(text[i]);
        return sb.ToString();
    }

    /// <summary>The text cut to at most <paramref name="maxLength"/> UTF-16 units, the marker '…'
    /// included, between two whole characters as the reader sees them (an emoji joined of several is
    /// kept whole or dropped whole); the same instance when it is short enough.</summary>
    public static string Cut(string text, int maxLength)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length <= maxLength) return text;
        int end = 0;
        while (end < text.Length)
        {
            int next = end + StringInfo.GetNextTextElementLength(text, end);
            if (next > maxLength - 1) break;
            end = next;
        }
        return string.Concat(text.AsSpan(0, end), "…");
    }

    private static bool IsUnwanted(char c) => !char.IsSurrogate(c) && !IsSafe(c) && c != '\uFFFD';

    private static bool IsSafe(char c) =>
        !char.IsControl(c) && !char.IsSurrogate(c)
        && c is not ('\u2028' or '\u2029' or '\u200E' or '\u200F' or '\u061C' or '\uFFFD')
        && c is not (>= '\u202A' and <= '\u202E')
        && c is not (>= '\u2066' and <= '\u2069');
}
