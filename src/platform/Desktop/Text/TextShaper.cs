using System.Globalization;
using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Shapes a line of outside text: splits it into grapheme clusters, picks each one's font
/// (<see cref="FontFallback"/>), resolves the directions (<see cref="LineDirections"/>), shapes every
/// run of one font, script and direction with HarfBuzz, and lays the runs out in visual order. Lines
/// are kept by their text, so a label that keeps its text is shaped once.</summary>
internal sealed class TextShaper(FontFallback fonts) : IDisposable
{
    /// <summary>Width of the box drawn for a cluster no font has, in ems.</summary>
    public const float BoxAdvance = 0.62f;

    private const int MaxKept = 256;

    private readonly Dictionary<string, ShapedLine> _kept = new(StringComparer.Ordinal);
    private readonly HbBuffer _buffer = new();

    public FontFallback Fonts { get; } = fonts;

    private readonly record struct Cluster(int Start, int Length, int First, int Font, Script Script);

    private readonly record struct Run(int FirstCluster, int Clusters, int Font, Script Script, byte Level);

    private readonly Dictionary<string, ShapedLine[]> _keptLines = new(StringComparer.Ordinal);

    /// <summary>The text's lines (split at line breaks), each shaped; null while a font one of them
    /// needs is being read.</summary>
    public ShapedLine[]? ShapeLines(string text)
    {
        if (_keptLines.TryGetValue(text, out var kept)) return kept;
        string[] parts = text.Split('\n');
        var lines = new ShapedLine[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            lines[i] = Shape(parts[i].TrimEnd('\r'));
            if (lines[i].Pending) return null;
        }
        if (_keptLines.Count >= MaxKept) _keptLines.Clear();
        _keptLines[text] = lines;
        return lines;
    }

    public ShapedLine Shape(string text)
    {
        if (text.Length == 0) return ShapedLine.Empty;
        if (_kept.TryGetValue(text, out var kept)) return kept;
        // The text font sets every line's height, whichever fonts its glyphs come from.
        var line = Fonts.Ready(0) ? ShapeNow(text) : new ShapedLine(text, [], 0, true);
        if (line.Pending) return line;
        if (_kept.Count >= MaxKept) _kept.Clear();
        _kept[text] = line;
        return line;
    }

    private ShapedLine ShapeNow(string text)
    {
        var clusters = new List<Cluster>(text.Length);
        bool pending = false;
        for (int at = 0; at < text.Length;)
        {
            int length = Math.Max(1, StringInfo.GetNextTextElementLength(text, at));
            var span = text.AsSpan(at, length);
            var choice = Fonts.Choose(span);
            pending |= choice.Pending;
            int first = System.Text.Rune.TryGetRuneAt(text, at, out var rune) ? rune.Value : 0xFFFD;
            clusters.Add(new Cluster(at, length, first, choice.Font, FontFallback.ScriptOf(span)));
            at += length;
        }
        if (pending) return new ShapedLine(text, [], 0, true);

        Span<int> firsts = clusters.Count <= 256 ? stackalloc int[clusters.Count] : new int[clusters.Count];
        Span<byte> levels = clusters.Count <= 256 ? stackalloc byte[clusters.Count] : new byte[clusters.Count];
        for (int i = 0; i < clusters.Count; i++) firsts[i] = clusters[i].First;
        LineDirections.Resolve(firsts, levels);

        var runs = new List<Run>();
        for (int i = 0; i < clusters.Count; i++)
        {
            var c = clusters[i];
            if (runs.Count > 0 && runs[^1] is var last && last.Font == c.Font && c.Font >= 0 && last.Level == levels[i]
                && (c.Script == Script.Common || last.Script == Script.Common || c.Script == last.Script))
            {
                runs[^1] = last with { Clusters = last.Clusters + 1, Script = last.Script == Script.Common ? c.Script : last.Script };
            }
            else
            {
                runs.Add(new Run(i, 1, c.Font, c.Script, levels[i]));
            }
        }
        var runLevels = new byte[runs.Count];
        for (int r = 0; r < runs.Count; r++) runLevels[r] = runs[r].Level;
        var visual = new int[runs.Count];
        LineDirections.Order(runLevels, visual);

        var glyphs = new List<ShapedGlyph>(text.Length);
        float pen = 0;
        foreach (int r in visual)
        {
            var run = runs[r];
            bool rtl = (run.Level & 1) == 1;
            if (run.Font < 0)
            {
                for (int k = 0; k < run.Clusters; k++)
                {
                    int ci = rtl ? run.FirstCluster + run.Clusters - 1 - k : run.FirstCluster + k;
                    glyphs.Add(new ShapedGlyph(-1, 0, pen, 0, 0, BoxAdvance, clusters[ci].Start, rtl));
                    pen += BoxAdvance;
                }
                continue;
            }
            var font = Fonts[run.Font]!;
            int start = clusters[run.FirstCluster].Start;
            var lastCluster = clusters[run.FirstCluster + run.Clusters - 1];
            int length = lastCluster.Start + lastCluster.Length - start;
            pen = ShapeRun(text, start, length, font, run.Font, run.Script, rtl, pen, glyphs);
        }
        return new ShapedLine(text, [.. glyphs], pen, false);
    }

    /// <summary>Shapes one run, with the whole line as its context, and adds its glyphs from
    /// <paramref name="pen"/>; returns the pen after it.</summary>
    private float ShapeRun(string text, int start, int length, ShapingFont font, int fontIndex, Script script, bool rtl, float pen, List<ShapedGlyph> glyphs)
    {
        _buffer.ClearContents();
        _buffer.AddUtf16(text.AsSpan(), start, length);
        _buffer.Direction = rtl ? Direction.RightToLeft : Direction.LeftToRight;
        _buffer.Script = script == Script.Common ? Script.Latin : script;
        _buffer.GuessSegmentProperties();
        font.Shaper.Shape(_buffer);
        var infos = _buffer.GetGlyphInfoSpan();
        var positions = _buffer.GetGlyphPositionSpan();
        float em = 1f / font.UnitsPerEm;
        for (int i = 0; i < infos.Length; i++)
        {
            var p = positions[i];
            glyphs.Add(new ShapedGlyph(fontIndex, infos[i].Codepoint, pen, p.XOffset * em, p.YOffset * em, p.XAdvance * em, (int)infos[i].Cluster, rtl));
            pen += p.XAdvance * em;
        }
        return pen;
    }

    public void Dispose()
    {
        _buffer.Dispose();
        Fonts.Dispose();
    }
}
