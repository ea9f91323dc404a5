namespace BarrelDeck.Platform;

/// <summary>A chat message in the followed channel. <see cref="Bits"/> is above 0 for a cheer.
/// The viewer is named as the relay's are: <see cref="LiveUser.UniqueId"/> the login,
/// <see cref="LiveUser.Nickname"/> the display name, <see cref="LiveUser.UserId"/> Twitch's id.</summary>
public sealed record TwitchChat(LiveUser User, string Text, uint Bits);

/// <summary>A viewer subscribed (<see cref="Months"/> 1) or renewed their subscription.</summary>
public sealed record TwitchSubscription(LiveUser User, uint Months);

/// <summary>A viewer gave <see cref="Count"/> subscriptions: one to <see cref="Recipient"/>, or
/// several to the community at once (whose single gifts Twitch also announces one by one; those are
/// not reported again).</summary>
public sealed record TwitchGiftedSubscriptions(LiveUser User, uint Count, LiveUser? Recipient);

/// <summary>Another channel raided the followed one with <see cref="Viewers"/> viewers.</summary>
public sealed record TwitchRaid(LiveUser User, uint Viewers);
