/*
 * Checks that each setting read and written through the static `Defaults` lands in the preference
 * store under the expected key, type and value, and what is read when a key is absent. xUnit
 * builds a new instance of the class for each test, so the constructor attaches an empty in-memory
 * store before the body runs. Tests then work from both sides: they write through `Defaults` and
 * inspect the store, or seed the store and read through `Defaults`.
 */
using BarrelDeck.Platform;

namespace BarrelDeck.Game.Tests;

public sealed class DefaultsTests
{
    private readonly MemoryPreferenceStore _store = new();

    public DefaultsTests() => Defaults.attachStore(_store);

    [Fact]
    public void FirstRunReadsTheDefaults()
    {
        Assert.Equal(0.3f, Defaults.musicValue());
        Assert.Equal(1.0f, Defaults.soundEffectsValue());
        Assert.True(Defaults.vibroValue());
        Assert.True(Defaults.waterEffectsValue());
        Assert.Equal(0, Defaults.barrelRecord());
        Assert.Equal(0, Defaults.boxesCount());
        Assert.Equal("0", Defaults.boxesCountString());
        Assert.Equal("", Defaults.tikTokHostValue());
    }

    /// <summary>
    /// The writes are delegates because the rows are built apart from the test instance; each must
    /// run only after the constructor has attached that test's store. Switches are expected as Int,
    /// so false is stored as 0 and true as 1.
    /// </summary>
    public static TheoryData<string, Action, PreferenceType, object> Writes => new()
    {
        { "musicValue", () => Defaults.setMusicValue(0.75f), PreferenceType.Float, 0.75f },
        { "soundEffectsValue", () => Defaults.setSoundEffectsValue(0f), PreferenceType.Float, 0f },
        { "vibroValue", () => Defaults.setVibroValue(false), PreferenceType.Int, 0 },
        { "waterEffectsValue", () => Defaults.setWaterEffectsValue(true), PreferenceType.Int, 1 },
        { "barrelRecord", () => Defaults.setBarrelRecord(340), PreferenceType.Int, 340 },
        { "boxesCount", () => Defaults.setBoxesCount(-2), PreferenceType.Int, -2 },
        { "tikTokHostValue", () => Defaults.setTikTokHostValue("deck_host"), PreferenceType.String, "deck_host" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void EachWriteStoresItsKeyWithItsType(string key, Action write, PreferenceType type, object stored)
    {
        write();
        Assert.Equal(type, _store.TypeOf(key));
        // The asserted type picks the getter, and the result is boxed as what that getter returns,
        // to match the boxed value in the row.
        object actual = type switch
        {
            PreferenceType.Int => _store.GetInt(key),
            PreferenceType.Float => _store.GetFloat(key),
            _ => _store.GetString(key),
        };
        Assert.Equal(stored, actual);
    }

    [Fact]
    public void ValuesReadBackAsWritten()
    {
        Defaults.setMusicValue(0.5f);
        Defaults.setSoundEffectsValue(0.25f);
        Defaults.setBarrelRecord(12);
        Defaults.setBoxesCount(1234);
        Defaults.setTikTokHostValue("host");
        Assert.Equal((0.5f, 0.25f, 12, 1234, "1234", "host"),
            (Defaults.musicValue(), Defaults.soundEffectsValue(), Defaults.barrelRecord(), Defaults.boxesCount(), Defaults.boxesCountString(), Defaults.tikTokHostValue()));

        // `HasKey` shows that this last write leaves the key in the store instead of removing it.
        Defaults.setTikTokHostValue("");
        Assert.Equal("", Defaults.tikTokHostValue());
        Assert.True(_store.HasKey("tikTokHostValue"));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void SwitchesAreOnOnlyWhenStoredAsOneOrAbsent(int? stored, bool on)
    {
        // Null skips the seeding, so the key stays absent and the switch reads as on. The 2 and -1
        // rows rule out a plain "not zero" test.
        if (stored is { } v)
        {
            _store.SetInt("vibroValue", v);
            _store.SetInt("waterEffectsValue", v);
        }
        Assert.Equal(on, Defaults.vibroValue());
        Assert.Equal(on, Defaults.waterEffectsValue());
    }

    [Fact]
    public void SwitchesReadBackWhatWasSet()
    {
        Defaults.setVibroValue(false);
        Defaults.setWaterEffectsValue(false);
        Assert.False(Defaults.vibroValue());
        Assert.False(Defaults.waterEffectsValue());
        // Only one switch goes back on; the other must stay off, which shows that they don't share
        // a key.
        Defaults.setVibroValue(true);
        Assert.True(Defaults.vibroValue());
        Assert.False(Defaults.waterEffectsValue());
    }

    [Fact]
    public void IncreaseBoxCountStartsFromAnAbsentKey()
    {
        Defaults.increaseBoxCount();
        // The fallback of -1 differs from the expected 1, so a count that was never stored can't
        // pass.
        Assert.Equal(1, _store.GetInt("boxesCount", -1));
        Defaults.increaseBoxCount();
        Assert.Equal("2", Defaults.boxesCountString());
    }
}
