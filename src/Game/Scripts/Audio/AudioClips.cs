using System.Globalization;

namespace BarrelDeck.Game;

/// <summary>The name of one sound clip. Every component that makes a sound passes one of these to
/// <see cref="AudioPlayer"/>; each named member yields a fresh value, so changing one never changes
/// the catalogue.</summary>
public struct AudioClips(string value)
{
    public string Value { get; set; } = value;

    public static AudioClips BarrelCrash => new("barrel_crash");
    public static AudioClips Dynamite => new("dynamite");
    public static AudioClips ManScream => new("man_scream");
    public static AudioClips BarrelRemoveRow => new("barrel_remove_row");
    public static AudioClips Run => new("run");
    public static AudioClips Jump => new("jump");
    public static AudioClips ChestOpen => new("Chest");
    public static AudioClips Fart => new("fart");
    public static AudioClips Driking => new("drinking");
    public static AudioClips Drinking_end => new("drinking_end");
    public static AudioClips Choking => new("choking");
    public static AudioClips Eat => new("eat");
    public static AudioClips FallingBarbell => new("falling_barbell");
    public static AudioClips Football => new("football");
    public static AudioClips Lighting => new("lighting");

    // Ours: the interface, freeze time's two edges and a new best score.
    public static AudioClips UiClick => new("ui_click");
    public static AudioClips UiTick => new("ui_tick");
    public static AudioClips FreezeStart => new("freeze_start");
    public static AudioClips FreezeEnd => new("freeze_end");
    public static AudioClips NewRecord => new("new_record");

    /// <summary>The combo announcement: "combo" followed by the number, e.g. combo7.</summary>
    public static AudioClips combo(int multiplayer) => new("combo" + multiplayer.ToString(CultureInfo.InvariantCulture));

    /// <summary>Every clip name the catalogue can ask for: each named member and the combo clips.</summary>
    public static IEnumerable<string> catalogue() =>
        typeof(AudioClips).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(p => p.PropertyType == typeof(AudioClips))
            .Select(p => ((AudioClips)p.GetValue(null)!).Value)
            .Concat(Enumerable.Range(1, 10).Select(n => combo(n).Value));

    public override readonly string ToString() => Value;
}
