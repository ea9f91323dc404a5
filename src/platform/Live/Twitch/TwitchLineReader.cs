using System.Globalization;
using System.Text;

namespace BarrelDeck.Platform;

internal enum TwitchLineKind { Blank, Chat, Subscription, GiftedSubscriptions, Raid, Ping, Reconnect, Joined, Refused, Ignored, Unknown }

/// <summary>What one chat line means: an event (<see cref="Event"/> one of the Twitch event records), a
/// server command, or nothing the game uses. <see cref="Text"/> is PING's token, a refusal's notice
/// or an unknown command's name; <see cref="MessageId"/> a digest of the line's <c>id</c> tag (0 when it
/// has none), by which a message sent twice is told.</summary>
internal readonly record struct TwitchLine(TwitchLineKind Kind, object? Event = null, string? Text = null)
{
    public ulong MessageId { get; init; }
}

/// <summary>Reads Twitch chat lines (IRC with Twitch's tags, <see cref="IrcMessage"/>) for one channel:
/// PRIVMSG (a cheer has the <c>bits</c> tag), USERNOTICE by <c>msg-id</c> (<c>sub</c>, <c>resub</c>,
/// <c>subgift</c>, <c>submysterygift</c>, <c>raid</c> and their anonymous forms), PING, RECONNECT, the
/// join's confirmations and the notices that refuse a login. Every text is cleaned as the relay's are
/// (<see cref="LiveText.Clean"/>) and cut to a bound. A line that cannot be what it says it is
/// (a cheer whose bits are not a count, a raid without its viewer count) is malformed, with a short
/// reason; commands the game has no use for are ignored.</summary>
internal static class TwitchLineReader
{
    public const int MaxNameLength = 64;
    public const int MaxTextLength = 500;

    /// <summary>Commands a Twitch chat server sends that the game has no use for.</summary>
    private static readonly string[] s_ignored =
    [
        "CAP", "001", "002", "003", "004", "353", "372", "375", "376", "421", "GLOBALUSERSTATE", "USERSTATE",
        "CLEARCHAT", "CLEARMSG", "HOSTTARGET", "PART", "WHISPER", "MODE", "PONG", "USERLIST",
    ];

    /// <summary>Notices that end an attempt: Twitch refuses the login or the channel.</summary>
    private static readonly string[] s_refusals = ["msg_channel_suspended", "msg_banned", "msg_channel_blocked", "msg_requires_verified_phone_number"];

    public static bool TryRead(string line, string channel, out TwitchLine result, out string? problem)
    {
        result = new TwitchLine(TwitchLineKind.Blank);
        problem = null;
        if (line.AsSpan().Trim(' ').IsEmpty) return true;
        if (!IrcMessage.TryParse(line, out var m, out problem)) return false;
        try
        {
            result = Read(m, channel, out problem);
            if (result.Event is not null && m.TryGetRawTag("id", out var id) && !id.IsEmpty) result = result with { MessageId = Digest(id) };
        }
        catch (FormatException e) { problem = e.Message; }
        return problem is null;
    }

    private static TwitchLine Read(IrcMessage m, string channel, out string? problem)
    {
        problem = null;
        if (m.IsCommand("PING")) return new TwitchLine(TwitchLineKind.Ping, Text: Cut(m.HasTrailing ? m.Trailing : m.Middle, 200));
        if (m.IsCommand("RECONNECT")) return new TwitchLine(TwitchLineKind.Reconnect);
        bool ours = IsChannel(m.FirstParameter, channel);
        if (m.IsCommand("PRIVMSG")) return ours ? Chat(m) : Ignored;
        if (m.IsCommand("USERNOTICE")) return ours ? Notice(m) : Ignored;
        if (m.IsCommand("JOIN") || m.IsCommand("ROOMSTATE")) return ours ? new TwitchLine(TwitchLineKind.Joined) : Ignored;
        if (m.IsCommand("366")) return m.Middle.IndexOf(("#" + channel).AsSpan(), StringComparison.OrdinalIgnoreCase) >= 0 ? new TwitchLine(TwitchLineKind.Joined) : Ignored;
        if (m.IsCommand("NOTICE")) return Refusal(m) is { } why ? new TwitchLine(TwitchLineKind.Refused, Text: why) : Ignored;
        foreach (string known in s_ignored)
            if (m.IsCommand(known)) return Ignored;
        return new TwitchLine(TwitchLineKind.Unknown, Text: Cut(m.Command, 24));
    }

    private static TwitchLine Ignored => new(TwitchLineKind.Ignored);

    /// <summary>64-bit FNV-1a of the id's characters (never 0).</summary>
    private static ulong Digest(ReadOnlySpan<char> id)
    {
        ulong h = 14695981039346656037;
        foreach (char c in id) h = (h ^ c) * 1099511628211;
        return h == 0 ? 1 : h;
    }

    private static bool IsChannel(ReadOnlySpan<char> parameter, string channel) =>
        parameter.Length == channel.Length + 1 && parameter[0] == '#' && parameter[1..].Equals(channel, StringComparison.OrdinalIgnoreCase);

