using System.Text;

namespace BarrelDeck.Platform;

/// <summary>One IRC line with IRCv3 tags, read in place:
/// <c>[@tags SPACE] [:prefix SPACE] COMMAND [params] [SPACE :trailing]</c>. Runs of spaces between the
/// parts are taken as one. Tag values are unescaped as IRCv3 says (<c>\s</c> space, <c>\:</c> ';',
/// <c>\\</c> backslash, <c>\r</c> and <c>\n</c>, any other <c>\x</c> as x, a lone trailing backslash
/// dropped) only when asked for.</summary>
internal readonly ref struct IrcMessage
{
    public ReadOnlySpan<char> Tags { get; private init; }
    public ReadOnlySpan<char> Prefix { get; private init; }
    public ReadOnlySpan<char> Command { get; private init; }
    /// <summary>The parameters before the trailing one, separated by spaces.</summary>
    public ReadOnlySpan<char> Middle { get; private init; }
    public ReadOnlySpan<char> Trailing { get; private init; }
    public bool HasTrailing { get; private init; }

    /// <summary>Reads a line without its line break; a short reason when it is not IRC.</summary>
    public static bool TryParse(ReadOnlySpan<char> line, out IrcMessage message, out string? problem)
    {
        message = default;
        problem = null;
        ReadOnlySpan<char> tags = default, prefix = default;
        var rest = line.TrimStart(' ');
        if (rest.StartsWith('@'))
        {
            int space = rest.IndexOf(' ');
            if (space < 0) { problem = "tags and nothing after them"; return false; }
            tags = rest[1..space];
            rest = rest[space..].TrimStart(' ');
        }
        if (rest.StartsWith(':'))
        {
            int space = rest.IndexOf(' ');
            if (space < 0) { problem = "a prefix and no command"; return false; }
            prefix = rest[1..space];
            rest = rest[space..].TrimStart(' ');
        }
        int end = rest.IndexOf(' ');
        var command = end < 0 ? rest : rest[..end];
        rest = end < 0 ? default : rest[end..].TrimStart(' ');
        if (command.IsEmpty) { problem = "no command"; return false; }
        bool digits = command.Length == 3 && char.IsAsciiDigit(command[0]) && char.IsAsciiDigit(command[1]) && char.IsAsciiDigit(command[2]);
        foreach (char c in command)
            if (!digits && !char.IsAsciiLetter(c)) { problem = "a command that is neither a word nor three digits"; return false; }
        ReadOnlySpan<char> middle = rest, trailing = default;
        bool hasTrailing = false;
        if (rest.StartsWith(':')) { middle = default; trailing = rest[1..]; hasTrailing = true; }
        else
        {
            int colon = rest.IndexOf(" :", StringComparison.Ordinal);
            if (colon >= 0) { middle = rest[..colon].TrimEnd(' '); trailing = rest[(colon + 2)..]; hasTrailing = true; }
            else middle = rest.TrimEnd(' ');
        }
        message = new IrcMessage { Tags = tags, Prefix = prefix, Command = command, Middle = middle, Trailing = trailing, HasTrailing = hasTrailing };
        return true;
    }

    /// <summary>The first parameter (the channel of a PRIVMSG), the trailing one when there is no other.</summary>
    public ReadOnlySpan<char> FirstParameter
    {
        get
        {
            if (Middle.IsEmpty) return Trailing;
            int space = Middle.IndexOf(' ');
            return space < 0 ? Middle : Middle[..space];
        }
    }

    /// <summary>The nick of a <c>nick!user@host</c> prefix (the whole prefix when it is a server's).</summary>
    public ReadOnlySpan<char> Nick
    {
        get
        {
            int bang = Prefix.IndexOfAny('!', '@');
            return bang < 0 ? Prefix : Prefix[..bang];
        }
    }

    public bool IsCommand(string name) => Command.Equals(name, StringComparison.OrdinalIgnoreCase);

    /// <summary>The raw (still escaped) value of the tag <paramref name="key"/>; a tag without '=' has
    /// an empty value.</summary>
    public bool TryGetRawTag(ReadOnlySpan<char> key, out ReadOnlySpan<char> raw)
    {
        var rest = Tags;
        while (!rest.IsEmpty)
        {
            int semi = rest.IndexOf(';');
            var tag = semi < 0 ? rest : rest[..semi];
            rest = semi < 0 ? default : rest[(semi + 1)..];
            int eq = tag.IndexOf('=');
            var name = eq < 0 ? tag : tag[..eq];
            if (!name.SequenceEqual(key)) continue;
            raw = eq < 0 ? default : tag[(eq + 1)..];
            return true;
        }
        raw = default;
        return false;
    }

    /// <summary>The unescaped value of the tag, or null when the line has no such tag.</summary>
    public string? Tag(ReadOnlySpan<char> key) => TryGetRawTag(key, out var raw) ? Unescape(raw) : null;

    public static string Unescape(ReadOnlySpan<char> raw)
    {
        if (raw.IndexOf('\\') < 0) return raw.ToString();
        var sb = new StringBuilder(raw.Length);
        for (int i = 0; i < raw.Length; i++)
        {
            char c = raw[i];
            if (c != '\\') { sb.Append(c); continue; }
            if (++i == raw.Length) break;
            sb.Append(raw[i] switch { 's' => ' ', ':' => ';', '\\' => '\\', 'r' => '\r', 'n' => '\n', var other => other });
        }
        return sb.ToString();
    }
}
