/*
 * Pairs a value with its type; each Of overload blanks the unused fields, so equality depends only
 * on type and value.
 */
namespace BarrelDeck.Platform;

/// <summary>One stored value with its type.</summary>
internal readonly record struct PreferenceValue(PreferenceType Type, int Int, float Float, string? Text)
{
    public static PreferenceValue Of(int value) => new(PreferenceType.Int, value, 0f, null);

    /// <summary>
    /// NaN and infinities are kept as they are; PreferenceFile writes them as strings.
    /// </summary>
    public static PreferenceValue Of(float value) => new(PreferenceType.Float, 0, value, null);

    public static PreferenceValue Of(string value) => new(PreferenceType.String, 0, 0f, value);
}
