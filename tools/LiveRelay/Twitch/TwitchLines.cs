/*
 * Builds finished IRC lines from the details of an event. Chat becomes a PRIVMSG, while
 * subscriptions, gifts and raids become a USERNOTICE through Notice; both start from the tags in
 * Common and are assembled by Line. Each line names a placeholder channel until For replaces it,
 * so one line can serve several connections.
 */
using System.Globalization;
using System.Text;

namespace BarrelDeck.LiveRelay;

/// <summary>Chat lines as Twitch writes them: IRC with Twitch's tags (values escaped as IRCv3 says),
/// each ending in CR LF, for the channel <c>{channel}</c> (filled in per connection).</summary>
public static class TwitchLines
{
    /// <summary>
    /// For matches it only with the # in front, so a bare {channel} typed in a chat text stays as
    /// it is.
    /// </summary>
    public const string Channel = "{channel}";

    /// <summary>
    /// Message ids and community gift ids draw on this one static counter, which callers on
    /// different connections share; hence the interlocked increments.
    /// </summary>
    private static long s_ids;

    public static string Chat(string login, string text, uint bits = 0)
    {
        var tags = Common(login);
        // A line without bits carries no bits tag at all, rather than a zero.
        if (bits > 0) tags = [.. tags, ("bits", Count(bits))];
        return Line(tags, $":{login}!{login}@{login}.tmi.twitch.tv PRIVMSG #{Channel} :{text}");
    }

    public static string Subscription(string login, uint months) => Notice(login, months > 1 ? "resub" : "sub",
        [("msg-param-cumulative-months", Count(months)), ("msg-param-sub-plan", "1000"), ("msg-param-sub-plan-name", "Channel Subscription")],
        months > 1 ? $"{Display(login)} subscribed at Tier 1. They've subscribed for {months} months!" : $"{Display(login)} subscribed at Tier 1.");

    /// <summary>One gifted subscription, or <paramref name="count"/> to the community: Twitch's
    /// announcement of the lot, then one line per recipient.</summary>
    public static IEnumerable<string> GiftedSubscriptions(string login, uint count, Func<string> recipient)
    {
        // As an iterator this runs on enumeration, so going through the result twice takes new ids
        // and asks for recipients again.
        string community = Interlocked.Increment(ref s_ids).ToString(CultureInfo.InvariantCulture);
        if (count > 1)
            yield return Notice(login, "submysterygift", [("msg-param-mass-gift-count", Count(count)), ("msg-param-sub-plan", "1000"), ("msg-param-community-gift-id", community)],
                $"{Display(login)} is gifting {count} Tier 1 Subs to the community!");
        // A count of 3 gives four lines, the announcement and three gifts sharing its community
        // id; 1 gives a single line without that id, and 0 gives none.
        for (uint i = 0; i < count; i++)
        {
            string to = recipient();
            (string, string)[] tags = [("msg-param-recipient-display-name", Display(to)), ("msg-param-recipient-user-name", to), ("msg-param-recipient-id", Id(to)), ("msg-param-months", "1"), ("msg-param-sub-plan", "1000")];
            if (count > 1) tags = [.. tags, ("msg-param-community-gift-id", community)];
            yield return Notice(login, "subgift", tags, $"{Display(login)} gifted a Tier 1 sub to {Display(to)}!");
        }
    }

    public static string Raid(string login, uint viewers) => Notice(login, "raid",
        [("msg-param-displayName", Display(login)), ("msg-param-login", login), ("msg-param-viewerCount", Count(viewers))],
        $"{viewers} raiders from {Display(login)} have joined!");

    /// <summary>The line for one channel.</summary>
    public static string For(string line, string channel) => line.Replace("#" + Channel, "#" + channel, StringComparison.Ordinal);

    /// <summary>A viewer's display name: the login with its first letter raised.</summary>
    public static string Display(string login) => login.Length == 0 ? login : char.ToUpperInvariant(login[0]) + login[1..];

    private static string Notice(string login, string msgId, (string, string)[] tags, string system) =>
        Line([.. Common(login), ("login", login), ("msg-id", msgId), .. tags, ("system-msg", system)], $":tmi.twitch.tv USERNOTICE #{Channel}");

    private static (string, string)[] Common(string login) =>
    [
        ("badge-info", ""), ("badges", ""), ("color", "#1E90FF"), ("display-name", Display(login)), ("emotes", ""),
        ("id", $"00000000-0000-4000-8000-{Interlocked.Increment(ref s_ids):000000000000}"), ("mod", "0"), ("room-id", "12345678"), ("subscriber", "0"),
        ("tmi-sent-ts", "1767225600000"), ("turbo", "0"), ("user-id", Id(login)), ("user-type", ""),
    ];

    /// <summary>
    /// Only tag values are escaped: "a b;c" becomes a\sb\:c. The rest is written as passed, so it
    /// must hold no line break, which would split the message in two.
    /// </summary>
    private static string Line((string Key, string Value)[] tags, string rest)
    {
        var sb = new StringBuilder("@");
        for (int i = 0; i < tags.Length; i++)
        {
            if (i > 0) sb.Append(';');
            sb.Append(tags[i].Key).Append('=');
            foreach (char c in tags[i].Value)
                sb.Append(c switch { ' ' => @"\s", ';' => @"\:", '\\' => @"\\", '\r' => @"\r", '\n' => @"\n", _ => c.ToString() });
        }
        return sb.Append(' ').Append(rest).Append("\r\n").ToString();
    }

    /// <summary>
    /// The cast to uint keeps the remainder from being negative, giving nine digits, 100000000 to
    /// 999999999. .NET seeds string hashes per process, so a login keeps its id within one run but
    /// not across runs.
    /// </summary>
    private static string Id(string login) => ((uint)login.GetHashCode(StringComparison.Ordinal) % 900_000_000 + 100_000_000).ToString(CultureInfo.InvariantCulture);

    private static string Count(uint n) => n.ToString(CultureInfo.InvariantCulture);
}
