namespace BarrelDeck.Game;

/// <summary>What a viewer did, as the show's triggers read it. Sources add kinds of their own.</summary>
public enum ViewerEventKind
{
    /// <summary>A rise of a gift streak: <see cref="ViewerEvent.Amount"/> more units of the gift <see cref="ViewerEvent.Name"/>.</summary>
    Gift,

    /// <summary>A batch of <see cref="ViewerEvent.Amount"/> likes; <see cref="ViewerEvent.Total"/> is the room's running total.</summary>
    Likes,

    /// <summary>A chat message, <see cref="ViewerEvent.Text"/>.</summary>
    Chat,

    /// <summary>A Twitch cheer of <see cref="ViewerEvent.Amount"/> bits.</summary>
    Cheer,

    /// <summary>A Twitch subscription, new or renewed (<see cref="ViewerEvent.Amount"/> months).</summary>
    Subscription,

    /// <summary><see cref="ViewerEvent.Amount"/> Twitch subscriptions gifted at once.</summary>
    GiftedSubscriptions,

    /// <summary>A Twitch raid of <see cref="ViewerEvent.Amount"/> viewers.</summary>
    Raid,
}

/// <summary>One viewer's act, from any source (a TikTok relay, a chat), in the form every
/// <see cref="ShowTrigger"/> reads: a value type, made per event without allocating.</summary>
public readonly record struct ViewerEvent(ViewerEventKind Kind, string ViewerId, string ViewerName)
{
    /// <summary>Where it came from ("tiktok", "test"); triggers may ask for one source.</summary>
    public string Source { get; init; } = TikTok;

    /// <summary>The two sources' names.</summary>
    public const string TikTok = "tiktok", Twitch = "twitch";

    /// <summary>The gift's name as the source gives it.</summary>
    public string Name { get; init; } = "";

    public long GiftId { get; init; }

    /// <summary>The value of one unit of the gift in diamonds (the source's currency).</summary>
    public int Diamonds { get; init; }

    /// <summary>Units of a gift, likes in a batch, or the amount of a source's own kind.</summary>
    public ulong Amount { get; init; }

    /// <summary>A running total the source keeps (the room's likes).</summary>
    public ulong Total { get; init; }

    public string Text { get; init; } = "";
}
