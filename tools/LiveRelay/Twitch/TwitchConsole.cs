using System.Globalization;

namespace BarrelDeck.LiveRelay;

/// <summary>What the streamer types to fire Twitch events on every joined chat connection:
/// <code>
/// say TEXT            a chat line (say !bolt: the command)
/// cheer [BITS]        a cheer, 100 bits by default
/// sub [MONTHS]        a subscription (a renewal past 1 month)
/// subgift [N]         N gifted subscriptions (1 by default)
/// raid [VIEWERS]      a raid, 50 viewers by default
/// </code></summary>
public static class TwitchConsole
{
    public const string Help = "twitch: say TEXT | cheer [BITS] | sub [MONTHS] | subgift [N] | raid [VIEWERS]";

    private const string Viewer = "rehearsal_viewer";

    /// <summary>The lines a typed line stands for, or null when it is not a Twitch command. Throws
    /// <see cref="FormatException"/> for a Twitch command it cannot read.</summary>
    public static IReadOnlyList<string>? Parse(string line)
    {
        string[] word = line.Trim().Split(' ', 2, StringSplitOptions.TrimEntries);
        string rest = word.Length > 1 ? word[1] : "";
        uint N(uint byDefault) => rest.Length == 0 ? byDefault
            : uint.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out uint n) && n > 0 ? n
            : throw new FormatException($"{word[0]} takes a count above 0, not \"{rest}\"");
        switch (word[0].ToLowerInvariant())
        {
            case "say":
                if (rest.Length == 0) throw new FormatException("say needs a text");
                if (rest.Contains('\r') || rest.Contains('\n')) throw new FormatException("say takes one line");
                return [TwitchLines.Chat(Viewer, rest)];
            case "cheer":
                uint bits = N(100);
                return [TwitchLines.Chat(Viewer, $"Cheer{bits} from the console", bits)];
            case "sub":
                return [TwitchLines.Subscription(Viewer, N(1))];
            case "subgift":
                int k = 0;
                return [.. TwitchLines.GiftedSubscriptions(Viewer, N(1), () => $"lucky_viewer{++k}")];
            case "raid":
                return [TwitchLines.Raid("rehearsal_raider", N(50))];
            default:
                return null;
        }
    }
}
