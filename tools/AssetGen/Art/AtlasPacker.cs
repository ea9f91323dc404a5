namespace BarrelDeck.AssetGen.Art;

/// <summary>Shelf packing: tallest sprites first, each in a cell with at least <see cref="Pad"/> pixels
/// of extruded edge on every side. Cells start and end on the 4-pixel grid of the compressed atlas's
/// blocks, so no block holds two sprites. The result depends only on the sizes and names.</summary>
internal static class AtlasPacker
{
    public const int Pad = 2;
    public const int MaxSize = 4096;

    /// <summary>A sprite's place: its top-left pixel, and the width and height of its cell (the sprite
    /// and its extruded edge), whose top-left is <see cref="Pad"/> pixels up and left of it.</summary>
    public readonly record struct Placement(SpriteDef Def, int X, int Y, int CellWidth, int CellHeight);

    private static int Blocks(int pixels) => (pixels + 3) / 4 * 4;

    public static (List<Placement> Places, int Width, int Height) Pack(IReadOnlyList<SpriteDef> defs)
    {
        var order = defs.OrderByDescending(d => d.H).ThenByDescending(d => d.W)
            .ThenBy(d => d.Name, StringComparer.Ordinal).ToList();
        foreach (int width in new[] { 1024, 2048, MaxSize })
        {
            var places = new List<Placement>();
            int x = 0, y = 0, shelf = 0;
            bool fits = true;
            foreach (var d in order)
            {
                int cw = Blocks(d.W + (2 * Pad)), ch = Blocks(d.H + (2 * Pad));
                if (cw > width) { fits = false; break; }
                if (x + cw > width) { y += shelf; x = 0; shelf = 0; }
                places.Add(new Placement(d, x + Pad, y + Pad, cw, ch));
                x += cw;
                shelf = Math.Max(shelf, ch);
            }
            int height = Blocks(y + shelf);
            if (fits && height <= width)
                return (places, width, height);
        }
        throw new InvalidOperationException("the sprites do not fit into one atlas");
    }
}
