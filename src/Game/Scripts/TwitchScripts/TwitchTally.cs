/*
 * Keeps running totals of the Twitch client's events and turns them into one line of text. The
 * handlers subscribed on the first frame only change counts and set a dirty flag. OnFrame reads
 * that flag, asks the client for its state and channel, and rebuilds the text once, however many
 * events came since the last write. Opening a connection zeroes the totals and closing one logs
 * them, so they stay readable between connections.
 */
using System.Globalization;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Shows the Twitch chat's state and what came since the channel was joined: chat messages,
/// bits, subscriptions (gifted ones by their count) and raids, for the stream panel; writes the
/// counts to the log when the connection closes. Events only add to the counts; the label is
/// written in the frame after a change, and only while it is shown.</summary>
public sealed class TwitchTally : Component, IFrameStep
{
    [SceneRef] public TextLabel label = null!;

    public ulong chats { get; private set; }
    public ulong cheers { get; private set; }
    public ulong bits { get; private set; }
    public ulong subscriptions { get; private set; }
    public ulong giftedSubscriptions { get; private set; }
    public ulong raids { get; private set; }
    public ulong raiders { get; private set; }

    /// <summary>
    /// Starts true so that the label is written once before any event has come.
    /// </summary>
    private bool _dirty = true;

    protected override void OnFirstFrame()
    {
        var client = SharedLiveClient.Twitch(Scene);
        client.ConnectionOpened += OnOpened;
        client.ConnectionClosed += OnClosed;
        client.StateChanged += OnState;
        client.ChatReceived += OnChat;
        client.SubscriptionReceived += OnSubscription;
        client.GiftedSubscriptionsReceived += OnGifts;
        client.RaidReceived += OnRaid;
    }

    protected override void OnDestroyed()
    {
        // With no Twitch client there is nothing to unsubscribe from, so it returns before asking
        // for one.
        if (!SharedLiveClient.TwitchExists) return;
        var client = SharedLiveClient.Twitch(Scene);
        client.ConnectionOpened -= OnOpened;
        client.ConnectionClosed -= OnClosed;
        client.StateChanged -= OnState;
        client.ChatReceived -= OnChat;
        client.SubscriptionReceived -= OnSubscription;
        client.GiftedSubscriptionsReceived -= OnGifts;
        client.RaidReceived -= OnRaid;
    }

    public void OnFrame()
    {
        // While the label is hidden the flag stays set, so changes made meanwhile appear in the
        // first frame it is shown again.
        if (!_dirty || !label.Owner.ActiveInHierarchy) return;
        _dirty = false;
        var client = SharedLiveClient.Twitch(Scene);
        string state = client.State switch
        {
            LiveConnectionState.Connected => $"following #{client.Channel}",
            LiveConnectionState.Connecting => $"joining #{client.Channel}…",
            _ => "not followed",
        };
        // An idle client with no chat counted gives just "Twitch: not followed"; idle after 12
        // messages, the totals of the ended connection still follow the state.
        label.Text = client.State == LiveConnectionState.Idle && chats == 0
            ? "Twitch: " + state
            : string.Create(CultureInfo.InvariantCulture, $"Twitch: {state} · {chats:N0} chat, {bits:N0} bits, {subscriptions + giftedSubscriptions:N0} subs, {raids:N0} raids");
    }

    private void OnOpened(object? sender, bool connected)
    {
        // Reset on opening, not on closing, because OnClosed and the label still read the old
        // totals after the connection ends.
        chats = cheers = bits = subscriptions = giftedSubscriptions = raids = raiders = 0;
        _dirty = true;
    }

    private void OnClosed(object? sender, bool connected) =>
        Scene.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"twitch: since joining: {chats} chat messages, {bits} bits in {cheers} cheers, {subscriptions} subscriptions, {giftedSubscriptions} gifted, {raids} raids ({raiders} viewers)"));

    private void OnState(object? sender, LiveConnectionState state) => _dirty = true;

    private void OnChat(object? sender, TwitchChat chat)
    {
        chats++;
        // A cheer arrives as a chat message with bits: one of 100 bits adds 1 to chats, 1 to
        // cheers and 100 to bits.
        if (chat.Bits > 0)
        {
            cheers++;
            bits += chat.Bits;
        }
        _dirty = true;
    }

    private void OnSubscription(object? sender, TwitchSubscription sub)
    {
        subscriptions++;
        _dirty = true;
    }

    private void OnGifts(object? sender, TwitchGiftedSubscriptions gifts)
    {
        // A gift of 5 adds 5 here and leaves subscriptions alone; only the label sums the two,
        // while the log keeps them apart.
        giftedSubscriptions += gifts.Count;
        _dirty = true;
    }

    private void OnRaid(object? sender, TwitchRaid raid)
    {
        raids++;
        raiders += raid.Viewers;
        _dirty = true;
    }
}
