using System.Buffers;
using System.Text.Json;

namespace BarrelDeck.Platform;

/// <summary>The preferences file: UTF-8 JSON, one entry per key with its type.
/// <code>
/// { "version": 1,
///   "values": { "musicValue": { "type": "float", "value": 0.3 },
///               "barrelRecord": { "type": "int", "value": 12 } } }
/// </code>
/// Floats that JSON cannot write as numbers are the strings "NaN", "Infinity" and "-Infinity".
/// A file of any other shape is a <see cref="PreferenceFileException"/>; in a file of this shape an
/// entry that does not read is left out and said why, and every other entry is kept.</summary>
internal static class PreferenceFile
{
    public const int Version = 1;

    /// <summary>Larger files are not ours; reading one would only cost start-up time.</summary>
    public const int MaxBytes = 1 << 20;

    private static readonly JsonWriterOptions s_writerOptions = new() { Indented = true };

    public static byte[] Write(IReadOnlyDictionary<string, PreferenceValue> values, ArrayBufferWriter<byte> buffer)
    {
        buffer.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("values");
            foreach (var key in SortedKeys(values))
            {
                var v = values[key];
                w.WriteStartObject(key);
                switch (v.Type)
                {
                    case PreferenceType.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", v.Int);
                        break;
                    case PreferenceType.Float:
                        w.WriteString("type", "float");
                        if (float.IsFinite(v.Float)) w.WriteNumber("value", v.Float);
                        else w.WriteString("value", float.IsNaN(v.Float) ? "NaN" : v.Float > 0 ? "Infinity" : "-Infinity");
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", v.Text);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static List<string> SortedKeys(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    /// <summary>The entries that read; why each other one did not is added to <paramref name="dropped"/>.
    /// The file's objects are split into their members by <see cref="JsonMembers"/> and each entry is
    /// read on its own, so whatever is wrong inside one (text that is not UTF-8, a bare NaN, nesting
    /// too deep, a lone surrogate escape in its name, type or text) costs that entry alone.</summary>
    public static Dictionary<string, PreferenceValue> Parse(ReadOnlyMemory<byte> bytes, List<string> dropped)
    {
        if (bytes.Length == 0) throw new PreferenceFileException("the file is empty");
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        var json = bytes.Span;
        int first = json.IndexOfAnyExcept(" \t\r\n"u8);
        if (first < 0) throw new PreferenceFileException("the file is empty");
        if (json[first] != '{') throw new PreferenceFileException("the top level is not an object");
        var root = JsonMembers.Of(json, first, out int end);
        if (json[end..].IndexOfAnyExcept(" \t\r\n"u8) >= 0) throw new PreferenceFileException($"not JSON (more follows its end at byte {end})");
        Range? version = null, entries = null;
        foreach (var m in root)
        {
            var name = json[m.Name];
            if (name.SequenceEqual("\"version\""u8)) version ??= m.Value;
            else if (name.SequenceEqual("\"values\""u8)) entries ??= m.Value;
        }
        if (version is not { } v || !IsVersion(json[v]))
            throw new PreferenceFileException($"no \"version\": {Version}");
        if (entries is not { } e || json[e][0] != '{')
            throw new PreferenceFileException("no \"values\" object");
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        foreach (var entry in JsonMembers.Of(json, e.Start.Value, out _))
        {
            if (ReadName(json[entry.Name]) is not { } raw)
            {
                dropped.Add($"the entry at byte {entry.Name.Start.Value + 1} has a name that does not read");
                continue;
            }
            string key = MemoryPreferenceStore.WellFormed(raw);
            // Of a key written twice the first is kept, as the writer never writes one twice.
            if (values.ContainsKey(key))
                dropped.Add($"{Quoted(raw)} appears again");
            else if (ParseEntry(bytes[entry.Value], out var why) is { } value)
                values.Add(key, value);
            else
                dropped.Add($"the value of {Quoted(raw)} {why}");
        }
        return values;
    }

    private static bool IsVersion(ReadOnlySpan<byte> value)
    {
        try
        {
            var r = new Utf8JsonReader(value);
            return r.Read() && r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int n) && n == Version;
        }
        catch (JsonException) { return false; }
    }

    /// <summary>The text of a quoted name, or null when it is not UTF-8 or escapes half a surrogate pair.</summary>
    private static string? ReadName(ReadOnlySpan<byte> quoted)
    {
        try
        {
            var r = new Utf8JsonReader(quoted);
            return r.Read() && r.TokenType == JsonTokenType.String ? r.GetString() : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { return null; }
    }

    private static PreferenceValue? ParseEntry(ReadOnlyMemory<byte> json, out string why)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return ParseEntry(doc.RootElement, out why);
        }
        catch (JsonException) { return Bad(out why, "is not JSON"); }
        // Reading a string that escapes half a surrogate pair.
        catch (InvalidOperationException) { return Bad(out why, "holds text that is not Unicode"); }
    }

    private static PreferenceValue? ParseEntry(JsonElement e, out string why)
    {
        why = "";
        if (e.ValueKind != JsonValueKind.Object
            || !e.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
            || !e.TryGetProperty("value", out var value))
            return Bad(out why, "is not a {\"type\", \"value\"} pair");
        switch (type.GetString())
        {
            case "int":
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i)) return PreferenceValue.Of(i);
                return Bad(out why, "is not a 32-bit integer");
            case "float":
                if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f)) return PreferenceValue.Of(f);
                if (value.ValueKind == JsonValueKind.String)
                {
                    switch (value.GetString())
                    {
                        case "NaN": return PreferenceValue.Of(float.NaN);
                        case "Infinity": return PreferenceValue.Of(float.PositiveInfinity);
                        case "-Infinity": return PreferenceValue.Of(float.NegativeInfinity);
                    }
                }
                return Bad(out why, "is not a float");
            case "string":
                if (value.ValueKind == JsonValueKind.String) return PreferenceValue.Of(MemoryPreferenceStore.WellFormed(value.GetString()!));
                return Bad(out why, "is not a string");
            default:
                return Bad(out why, "has an unknown type");
        }
    }

    private static PreferenceValue? Bad(out string why, string what)
    {
        why = what;
        return null;
    }

    /// <summary>A key from the file as it may appear in a log line: escaped, so no character of it
    /// can break the line, and cut short.</summary>
    internal static string Quoted(string key)
    {
        const int Longest = 40;
        string shown = key.Length > Longest ? key[..Longest] : key;
        return "\"" + JsonEncodedText.Encode(shown).ToString() + (key.Length > Longest ? "…\"" : "\"");
    }
}

/// <summary>A preferences file that cannot be used; the message says why, without the file's text.</summary>
internal sealed class PreferenceFileException(string message) : Exception(message);
