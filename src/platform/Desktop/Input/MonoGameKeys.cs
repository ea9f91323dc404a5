using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Our keys to MonoGame's, indexed by <see cref="Key"/>. Keys share their names except
/// where listed; a key left without a counterpart fails at start-up, not in play.</summary>
internal static class MonoGameKeys
{
    public static XnaKeys[] Build()
    {
        var map = new XnaKeys[(int)Key.Count];
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            string name = k switch
            {
                Key.Backspace => nameof(XnaKeys.Back),
                _ => k.ToString(),
            };
            map[(int)k] = Enum.TryParse<XnaKeys>(name, out var xna)
                ? xna
                : throw new InvalidOperationException($"key {k} has no MonoGame counterpart");
        }
        return map;
    }
}
