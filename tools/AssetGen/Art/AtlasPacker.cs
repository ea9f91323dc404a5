namespace BarrelDeck.AssetGen.Art;

/// <summary>Shelf packing: tallest sprites first, each in a cell with <see cref="Pad"/> pixels of
/// extruded edge on every side. The result depends only on the sizes and names.</summary>
internal static class AtlasPacker
{
    public const int Pad = 2;
    public const int MaxSize = 4096;

    public readonly record struct Placement(SpriteDef Def, int X, int Y);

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
                int cw = d.W + (2 * Pad), ch = d.H + (2 * Pad);
                if (cw > width) { fits = false; break; }
                if (x + cw > width) { y += shelf; x = 0; shelf = 0; }
                places.Add(new Placement(d, x + Pad, y + Pad));
                x += cw;
                shelf = Math.Max(shelf, ch);
            }
            int height = (y + shelf + 3) / 4 * 4;
            if (fits && height <= width)
                return (places, width, height);
        }
        throw new InvalidOperationException("the sprites do not fit into one atlas");
    }
}
