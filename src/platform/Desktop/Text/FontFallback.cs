using HarfBuzzSharp;

namespace BarrelDeck.Platform.Desktop;

/// <summary>The fonts outside text is drawn with: the game's text font first, then, for the scripts it
/// lacks, one fallback font each from Fonts/Fallback. Nothing is read before a text needs it: a font
/// file is read and checked off the main thread the first time a character needs it, and the text waits
/// for it (<see cref="FontChoice.Pending"/>). A character that no shipped font has is reported once per
/// script in the log; the caller draws it as a box.</summary>
internal sealed class FontFallback(string fontsDirectory, Log log) : IDisposable
{
    public const string PrimaryFile = "DejaVuSans-Bold.ttf";
    public const string ArabicFile = "NotoKufiArabic-Bold.ttf";
    public const string DevanagariFile = "NotoSansDevanagari-Bold.ttf";
    public const string ThaiFile = "NotoSansThai-Bold.ttf";
    public const string CjkFile = "DroidSansFallbackFull.ttf";
    public const string HangulFile = "NanumSquareB.ttf";
    public const string EmojiFile = "Symbola.ttf";

    /// <summary>Every font this can load, in the order their indices are given out.</summary>
    public static readonly string[] Files = [PrimaryFile, ArabicFile, DevanagariFile, ThaiFile, CjkFile, HangulFile, EmojiFile];

    private readonly Slot[] _slots = Files.Select(_ => new Slot()).ToArray();
    private readonly HashSet<uint> _missingScripts = [];

    private sealed class Slot
    {
        public Task<ShapingFont?>? Loading;
        public ShapingFont? Font;
        public bool Failed;
    }

    /// <summary>The font of a given index, once loaded.</summary>
    public ShapingFont? this[int index] => _slots[index].Font;

    /// <summary>The font for one grapheme cluster: the one its script calls for (emoji before the text
    /// font), else the text font, else the symbol and emoji font, if it has every character of it.</summary>
    public FontChoice Choose(ReadOnlySpan<char> cluster)
    {
        var (first, script) = Describe(cluster);
        int preferred = PreferredFor(first, script, cluster);
        Span<int> order = [preferred, 0, Array.IndexOf(Files, EmojiFile)];
        for (int k = 0; k < order.Length; k++)
        {
            int index = order[k];
            if (k > 0 && order[..k].Contains(index)) continue;
            // A font earlier in the order is waited for, so a text never changes font once drawn.
            var font = Get(index, out bool loading);
            if (loading) return new FontChoice(-1, true);
            if (font != null && HasAll(font, cluster)) return new FontChoice(index, false);
        }
        bool emoji = IsEmoji(first, cluster);
        if (_missingScripts.Add(emoji ? 0 : (uint)script))
            log.Warning($"{LogLines.TextNoFont}{(emoji ? "the emoji" : $"the script '{Tag(script)}'")} (U+{first:X4}); such characters are drawn as a box");
        return new FontChoice(-1, false);
    }

    /// <summary>False while the font of that index is being read (its reading started by this call).</summary>
    public bool Ready(int index)
    {
        Get(index, out bool loading);
        return !loading;
    }

    /// <summary>The loaded font of that index, or null while it is being read (<paramref name="loading"/>)
    /// or when it could not be.</summary>
    private ShapingFont? Get(int index, out bool loading)
    {
        var slot = _slots[index];
        loading = false;
        if (slot.Font != null || slot.Failed) return slot.Font;
        string path = Path.Combine(fontsDirectory, index == 0 ? "" : "Fallback", Files[index]);
        slot.Loading ??= Task.Run(() =>
        {
            var font = ShapingFont.Load(path, out string? problem);
            if (font == null) log.Warning($"font {path} {problem}; the characters it would draw are drawn as boxes");
            else log.Info($"{LogLines.TextFontLoaded}{Files[index]} for text from outside the game");
            return font;
        });
        if (!slot.Loading.IsCompleted)
        {
            loading = true;
            return null;
        }
        slot.Font = slot.Loading.Result;
        slot.Failed = slot.Font == null;
        return slot.Font;
    }

    /// <summary>Waits for every font being read (for tests and screenshots that need a settled frame).</summary>
    public void WaitForLoads()
    {
        foreach (var slot in _slots) slot.Loading?.Wait();
    }

    private static int PreferredFor(int first, Script script, ReadOnlySpan<char> cluster)
    {
        if (IsEmoji(first, cluster)) return Array.IndexOf(Files, EmojiFile);
        if (script == Script.Arabic) return Array.IndexOf(Files, ArabicFile);
        if (script == Script.Devanagari) return Array.IndexOf(Files, DevanagariFile);
        if (script == Script.Thai) return Array.IndexOf(Files, ThaiFile);
        if (script == Script.Hangul) return Array.IndexOf(Files, HangulFile);
        if (script == Script.Han || script == Script.Hiragana || script == Script.Katakana || script == Script.Bopomofo)
            return Array.IndexOf(Files, CjkFile);
        return 0;
    }

    /// <summary>Pictographs drawn as emoji: the emoji planes, and any symbol asked for as emoji (U+FE0F).</summary>
    public static bool IsEmoji(int first, ReadOnlySpan<char> cluster) =>
        first is >= 0x1F000 and <= 0x1FAFF || cluster.Contains('\uFE0F');

    private static (int First, Script Script) Describe(ReadOnlySpan<char> cluster)
    {
        int first = cluster.Length > 0 && System.Text.Rune.DecodeFromUtf16(cluster, out var rune, out _) == System.Buffers.OperationStatus.Done ? rune.Value : 0;
        return (first, ScriptOf(cluster));
    }

    /// <summary>A cluster's script: that of its first character that has one of its own (not common or
    /// inherited), else common.</summary>
    public static Script ScriptOf(ReadOnlySpan<char> cluster)
    {
        foreach (var rune in cluster.EnumerateRunes())
        {
            var s = UnicodeFunctions.Default.GetScript(rune.Value);
            if (s != Script.Common && s != Script.Inherited && s != Script.Unknown) return s;
        }
        return Script.Common;
    }

    /// <summary>Every character of the cluster but the invisible joiners and selectors has a glyph.</summary>
    private static bool HasAll(ShapingFont font, ReadOnlySpan<char> cluster)
    {
        foreach (var rune in cluster.EnumerateRunes())
            if (!IsInvisible(rune.Value) && !font.Has(rune.Value)) return false;
        return true;
    }

    private static bool IsInvisible(int c) => c is 0x200C or 0x200D or (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF);

    private static string Tag(Script script)
    {
        string tag = script.ToString();
        return tag.Length is > 0 and <= 8 && tag.All(char.IsAsciiLetterOrDigit) ? tag : "unknown";
    }

    public void Dispose()
    {
        foreach (var slot in _slots)
        {
            if (slot.Loading is { IsCompleted: true } done) done.Result?.Dispose();
        }
    }
}

/// <summary>The font index a cluster is drawn with (−1: none has it, draw a box), or that a font it
/// may need is still being read.</summary>
internal readonly record struct FontChoice(int Font, bool Pending);
