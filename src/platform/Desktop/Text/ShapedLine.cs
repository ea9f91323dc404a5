namespace BarrelDeck.Platform.Desktop;

/// <summary>One glyph of a shaped line, in ems of the text font: its pen position from the line's left
/// end, its offset from there (y up) and its advance. <see cref="Font"/> is −1 for a box standing in
/// for a cluster no shipped font has.</summary>
internal readonly record struct ShapedGlyph(int Font, uint Id, float X, float OffsetX, float OffsetY, float Advance, int Cluster, bool RightToLeft);

/// <summary>A line of text shaped and laid out from left to right as it is drawn, size-free (in ems of
/// the text font). <see cref="Pending"/>: a font it needs is still being read, so nothing is drawn yet.</summary>
internal sealed class ShapedLine(string text, ShapedGlyph[] glyphs, float width, bool pending)
{
    public static readonly ShapedLine Empty = new("", [], 0, false);

    public string Text { get; } = text;

    /// <summary>The glyphs in drawing order, left to right.</summary>
    public ShapedGlyph[] Glyphs { get; } = glyphs;

    public float Width { get; } = width;

    public bool Pending { get; } = pending;

    /// <summary>Where a caret before the character at <paramref name="index"/> (a cluster boundary)
    /// stands, in ems from the left end: the cluster's leading edge, its left in a left-to-right run
    /// and its right in a right-to-left one; after the last character, that cluster's trailing edge.</summary>
    public float CaretX(int index)
    {
        if (Glyphs.Length == 0) return 0;
        bool end = index >= Text.Length;
        int cluster = -1;
        foreach (var g in Glyphs)
            if ((end || g.Cluster <= index) && g.Cluster > cluster) cluster = g.Cluster;
        if (cluster < 0) return 0;
        float left = float.MaxValue, right = float.MinValue;
        bool rtl = false;
        foreach (var g in Glyphs)
        {
            if (g.Cluster != cluster) continue;
            left = Math.Min(left, g.X);
            right = Math.Max(right, g.X + g.Advance);
            rtl = g.RightToLeft;
        }
        return rtl != end ? right : left;
    }
}
