namespace BarrelDeck.Platform;

/// <summary>Finds the members of a JSON object by its brackets and quotes alone, without reading what
/// is inside them, so one member that does not read (a bare NaN, nesting deeper than a reader goes,
/// bytes that are not UTF-8, a lone surrogate escape) leaves the others readable. Each member's name
/// and value come back as byte ranges, read afterwards on their own. Only a file whose brackets or
/// quotes do not close is refused as a whole.</summary>
internal static class JsonMembers
{
    /// <summary>One member: the byte ranges of its quoted name and of its value.</summary>
    public readonly record struct Member(Range Name, Range Value);

    /// <summary>The members of the object whose opening brace is the first thing at
    /// <paramref name="start"/> (after white space); <paramref name="end"/> is where the object ends.</summary>
    /// <exception cref="PreferenceFileException">The object's brackets or quotes do not close.</exception>
    public static List<Member> Of(ReadOnlySpan<byte> json, int start, out int end)
    {
        var members = new List<Member>();
        int i = SkipSpace(json, start);
        Expect(json, i, (byte)'{');
        i = SkipSpace(json, i + 1);
        if (At(json, i) == '}')
        {
            end = i + 1;
            return members;
        }
        while (true)
        {
            Expect(json, i, (byte)'"');
            int nameEnd = StringEnd(json, i);
            int colon = SkipSpace(json, nameEnd);
            Expect(json, colon, (byte)':');
            int valueStart = SkipSpace(json, colon + 1);
            int valueEnd = ValueEnd(json, valueStart);
            members.Add(new Member(i..nameEnd, valueStart..valueEnd));
            i = SkipSpace(json, valueEnd);
            if (At(json, i) == ',')
            {
                i = SkipSpace(json, i + 1);
                continue;
            }
            Expect(json, i, (byte)'}');
            end = i + 1;
            return members;
        }
    }

    /// <summary>Where the value starting at <paramref name="i"/> ends: a string at its closing quote,
    /// an object or array at its closing bracket (brackets inside strings not counted), anything
    /// else at the next comma, bracket or white space.</summary>
    private static int ValueEnd(ReadOnlySpan<byte> json, int i)
    {
        switch (At(json, i))
        {
            case '"':
                return StringEnd(json, i);
            case '{' or '[':
            {
                int depth = 0;
                while (i < json.Length)
                {
                    switch (json[i])
                    {
                        case (byte)'"': i = StringEnd(json, i); continue;
                        case (byte)'{' or (byte)'[': depth++; break;
                        case (byte)'}' or (byte)']':
                            if (--depth == 0) return i + 1;
                            break;
                    }
                    i++;
                }
                throw Unclosed(json.Length);
            }
            default:
            {
                int from = i;
                while (i < json.Length && json[i] is not ((byte)',' or (byte)'}' or (byte)']' or (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) i++;
                if (i == from) throw new PreferenceFileException($"not JSON (a value is missing at byte {from + 1})");
                return i;
            }
        }
    }

    /// <summary>Just past the closing quote of the string whose opening quote is at <paramref name="i"/>.</summary>
    private static int StringEnd(ReadOnlySpan<byte> json, int i)
    {
        for (i++; i < json.Length; i++)
        {
            if (json[i] == '\\') i++;
            else if (json[i] == '"') return i + 1;
        }
        throw Unclosed(json.Length);
    }

    private static int SkipSpace(ReadOnlySpan<byte> json, int i)
    {
        while (i < json.Length && json[i] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') i++;
        return i;
    }

    private static int At(ReadOnlySpan<byte> json, int i) => i < json.Length ? json[i] : -1;

    private static void Expect(ReadOnlySpan<byte> json, int i, byte what)
    {
        if (At(json, i) != what) throw new PreferenceFileException($"not JSON (byte {i + 1}: '{(char)what}' expected)");
    }

    private static PreferenceFileException Unclosed(int length) => new($"not JSON (it ends at byte {length} before its brackets and quotes close)");
}
