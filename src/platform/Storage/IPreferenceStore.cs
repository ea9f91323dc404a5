namespace BarrelDeck.Platform;

/// <summary>The type a preference was stored with.</summary>
public enum PreferenceType { Int, Float, String }

/// <summary>Named values kept between runs: integers, floats and strings, each stored with its type.
/// A read of an absent key, or of a key stored with another type, returns the caller's default.
/// A write is seen by the next read at once. Main thread only.</summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    bool HasKey(string key);

    /// <summary>The type the key is stored with, or null when it is absent.</summary>
    PreferenceType? TypeOf(string key);

    void DeleteKey(string key);
}
