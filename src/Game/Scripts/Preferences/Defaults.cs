using System.Globalization;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Everything the game keeps between runs, by name, stored type and default. It holds no
/// state of its own beyond the store it reads through, which the scene attaches when it is built.</summary>
public static class Defaults
{
    private const string musicKey = "musicValue";
    private const string soundEffectsKey = "soundEffectsValue";
    private const string vibroKey = "vibroValue";
    private const string waterEffectsKey = "waterEffectsValue";
    private const string barrelRecordKey = "barrelRecord";
    private const string boxesCountKey = "boxesCount";
    private const string tikTokHostKey = "tikTokHostValue";
    private const string twitchChannelKey = "twitchChannelValue";
    private const string privacyPolicyHostKey = "privacyPolicyHost";
    private const string liveLegendKey = "liveLegendValue";
    private const string liveToastsKey = "liveToastsValue";
    private const string likeGoalKey = "liveLikeGoalValue";
    private const string topGiftersKey = "liveTopGiftersValue";
    private const string toastEffectsKey = "liveToastEffectsValue";
    private const string streamZonesKey = "streamZonesValue";
    private const string howToPlayKey = "howToPlayValue";
    private const string touchControlsKey = "touchControlsValue";

    private const float musicDefault = 0.3f;
    private const float soundEffectsDefault = 1.0f;

    // Bound per flow of control: the code that built the scene, and all it runs and starts from then
    // on, sees this scene's store, so two scenes stepped side by side each read and write their own.
    private static readonly AsyncLocal<IPreferenceStore?> attachedStore = new();

    // The scene's store; every value below is read and written through it from then on.
    public static void attachStore(IPreferenceStore store) =>
        attachedStore.Value = store ?? throw new ArgumentNullException(nameof(store));

    private static IPreferenceStore store =>
        attachedStore.Value ?? throw new InvalidOperationException("Defaults has no preference store: the scene must call Defaults.attachStore when it is built");

    public static float musicValue() => store.GetFloat(musicKey, musicDefault);

    public static void setMusicValue(float value) => store.SetFloat(musicKey, value);

    public static float soundEffectsValue() => store.GetFloat(soundEffectsKey, soundEffectsDefault);

    public static void setSoundEffectsValue(float value) => store.SetFloat(soundEffectsKey, value);

    public static bool vibroValue() => readSwitch(vibroKey);

    public static void setVibroValue(bool value) => writeSwitch(vibroKey, value);

    public static bool waterEffectsValue() => readSwitch(waterEffectsKey);

    public static void setWaterEffectsValue(bool value) => writeSwitch(waterEffectsKey, value);

    public static int barrelRecord() => store.GetInt(barrelRecordKey, 0);

    public static void setBarrelRecord(int record) => store.SetInt(barrelRecordKey, record);

    public static int boxesCount() => store.GetInt(boxesCountKey, 0);

    public static string boxesCountString() => boxesCount().ToString(CultureInfo.InvariantCulture);

    public static void setBoxesCount(int count) => store.SetInt(boxesCountKey, count);

    public static void increaseBoxCount() => setBoxesCount(boxesCount() + 1);

    public static string tikTokHostValue() => store.GetString(tikTokHostKey, "");

    public static void setTikTokHostValue(string host) => store.SetString(tikTokHostKey, host);

    // The Twitch channel the stream panel follows beside the TikTok LIVE stream, as typed.
    public static string twitchChannelValue() => store.GetString(twitchChannelKey, "");

    public static void setTwitchChannelValue(string channel) => store.SetString(twitchChannelKey, channel);

    // The streamer's gift legend and gift toasts, shown while connected unless switched off.
    public static bool liveLegendValue() => readSwitch(liveLegendKey);

    public static void setLiveLegendValue(bool value) => writeSwitch(liveLegendKey, value);

    public static bool liveToastsValue() => readSwitch(liveToastsKey);

    public static void setLiveToastsValue(bool value) => writeSwitch(liveToastsKey, value);

    /// <summary>The like goal's bar and effect: off until the streamer turns it on.</summary>
    public static bool likeGoalValue() => store.GetInt(likeGoalKey, 0) == 1;

    public static void setLikeGoalValue(bool value) => writeSwitch(likeGoalKey, value);

    public static bool topGiftersValue() => readSwitch(topGiftersKey);

    public static void setTopGiftersValue(bool value) => writeSwitch(topGiftersKey, value);

    /// <summary>Whether each toast names the gift's effect.</summary>
    public static bool toastEffectsValue() => readSwitch(toastEffectsKey);

    public static void setToastEffectsValue(bool value) => writeSwitch(toastEffectsKey, value);

    /// <summary>The stream panel's source of events and the custom relay's address and message
    /// (keys shared with the live client's settings).</summary>
    public static string liveRelayPresetValue() => store.GetString(LiveRelaySettings.PresetKey, "");

    public static void setLiveRelayPresetValue(string preset) => store.SetString(LiveRelaySettings.PresetKey, preset);

    public static string liveRelayAddressValue() => store.GetString(LiveRelaySettings.PreferenceKey, "");

    public static void setLiveRelayAddressValue(string address) => store.SetString(LiveRelaySettings.PreferenceKey, address);

    public static string liveRelaySubscribeValue() => store.GetString(LiveRelaySettings.SubscribeKey, "");

    public static void setLiveRelaySubscribeValue(string message) => store.SetString(LiveRelaySettings.SubscribeKey, message);

    /// <summary>The store itself, for the live client's settings, which read these keys together.</summary>
    public static IPreferenceStore liveSettingsStore() => store;
    // What the player has learnt in play: one bit per lesson and explanation (HowToPlay.Lesson), so a
    // first game cut short goes on teaching where it stopped. 0, the default, is a new player.
    public static int howToPlayValue() => store.GetInt(howToPlayKey, 0);

    public static void setHowToPlayValue(int lessons) => store.SetInt(howToPlayKey, lessons);

    // The on-screen joystick and jump button: off on the desktop unless switched on (the mouse can
    // still bring them out for a game by using them).
    public static bool touchControlsValue() => store.GetInt(touchControlsKey, 0) == 1;

    public static void setTouchControlsValue(bool value) => writeSwitch(touchControlsKey, value);

    // The host of the privacy-policy page: a distributor's setting in the preferences file, which the
    // game only reads; absent, the scene's own value stands.
    public static string privacyPolicyHostValue(string sceneDefault) => store.GetString(privacyPolicyHostKey, sceneDefault);

    // Switches are stored as integers: only 1 is on; an absent switch is on.
    /// <summary>Whether the covered zones of a portrait stream are outlined; off unless the streamer turns it on.</summary>
    public static bool streamZonesValue() => store.GetInt(streamZonesKey, 0) == 1;

    public static void setStreamZonesValue(bool value) => writeSwitch(streamZonesKey, value);

    private static bool readSwitch(string key) => store.GetInt(key, 1) == 1;

    private static void writeSwitch(string key, bool on) => store.SetInt(key, on ? 1 : 0);
}
