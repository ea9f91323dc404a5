using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>The stream panel's choice of where the events come from: the gift relay on this
/// computer, the rehearsal relay, or a custom address (with its message to send once open, set in
/// the show view). The choice is remembered in the preferences and given to the live client, which
/// takes it at the next connection; the address set in the environment imposes a custom one.</summary>
public sealed class RelaySourcePicker : Component
{
    public const string LocalText = "Gift relay on this computer", RehearsalText = "Rehearsal", CustomText = "Custom";
    /// <summary>The host field's hint for each source: on this computer the name is only the streamer's
    /// note, the rehearsal relay takes any name, a custom relay follows the broadcast it names.</summary>
    public const string LocalHint = "type any name as a note", RehearsalHint = "type any name to rehearse", CustomHint = "type the host to follow";

    [SceneRef] public TextLabel sourceText = null!;
    [SceneRef] public TextLabel hostCaption = null!;
    /// <summary>The hint the host field shows while it is empty.</summary>
    public TextLabel? hostHint;

    private static readonly LiveRelayPreset[] s_order = [LiveRelayPreset.LocalGiftRelay, LiveRelayPreset.Rehearsal, LiveRelayPreset.Custom];

    public LiveRelayPreset preset { get; private set; }

    public bool imposed { get; private set; }

    protected override void OnFirstFrame() => apply();

    /// <summary>The next preset in turn (none while the environment imposes the address).</summary>
    public void sourceDidClick()
    {
        if (imposed)
        {
            Scene.Log.Info($"stream panel: the relay address is set by {LiveRelaySettings.EnvironmentVariable}");
            return;
        }
        var next = s_order[(Array.IndexOf(s_order, preset) + 1) % s_order.Length];
        Defaults.setLiveRelayPresetValue(LiveRelaySettings.NameOf(next));
        apply();
    }

    /// <summary>Reads the choice from the preferences, shows it and gives it to the client.</summary>
    public void apply()
    {
        var store = Defaults.liveSettingsStore();
        (preset, imposed) = LiveRelaySettings.PresetOf(store);
        var client = SharedLiveClient.Get(Scene);
        // A scene that gave the client its own settings (tests, benches) keeps them.
        if (Scene.GetService<LiveClientOptions>() is null)
            client.Options = LiveRelaySettings.Resolve(store, Scene.Log) with { ConnectTimeout = client.Options.ConnectTimeout };
        sourceText.Text = "Source: " + (preset switch
        {
            LiveRelayPreset.LocalGiftRelay => LocalText,
            LiveRelayPreset.Rehearsal => RehearsalText,
            _ => imposed ? CustomText + " (" + LiveRelaySettings.EnvironmentVariable + ")" : CustomText,
        });
        hostCaption.Text = preset == LiveRelayPreset.LocalGiftRelay
            ? "Host name (only a note here)"
            : "Host name of the broadcast";
        if (hostHint != null)
            hostHint.Text = preset switch
            {
                LiveRelayPreset.LocalGiftRelay => LocalHint,
                LiveRelayPreset.Rehearsal => RehearsalHint,
                _ => CustomHint,
            };
        Scene.Log.Info("stream panel: " + sourceText.Text);
    }
}
