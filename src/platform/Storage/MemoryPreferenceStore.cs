using System.Text;

namespace BarrelDeck.Platform;

/// <summary>Preferences held in memory only: the headless stand-in, and the base of the file store.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    internal IReadOnlyDictionary<string, PreferenceValue> Values => _values;

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceType.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceType.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceType.String, out var v) ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Put(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Put(key, PreferenceValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, PreferenceValue.Of(WellFormed(value)));
    }

    public bool HasKey(string key) => _values.ContainsKey(WellFormed(key));

    public PreferenceType? TypeOf(string key) => _values.TryGetValue(WellFormed(key), out var v) ? v.Type : null;

    public void DeleteKey(string key)
    {
        key = WellFormed(key);
        if (_values.Remove(key)) OnChanged(key);
    }

    /// <summary>Called after every write that changed what is stored under <paramref name="key"/>.</summary>
    protected virtual void OnChanged(string key) { }

    /// <summary>Called when a read asks for another type than the key holds (the read returns its default).</summary>
    protected virtual void OnReadAsOtherType(string key, PreferenceType stored, PreferenceType asked) { }

    internal void Replace(IEnumerable<KeyValuePair<string, PreferenceValue>> values)
    {
        _values.Clear();
        foreach (var (k, v) in values) _values[k] = v;
    }

    private bool TryGet(string key, PreferenceType type, out PreferenceValue value)
    {
        key = WellFormed(key);
        if (!_values.TryGetValue(key, out value)) return false;
        if (value.Type == type) return true;
        OnReadAsOtherType(key, value.Type, type);
        return false;
    }

    private void Put(string key, PreferenceValue value)
    {
        key = WellFormed(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        OnChanged(key);
    }

    /// <summary>Text as the file keeps it: a lone surrogate cannot be saved, so it becomes U+FFFD here
    /// too, and what is read back in this run is what the next run reads.</summary>
    internal static string WellFormed(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (char c in text)
            if (char.IsSurrogate(c)) return Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));
        return text;
    }
}
