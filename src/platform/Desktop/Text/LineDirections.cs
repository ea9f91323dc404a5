using System.Globalization;
using HarfBuzzSharp;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Embedding levels for one left-to-right line of grapheme clusters: the Unicode
/// bidirectional algorithm's implicit rules (W1–W7, N1–N2, I1) for a paragraph at level 0 with no
/// explicit embeddings (the live client removes those characters from what it receives). A cluster's
/// type is its first character's: strong right-to-left where the shaping library's script data says the
/// script runs that way, strong left-to-right for a letter of any other script, European or Arabic
/// number for digits, and neutral for the rest. Level 1 runs right to left; level 2 is a number inside
/// such a run, which keeps its own left-to-right order.</summary>
internal static class LineDirections
{
    private enum Kind : byte { L, R, AL, EN, AN, N }

    /// <summary>Writes each cluster's level (0, 1 or 2) into <paramref name="levels"/>.</summary>
    public static void Resolve(ReadOnlySpan<int> firstChars, Span<byte> levels)
    {
        int n = firstChars.Length;
        Span<Kind> kinds = n <= 256 ? stackalloc Kind[n] : new Kind[n];
        for (int i = 0; i < n; i++) kinds[i] = KindOf(firstChars[i]);
        // W2, W3, W7: a European number takes the kind of the strong character before it.
        var strong = Kind.L;
        for (int i = 0; i < n; i++)
        {
            switch (kinds[i])
            {
                case Kind.L or Kind.R: strong = kinds[i]; break;
                case Kind.AL: strong = Kind.AL; kinds[i] = Kind.R; break;
                case Kind.EN when strong == Kind.AL: kinds[i] = Kind.AN; break;
                case Kind.EN when strong == Kind.L: kinds[i] = Kind.L; break;
            }
        }
        // N1, N2: neutrals between two of one direction (numbers count as right to left) take it,
        // else the paragraph's (left to right; the line's ends count as left to right too).
        for (int i = 0; i < n;)
        {
            if (kinds[i] != Kind.N) { i++; continue; }
            int end = i;
            while (end < n && kinds[end] == Kind.N) end++;
            bool before = i > 0 && kinds[i - 1] != Kind.L, after = end < n && kinds[end] != Kind.L;
            var take = before && after ? Kind.R : Kind.L;
            for (int k = i; k < end; k++) kinds[k] = take;
            i = end;
        }
        // I1 at level 0.
        for (int i = 0; i < n; i++)
            levels[i] = kinds[i] switch { Kind.R => 1, Kind.EN or Kind.AN => 2, _ => 0 };
    }

    /// <summary>Writes into <paramref name="visual"/> the indices of the runs in the order they are
    /// drawn from left to right (rule L2: from the highest level down to 1, every stretch at that level
    /// or above is reversed).</summary>
    public static void Order(ReadOnlySpan<byte> runLevels, Span<int> visual)
    {
        int n = runLevels.Length;
        for (int i = 0; i < n; i++) visual[i] = i;
        for (int level = 2; level >= 1; level--)
        {
            for (int i = 0; i < n;)
            {
                if (runLevels[visual[i]] < level) { i++; continue; }
                int end = i;
                while (end < n && runLevels[visual[end]] >= level) end++;
                visual[i..end].Reverse();
                i = end;
            }
        }
    }

    private static Kind KindOf(int c)
    {
        var unicode = UnicodeFunctions.Default;
        var category = CharUnicodeInfo.GetUnicodeCategory(c);
        if (category == UnicodeCategory.DecimalDigitNumber)
            return c is >= 0x0660 and <= 0x0669 ? Kind.AN : Kind.EN;
        bool letter = category is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark;
        var script = unicode.GetScript(c);
        if (script.HorizontalDirection == Direction.RightToLeft && (letter || category == UnicodeCategory.OtherPunctuation && script != Script.Common))
            return script == Script.Arabic || script == Script.Syriac || script == Script.Thaana ? Kind.AL : Kind.R;
        return letter ? Kind.L : Kind.N;
    }
}
