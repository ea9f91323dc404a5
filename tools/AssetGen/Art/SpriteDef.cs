namespace BarrelDeck.AssetGen.Art;

/// <summary>One sprite to render: its pixel size, manifest values and how to draw it.
/// <paramref name="Scale"/> is pixels per design unit; <paramref name="LinePx"/> the outline width in pixels.</summary>
internal sealed record SpriteDef(
    string Name, int W, int H, float Ppu, float PivotX, float PivotY, int[]? Border,
    float Scale, float LinePx, Action<Gfx> Draw);

/// <summary>Collects sprite definitions with the house sizes: world sprites in world units at a
/// pixels-per-unit, UI sprites in reference pixels (1280×720).</summary>
internal sealed class SpriteList
{
    /// <summary>Outline width of world sprites, in world units.</summary>
    public const float WorldLine = 0.03f;

    /// <summary>Outline width of UI sprites, in reference pixels.</summary>
    public const float UiLine = 3f;

    private readonly List<SpriteDef> _defs = [];

    public IReadOnlyList<SpriteDef> Defs => _defs;

    /// <summary>A world sprite of <paramref name="wu"/>×<paramref name="hu"/> units drawn in a design
    /// space <paramref name="designW"/> units wide (the height follows the aspect).</summary>
    public void World(string name, float wu, float hu, float ppu, float pivotX, float pivotY, float designW, Action<Gfx> draw)
    {
        int w = (int)Math.Round(wu * ppu), h = (int)Math.Round(hu * ppu);
        Add(new SpriteDef(name, w, h, ppu, pivotX, pivotY, null, w / designW, WorldLine * ppu, draw));
    }

    /// <summary>A UI sprite, drawn in reference pixels; <paramref name="border"/> gives nine-slice insets.</summary>
    public void Ui(string name, int w, int h, Action<Gfx> draw, int[]? border = null, float line = UiLine) =>
        Add(new SpriteDef(name, w, h, 1f, 0.5f, 0.5f, border, 1f, line, draw));

    public void Add(SpriteDef def)
    {
        if (_defs.Any(d => d.Name == def.Name))
            throw new InvalidOperationException($"sprite {def.Name} defined twice");
        _defs.Add(def);
    }
}
