using BarrelDeck.Platform;

namespace BarrelDeck.PrefsKillProbe;

/// <summary>The values one probe frame writes, all derived from its counter, so a reader can tell a
/// file written by one frame from a mix of two.</summary>
public static class ProbeValues
{
    public const string CounterKey = "counter";
    public const string HalfKey = "half";
    public const string TextKey = "text";

    public static void Write(IPreferenceStore store, int counter)
    {
        store.SetInt(CounterKey, counter);
        store.SetFloat(HalfKey, counter * 0.5f);
        // A few kilobytes, so a write takes long enough for kills to land inside it.
        store.SetString(TextKey, string.Concat(Enumerable.Repeat($"frame {counter};", 400)));
    }

    /// <summary>The counter the stored values belong to, or null when they do not agree.</summary>
    public static int? Read(IPreferenceStore store)
    {
        int counter = store.GetInt(CounterKey, -1);
        if (counter < 0) return null;
        bool whole = store.GetFloat(HalfKey, -1f) == counter * 0.5f
            && store.GetString(TextKey, "") == string.Concat(Enumerable.Repeat($"frame {counter};", 400));
        return whole ? counter : null;
    }
}
