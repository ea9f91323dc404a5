using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>The stream panel: the host name field, the connect button (which disconnects while a
/// connection or an attempt is under way) and the cancel button. It keeps no state of its own: every
/// refresh reads the client's two flags afresh and shows them on the label and on which button can be
/// pressed. Every click is followed by a second refresh half a second later, because the client
/// changes state in the background.</summary>
public sealed class TikTokUIConnector : Component
{
    public const string ConnectText = "Connect to stream";
    public const string ConnectingText = "Connecting...";
    public const string DisconnectText = "Disconnect";

    private const float refreshAgain = 0.5f;

    [SceneRef] public TextLabel userNameInput = null!;
    [SceneRef] public TextLabel connectButtonText = null!;
    [SceneRef] public UiButton connectButton = null!;
    [SceneRef] public UiButton cancelButton = null!;

    public LiveEventClient mgr => SharedLiveClient.Get(Scene);

    protected override void OnFirstFrame()
    {
        SharedLiveClient.Get(Scene).ConnectionOpened += ConnectStatusChange;
        SharedLiveClient.Get(Scene).ConnectionClosed += ConnectStatusChange;
        // An attempt that ends without ever opening raises neither notification; when letting go of it
        // takes longer than the half-second refresh, the state change still brings the panel back.
        SharedLiveClient.Get(Scene).StateChanged += StateChange;
        userNameInput.Text = Defaults.tikTokHostValue();
    }

    protected override void OnDestroyed()
    {
        // Tear-down must not bring a client into being only to leave it.
        if (!SharedLiveClient.Exists) return;
        var client = SharedLiveClient.Get(Scene);
        client.ConnectionOpened -= ConnectStatusChange;
        client.ConnectionClosed -= ConnectStatusChange;
        client.StateChanged -= StateChange;
    }

    public void connectDidClick()
    {
        var client = SharedLiveClient.Get(Scene);
        bool connected = client.IsConnected;
        bool connecting = client.IsConnecting;
        if (connected || connecting)
        {
            client.Disconnect();
        }
        else
        {
            string host = userNameInput.Text.Replace("\u200B", "", StringComparison.Ordinal);
            Defaults.setTikTokHostValue(host);
            var log = Scene.Log;
            // May run on the client's worker thread: it only writes to the log. The client has already
            // said what failed, in one line; this one only adds the kind of failure, for developers.
            client.Connect(host, e => log.Debug($"live: {e.GetType().Name}: {LiveText.Sanitize(e.Message, 200)}"));
        }
        UpdateStatus();
        Invoke(nameof(UpdateStatus), refreshAgain);
    }

    public void cancelDidClick()
    {
        var client = SharedLiveClient.Get(Scene);
        if (!client.IsConnecting) return;
        client.Disconnect();
        UpdateStatus();
        Invoke(nameof(UpdateStatus), refreshAgain);
    }

    public void UpdateStatus()
    {
        var client = SharedLiveClient.Get(Scene);
        bool connected = client.IsConnected;
        bool connecting = client.IsConnecting;
        string caption = connected ? DisconnectText : connecting ? ConnectingText : ConnectText;
        if (caption != connectButtonText.Text)
        {
            connectButtonText.Text = caption;
            Scene.Log.Info(GameLogLines.StreamPanel + caption);
        }
        connectButton.Interactable = !connecting;
        cancelButton.Interactable = connecting;
    }

    public void ConnectStatusChange(object? sender, bool e)
    {
        // A client destroyed before this panel still runs its last notifications; a panel gone with it
        // must not bring a new client into being for them.
        if (IsDestroyed) return;
        UpdateStatus();
    }

    private void StateChange(object? sender, LiveConnectionState state) => ConnectStatusChange(sender, state == LiveConnectionState.Connected);
}
