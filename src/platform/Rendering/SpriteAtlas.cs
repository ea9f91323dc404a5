using System.Text.Json;
using System.Text.Json.Serialization;

namespace BarrelDeck.Platform;

/// <summary>One sprite's place in the atlas image, in pixels, its pivot (0..1 from the bottom-left)
/// and how many pixels make one world unit.</summary>
public sealed record SpriteRegion(
    [property: JsonPropertyName("x")] int X,
    [property: JsonPropertyName("y")] int Y,
    [property: JsonPropertyName("w")] int Width,
    [property: JsonPropertyName("h")] int Height,
    [property: JsonPropertyName("pivotX")] float PivotX = 0.5f,
    [property: JsonPropertyName("pivotY")] float PivotY = 0.5f,
    [property: JsonPropertyName("ppu")] float PixelsPerUnit = 100f,
    [property: JsonPropertyName("border")] int[]? Border = null);

/// <summary>The atlas manifest ("atlas.json" beside "atlas.png"): sprite names to regions.</summary>
public sealed class SpriteAtlas
{
    [JsonPropertyName("image")]
    public string Image { get; init; } = "atlas.png";

    [JsonPropertyName("sprites")]
    public Dictionary<string, SpriteRegion> Sprites { get; init; } = [];

    public bool TryGet(string name, out SpriteRegion region) => Sprites.TryGetValue(name, out region!);

    /// <summary>Reads a manifest; a missing or broken file gives an empty atlas and a log line.</summary>
    public static SpriteAtlas Load(string path, Log log)
    {
        try
        {
            using var s = File.OpenRead(path);
            return JsonSerializer.Deserialize<SpriteAtlas>(s) ?? new SpriteAtlas();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            log.Warning($"sprite atlas {path} could not be read ({e.Message}); sprites are drawn as plain shapes");
            return new SpriteAtlas();
        }
    }
}
