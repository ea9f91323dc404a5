using System.Text.Json;
using System.Text.Json.Serialization;

namespace BarrelDeck.Platform;

/// <summary>One sprite's place in the atlas image, in pixels, its pivot (0..1 from the bottom-left),
/// how many pixels make one world unit, and its main colour ("#rrggbb"), which a plain shape standing
/// in for it is drawn with when the image cannot be read.</summary>
public sealed record SpriteRegion(
    [property: JsonPropertyName("x")] int X,
    [property: JsonPropertyName("y")] int Y,
    [property: JsonPropertyName("w")] int Width,
    [property: JsonPropertyName("h")] int Height,
    [property: JsonPropertyName("pivotX")] float PivotX = 0.5f,
    [property: JsonPropertyName("pivotY")] float PivotY = 0.5f,
    [property: JsonPropertyName("ppu")] float PixelsPerUnit = 100f,
    [property: JsonPropertyName("border")] int[]? Border = null,
    [property: JsonPropertyName("color")] string? Color = null);

/// <summary>The atlas manifest ("atlas.json" beside "atlas.png"): sprite names to regions.</summary>
public sealed class SpriteAtlas
{
    [JsonPropertyName("image")]
    public string Image { get; init; } = "atlas.png";

    [JsonPropertyName("sprites")]
    public Dictionary<string, SpriteRegion> Sprites { get; init; } = [];

    public bool TryGet(string name, out SpriteRegion region) => Sprites.TryGetValue(name, out region!);

    /// <summary>The colour a plain shape standing in for the sprite is drawn with: the manifest's, or
    /// one made from the name (the same every run) when the manifest has none, a mid tone so that a
    /// white or black stand-in is never mistaken for a light or a hole.</summary>
    public Rgba StandInColor(string name)
    {
        if (Sprites.TryGetValue(name, out var r) && r.Color is { Length: 7 } c && c[0] == '#'
            && uint.TryParse(c.AsSpan(1), System.Globalization.NumberStyles.AllowHexSpecifier, null, out uint rgb))
            return Rgba.FromHex(rgb);
        uint hash = 2166136261;
        foreach (char ch in name) hash = (hash ^ ch) * 16777619;
        float hue = hash % 360 / 60f;
        float x = 1 - MathF.Abs(hue % 2 - 1);
        var (red, green, blue) = (int)hue switch
        {
            0 => (1f, x, 0f),
            1 => (x, 1f, 0f),
            2 => (0f, 1f, x),
            3 => (0f, x, 1f),
            4 => (x, 0f, 1f),
            _ => (1f, 0f, x),
        };
        const float Low = 0.25f, Span = 0.5f;
        return new Rgba(Low + Span * red, Low + Span * green, Low + Span * blue);
    }

    /// <summary>Reads a manifest; a missing or broken file gives an empty atlas and a log line.</summary>
    public static SpriteAtlas Load(string path, Log log)
    {
        try
        {
            using var s = RegularFile.OpenRead(path);
            return JsonSerializer.Deserialize(s, SpriteAtlasJson.Default.SpriteAtlas) ?? new SpriteAtlas();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            log.Warning($"sprite atlas {path} could not be read ({e.Message}); sprites are drawn as plain shapes");
            return new SpriteAtlas();
        }
    }
}

/// <summary>The manifest's reader, made when the code is compiled: at start-up it reads the file
/// without first looking the types over by reflection.</summary>
[JsonSerializable(typeof(SpriteAtlas))]
internal sealed partial class SpriteAtlasJson : JsonSerializerContext;
