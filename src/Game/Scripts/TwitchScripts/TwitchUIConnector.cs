using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>The Twitch part of the stream panel: the channel field and one button that follows the
/// channel, or leaves it while the chat is followed or an attempt is under way. Like the TikTok
/// panel it keeps no state: every refresh reads the Twitch client's two flags afresh, and every
/// click is followed by a second refresh half a second later.</summary>
public sealed class TwitchUIConnector : Component
{
    public const string FollowText = "Follow on Twitch";
    public const string JoiningText = "Joining... (leave)";
    public const string LeaveText = "Leave Twitch";

    private const float refreshAgain = 0.5f;

    [SceneRef] public TextLabel channelInput = null!;
    [SceneRef] public TextLabel followButtonText = null!;
    [SceneRef] public UiButton followButton = null!;

    public TwitchChatClient chat => SharedLiveClient.Twitch(Scene);

    protected override void OnFirstFrame()
    {
        var client = SharedLiveClient.Twitch(Scene);
        client.ConnectionOpened += ConnectStatusChange;
        client.ConnectionClosed += ConnectStatusChange;
        client.StateChanged += StateChange;
        channelInput.Text = Defaults.twitchChannelValue();
        UpdateStatus();
    }

    protected override void OnDestroyed()
    {
        if (!SharedLiveClient.TwitchExists) return;
        var client = SharedLiveClient.Twitch(Scene);
        client.ConnectionOpened -= ConnectStatusChange;
        client.ConnectionClosed -= ConnectStatusChange;
        client.StateChanged -= StateChange;
    }

    public void followDidClick()
    {
        var client = SharedLiveClient.Twitch(Scene);
        if (client.IsConnected || client.IsConnecting)
        {
            client.Disconnect();
        }
        else
        {
            string channel = channelInput.Text.Replace("\u200B", "", StringComparison.Ordinal);
            Defaults.setTwitchChannelValue(channel);
            // The client logs a refusal and every failed try itself; the callback may run on its worker.
            client.Connect(channel);
        }
        UpdateStatus();
        Invoke(nameof(UpdateStatus), refreshAgain);
    }

    public void UpdateStatus()
    {
        var client = SharedLiveClient.Twitch(Scene);
        bool connected = client.IsConnected;
        bool connecting = client.IsConnecting;
        string caption = connected ? LeaveText : connecting ? JoiningText : FollowText;
        if (caption == followButtonText.Text) return;
        followButtonText.Text = caption;
        Scene.Log.Info("stream panel: " + caption);
    }

    public void ConnectStatusChange(object? sender, bool e)
    {
        if (IsDestroyed) return;
        UpdateStatus();
    }

    private void StateChange(object? sender, LiveConnectionState state) => ConnectStatusChange(sender, state == LiveConnectionState.Connected);
}
