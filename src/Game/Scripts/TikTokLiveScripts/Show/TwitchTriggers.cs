using System.Globalization;

namespace BarrelDeck.Game;

/// <summary>Any chat message (from one source only when <see cref="Source"/> is set): once each.</summary>
public sealed class AnyChatTrigger(string? source) : ShowTrigger
{
    public override string? Source { get; } = source;

    public override ViewerEventKind Reads => ViewerEventKind.Chat;

    public override ulong Times(in ViewerEvent e) =>
        Source is null || string.Equals(Source, e.Source, StringComparison.Ordinal) ? 1ul : 0;

    public override string Describe() => Source is null ? "any chat" : $"{ShowJson.SourceShown(Source)} chat";

    public override string Icon => "heart";
}

/// <summary>An event of one of Twitch's kinds whose amount is at least <see cref="Least"/>: a cheer
/// of so many bits, so many gifted subscriptions, a raid of so many viewers, a subscription. It
/// fires once for each whole <see cref="Least"/> in the amount (a cheer of 250 bits fires a rule of
/// 100 twice), or once when the rule says <c>"per": "streak"</c>.</summary>
public sealed class AtLeastTrigger(ViewerEventKind kind, ulong least) : ShowTrigger
{
    public ulong Least { get; } = Math.Max(1, least);

    public override ViewerEventKind Reads { get; } = kind;

    public override string? Source => ViewerEvent.Twitch;

    public override ulong Times(in ViewerEvent e) => e.Kind == Reads && e.Amount >= Least ? e.Amount / Least : 0;

    public override string Describe() => Reads switch
    {
        ViewerEventKind.Cheer => string.Create(CultureInfo.InvariantCulture, $"{Least:N0}+ bits"),
        ViewerEventKind.Subscription => "Twitch sub",
        ViewerEventKind.GiftedSubscriptions => Least == 1 ? "gifted sub" : string.Create(CultureInfo.InvariantCulture, $"{Least:N0}+ gifted subs"),
        ViewerEventKind.Raid => string.Create(CultureInfo.InvariantCulture, $"raid {Least:N0}+"),
        _ => Reads.ToString(),
    };

    public override string Icon => Reads switch
    {
        ViewerEventKind.Cheer => "spark",
        ViewerEventKind.Raid => "flag_0",
        _ => "heart",
    };
}