    private static TwitchLine Chat(IrcMessage m)
    {
        if (!m.HasTrailing) throw new FormatException("a PRIVMSG without its text");
        uint bits = m.TryGetRawTag("bits", out var raw) ? Count(raw, "bits") : 0;
        var text = m.Trailing;
        // A "/me" line comes wrapped as the CTCP action: \x01ACTION text\x01.
        if (text.StartsWith("\u0001ACTION ", StringComparison.Ordinal)) text = text[8..].TrimEnd('\u0001');
        var user = Viewer(m, m.Tag("login") ?? m.Nick.ToString());
        return new TwitchLine(TwitchLineKind.Chat, new TwitchChat(user, Text(text), bits));
    }

    private static TwitchLine Notice(IrcMessage m)
    {
        string? id = m.Tag("msg-id");
        if (id is null) throw new FormatException("a USERNOTICE without msg-id");
        var user = Viewer(m, m.Tag("login") ?? "");
        switch (id)
        {
            case "sub":
            case "resub":
                uint months = m.TryGetRawTag("msg-param-cumulative-months", out var cm) ? Count(cm, "msg-param-cumulative-months")
                    : m.TryGetRawTag("msg-param-months", out var mm) ? Count(mm, "msg-param-months") : 1;
                return new TwitchLine(TwitchLineKind.Subscription, new TwitchSubscription(user, Math.Max(1, months)));
            case "subgift":
            case "anonsubgift":
                // One of a community gift's single gifts: the gift itself was counted at submysterygift.
                if (m.TryGetRawTag("msg-param-community-gift-id", out var community) && !community.IsEmpty) return Ignored;
                var recipient = new LiveUser(Name(m.Tag("msg-param-recipient-user-name") ?? m.Tag("msg-param-recipient-name") ?? ""),
                    Name(m.Tag("msg-param-recipient-display-name") ?? "")) { UserId = Name(m.Tag("msg-param-recipient-id") ?? "") };
                return new TwitchLine(TwitchLineKind.GiftedSubscriptions, new TwitchGiftedSubscriptions(user, 1, recipient));
            case "submysterygift":
            case "anonsubmysterygift":
                if (!m.TryGetRawTag("msg-param-mass-gift-count", out var n)) throw new FormatException("a submysterygift without msg-param-mass-gift-count");
                return new TwitchLine(TwitchLineKind.GiftedSubscriptions, new TwitchGiftedSubscriptions(user, Count(n, "msg-param-mass-gift-count"), null));
            case "raid":
                if (!m.TryGetRawTag("msg-param-viewerCount", out var v)) throw new FormatException("a raid without msg-param-viewerCount");
                uint viewers = Count(v, "msg-param-viewerCount");
                var raider = new LiveUser(Name(m.Tag("msg-param-login") ?? user.UniqueId), Name(m.Tag("msg-param-displayName") ?? user.Nickname)) { UserId = user.UserId };
                return new TwitchLine(TwitchLineKind.Raid, new TwitchRaid(raider, viewers));
            default:
                return Ignored; // announcements, rituals, upgrades, bits badges, milestones
        }
    }

    /// <summary>Why a NOTICE ends the attempt, or null for the notices that do not.</summary>
    private static string? Refusal(IrcMessage m)
    {
        string? id = m.Tag("msg-id");
        var text = m.Trailing;
        bool loginRefused = text.Contains("Login authentication failed", StringComparison.OrdinalIgnoreCase)
            || text.Contains("Improperly formatted auth", StringComparison.OrdinalIgnoreCase);
        if (!loginRefused && (id is null || Array.IndexOf(s_refusals, id) < 0)) return null;
        return Cut(text.IsEmpty ? (id ?? "refused").AsSpan() : text, 120);
    }

    /// <summary>The sender from Twitch's tags, the login given when the tags do not name it.</summary>
    private static LiveUser Viewer(IrcMessage m, string login) =>
        new(Name(login), Name(m.Tag("display-name") ?? "")) { UserId = Name(m.Tag("user-id") ?? "") };

    private static uint Count(ReadOnlySpan<char> raw, string tag) =>
        uint.TryParse(raw, NumberStyles.None, CultureInfo.InvariantCulture, out uint n) ? n : throw new FormatException($"{tag} is not a count");

    private static string Name(string text) => CutClean(LiveText.Clean(text), MaxNameLength);

    private static string Text(ReadOnlySpan<char> text) => CutClean(LiveText.Clean(text.ToString()), MaxTextLength);

    private static string Cut(ReadOnlySpan<char> text, int max) => LiveText.Sanitize(text, max);

    /// <summary>Cut on a character boundary, marked with '…'.</summary>
    private static string CutClean(string text, int max)
    {
        if (text.Length <= max) return text;
        int n = max - 1;
        if (char.IsHighSurrogate(text[n - 1])) n--;
        return new StringBuilder(text, 0, n, max).Append('…').ToString();
    }
}
