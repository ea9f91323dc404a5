using System.Globalization;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Plays the Twitch chat's events into the streamer's show: each chat message, cheer,
/// subscription, gift of subscriptions and raid becomes a <see cref="ViewerEvent"/> of the source
/// "twitch" and fires the first rule of the show in force that matches it (with the rule's and the
/// viewer's cooldowns, through the emitter's bounded queue); a cheer's message is a chat message too.
/// Cheers, subscriptions, gifts, raids and the chat commands that fire each get a toast naming the
/// viewer ("Mia cheered 100 bits").</summary>
public sealed class TwitchShow : Component
{
    [SceneRef] public StreamerShow show = null!;
    [SceneRef] public HeartEmitter heartEmitter = null!;
    public LiveToasts? toasts;

    protected override void OnFirstFrame()
    {
        var client = SharedLiveClient.Twitch(Scene);
        client.ChatReceived += OnChat;
        client.SubscriptionReceived += OnSubscription;
        client.GiftedSubscriptionsReceived += OnGifts;
        client.RaidReceived += OnRaid;
    }

    protected override void OnDestroyed()
    {
        if (!SharedLiveClient.TwitchExists) return;
        var client = SharedLiveClient.Twitch(Scene);
        client.ChatReceived -= OnChat;
        client.SubscriptionReceived -= OnSubscription;
        client.GiftedSubscriptionsReceived -= OnGifts;
        client.RaidReceived -= OnRaid;
    }

    /// <summary>Fires the first rule of the show that <paramref name="e"/> matches, if its cooldowns
    /// let it; returns the rule that fired. Nothing is logged here: chat comes by the thousand a
    /// second, and most of it finds its rule cooling down.</summary>
    public ShowRule? fire(in ViewerEvent e)
    {
        var rule = show.current.Match(e, out ulong times);
        if (rule is null || !rule.TryFire(e.ViewerId, Scene.Clock.Time)) return null;
        heartEmitter.produce(rule, rule.OncePerStreak ? 1 : times);
        return rule;
    }

    private void Note(string what, LiveUser user, uint amount, ShowRule? rule) =>
        Scene.Log.Debug(string.Create(CultureInfo.InvariantCulture,
            $"{GameLogLines.TwitchShowEvent}{what} from {LiveText.Sanitize(user.Key, 32)} ({amount}) → {(rule is null ? "nothing" : ShowEffects.Shown(rule.Effect))}"));

    private static ViewerEvent Event(ViewerEventKind kind, LiveUser user, ulong amount, string text = "") =>
        new(kind, user.Key, user.Nickname) { Source = ViewerEvent.Twitch, Amount = amount, Text = text };

    private void OnChat(object? sender, TwitchChat chat)
    {
        if (IsDestroyed) return;
        var said = fire(Event(ViewerEventKind.Chat, chat.User, 1, chat.Text));
        if (said?.Trigger is ChatCommandTrigger command) toasts?.announce(chat.User, "typed " + command.Command, said);
        if (chat.Bits == 0) return;
        var rule = fire(Event(ViewerEventKind.Cheer, chat.User, chat.Bits));
        Note("cheer", chat.User, chat.Bits, rule);
        toasts?.announce(chat.User, string.Create(CultureInfo.InvariantCulture, $"cheered {chat.Bits:N0} bits"), rule, "gift_gg");
    }

    private void OnSubscription(object? sender, TwitchSubscription sub)
    {
        if (IsDestroyed) return;
        var rule = fire(Event(ViewerEventKind.Subscription, sub.User, 1));
        Note("subscription", sub.User, sub.Months, rule);
        toasts?.announce(sub.User, sub.Months > 1 ? string.Create(CultureInfo.InvariantCulture, $"subscribed for {sub.Months} months") : "subscribed", rule, "heart");
    }

    private void OnGifts(object? sender, TwitchGiftedSubscriptions gifts)
    {
        if (IsDestroyed) return;
        var rule = fire(Event(ViewerEventKind.GiftedSubscriptions, gifts.User, gifts.Count));
        Note("gifted subscriptions", gifts.User, gifts.Count, rule);
        string what = gifts.Count == 1 && gifts.Recipient is { } to ? $"gifted a sub to {LiveToasts.nickname(to.Nickname, to.UniqueId)}"
            : string.Create(CultureInfo.InvariantCulture, $"gifted {gifts.Count:N0} subs");
        toasts?.announce(gifts.User, what, rule, "heart");
    }

    private void OnRaid(object? sender, TwitchRaid raid)
    {
        if (IsDestroyed) return;
        var rule = fire(Event(ViewerEventKind.Raid, raid.User, raid.Viewers));
        Note("raid", raid.User, raid.Viewers, rule);
        toasts?.announce(raid.User, string.Create(CultureInfo.InvariantCulture, $"raided with {raid.Viewers:N0} viewers"), rule, "gift_lightning");
    }
}
