using System.Text.Json;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>A show file that cannot be used, with the reason (and the line, when the JSON itself is broken).</summary>
public sealed class ShowFileException(string message) : Exception(message);

/// <summary>Reading the show file's values with reasons a streamer can act on.</summary>
internal static class ShowJson
{
    public static string Shown(string text) => LiveText.Sanitize(text, 40);

    public static string Text(JsonElement v, string key) =>
        v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 and <= 200 } s ? s
            : throw new ShowFileException($"\"{key}\" is not a text of 1 to 200 characters");

    public static bool Flag(JsonElement v, string key) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new ShowFileException($"\"{key}\" is not true or false"),
    };

    public static long Whole(JsonElement v, string key, long min, long max) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetDecimal(out decimal d) && decimal.Truncate(d) == d && d >= min && d <= max ? (long)d
            : throw new ShowFileException($"\"{key}\" is not a whole number from {min} to {max}");

    /// <summary>The <c>"source"</c> a <c>"when"</c> names ("tiktok" or "twitch"), or null for any.</summary>
    public static string? SourceOf(JsonElement when)
    {
        if (!when.TryGetProperty("source", out var v)) return null;
        string source = Text(v, "source");
        return source is ViewerEvent.TikTok or ViewerEvent.Twitch ? source
            : throw new ShowFileException($"\"source\" is \"{Shown(source)}\", which is neither \"{ViewerEvent.TikTok}\" nor \"{ViewerEvent.Twitch}\"");
    }

    /// <summary>How the legend names a source.</summary>
    public static string SourceShown(string source) => source == ViewerEvent.Twitch ? "Twitch" : "TikTok";

    public static float Seconds(JsonElement v, string key) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double s) && s >= 0 && s <= 3600 ? (float)s
            : throw new ShowFileException($"\"{key}\" is not a number of seconds from 0 to 3600");
}
