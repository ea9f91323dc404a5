using System.Globalization;
using System.Text.Json;

namespace BarrelDeck.LiveRelay;

/// <summary>What the streamer types while the relay runs, to fire single events on every connection:
/// <code>
/// like [N]            a batch of N likes (1 by default)
/// gift NAME [N]       a streak of N (1 by default) of the gift NAME
/// rose, weights, football, tiktok, lightning, gg [N]   the same for the gifts the game acts on
/// drop                cut every connection, as a lost network does
/// close               end the stream on every connection
/// </code>
/// An unquoted NAME is matched to the gifts the game knows without regard to case or the spaces at
/// its ends ("lightning bolt" is "Lightning Bolt "); a NAME in JSON quotes is sent exactly as written.</summary>
public static class RelayConsole
{
    public const string Help = "commands: like [N] | gift NAME [N] | rose | weights | football | tiktok | lightning | gg [N] | drop | close | help";

    private const string Viewer = "streamer";

    private static readonly Dictionary<string, string> s_shortcuts = new(StringComparer.OrdinalIgnoreCase)
    {
        ["rose"] = "Rose", ["weights"] = "Weights", ["football"] = "Football", ["tiktok"] = "TikTok",
        ["lightning"] = "Lightning Bolt ", ["gg"] = "GG",
    };

    /// <summary>The steps a typed line stands for. Throws <see cref="FormatException"/> with a short
    /// reason for a line it cannot read.</summary>
    public static IReadOnlyList<RelayStep> Parse(string line)
    {
        string text = line.Trim();
        string[] word = text.Split(' ', 2, StringSplitOptions.TrimEntries);
        string rest = word.Length > 1 ? word[1] : "";
        string command = word[0].ToLowerInvariant();
        switch (command)
        {
            case "like":
                return [new RelayStep.Like(Viewer, rest.Length == 0 ? 1 : Count(rest))];
            case "drop":
                return [new RelayStep.Drop()];
            case "close":
                return [new RelayStep.Close()];
            case "gift":
            {
                var (name, n) = NameAndCount(rest);
                return Streak(name, n);
            }
            default:
                if (s_shortcuts.TryGetValue(command, out string? gift)) return Streak(gift, rest.Length == 0 ? 1 : Count(rest));
                throw new FormatException($"unknown command \"{command}\"");
        }
    }

    /// <summary>Reads lines from <paramref name="input"/> until it ends, broadcasting each, and
    /// answers on <paramref name="output"/>.</summary>
    public static async Task RunAsync(TextReader input, TextWriter output, RelayServer relay, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested && await input.ReadLineAsync(stop).ConfigureAwait(false) is { } line)
        {
            if (line.Trim().Length == 0) continue;
            string help = relay.Twitch is null ? Help : Help + "; " + TwitchConsole.Help;
            if (line.Trim().Equals("help", StringComparison.OrdinalIgnoreCase))
            {
                output.WriteLine(help);
                continue;
            }
            try
            {
                int reached = relay.Twitch is { } twitch && TwitchConsole.Parse(line) is { } lines ? twitch.Broadcast(lines) : relay.Broadcast(Parse(line));
                output.WriteLine($"relay: {line.Trim()} → {reached} connection{(reached == 1 ? "" : "s")}");
            }
            catch (Exception e) when (e is FormatException or OverflowException or JsonException)
            {
                output.WriteLine($"relay: {e.Message}; {help}");
            }
        }
    }

    private static RelayStep[] Streak(string name, uint n)
    {
        if (n == 0) throw new FormatException("a gift needs a count of at least 1");
        var steps = new RelayStep[n];
        for (uint k = 1; k <= n; k++) steps[k - 1] = new RelayStep.Send(RelayMessages.Gift(Viewer, name, k, k == n));
        return steps;
    }

    private static (string Name, uint Count) NameAndCount(string text)
    {
        if (text.Length == 0) throw new FormatException("gift needs a name");
        uint n = 1;
        int space = text.LastIndexOf(' ');
        if (space > 0 && uint.TryParse(text[(space + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out uint c))
        {
            n = c;
            text = text[..space].TrimEnd();
        }
        if (text.StartsWith('"')) return (JsonSerializer.Deserialize<string>(text) ?? "", n);
        var known = Array.Find(RelayMessages.Gifts, g => g.Name.Trim().Equals(text.Trim(), StringComparison.OrdinalIgnoreCase));
        return (known.Name ?? text, n);
    }

    private static uint Count(string text) => uint.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);
}
