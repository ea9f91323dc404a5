using System.Globalization;
using System.Text.Json;

namespace BarrelDeck.LiveRelay;

/// <summary>Reads a rehearsal script: one command a line, blank lines and lines starting with '#'
/// ignored.
/// <code>
/// wait SECONDS
/// like USER COUNT
/// gift USER TOTAL [end] NAME    one gift message: the streak's running total, "end" marks its last
/// single USER NAME              one gift that forms no streak (giftType 0)
/// streak USER TOTAL NAME        a whole streak: totals 1 … TOTAL, the last marked as the end
/// send TEXT                     TEXT sent as it is (for trying malformed messages)
/// drop                          break the connection
/// close                         end the stream and close
/// </code>
/// NAME is the rest of the line, or a JSON string when it has to keep spaces at its ends
/// (<c>"Lightning Bolt "</c>).</summary>
public static class RelayScript
{
    public static IReadOnlyList<RelayStep> Parse(string text)
    {
        var steps = new List<RelayStep>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r');
            if (line.TrimStart().Length == 0 || line.TrimStart().StartsWith('#')) continue;
            try { steps.AddRange(ParseLine(line.TrimStart())); }
            catch (Exception e) when (e is FormatException or OverflowException or JsonException or IndexOutOfRangeException)
            {
                throw new FormatException($"script line {i + 1}: {e.Message} ({line.Trim()})", e);
            }
        }
        return steps;
    }

    private static IEnumerable<RelayStep> ParseLine(string line)
    {
        string[] word = line.Split(' ', 2);
        string rest = word.Length > 1 ? word[1] : "";
        switch (word[0])
        {
            case "wait":
                yield return new RelayStep.Wait(double.Parse(rest, CultureInfo.InvariantCulture));
                break;
            case "like":
            {
                var (user, more) = Next(rest);
                yield return new RelayStep.Like(user, Count(more));
                break;
            }
            case "gift":
            {
                var (user, more) = Next(rest);
                var (total, name) = Next(more);
                bool end = name.StartsWith("end ", StringComparison.Ordinal);
                if (end) name = name[4..];
                yield return new RelayStep.Send(RelayMessages.Gift(user, Name(name), Count(total), end));
                break;
            }
            case "single":
            {
                var (user, name) = Next(rest);
                yield return new RelayStep.Send(RelayMessages.Gift(user, Name(name), 1, true, giftType: 0));
                break;
            }
            case "streak":
            {
                var (user, more) = Next(rest);
                var (total, name) = Next(more);
                uint n = Count(total);
                for (uint k = 1; k <= n; k++) yield return new RelayStep.Send(RelayMessages.Gift(user, Name(name), k, k == n));
                break;
            }
            case "send":
                yield return new RelayStep.Send(rest);
                break;
            case "drop":
                yield return new RelayStep.Drop();
                break;
            case "close":
                yield return new RelayStep.Close();
                break;
            default:
                throw new FormatException($"unknown command \"{word[0]}\"");
        }
    }

    private static (string Word, string Tail) Next(string text)
    {
        string[] parts = text.Split(' ', 2);
        if (parts[0].Length == 0) throw new FormatException("a word is missing");
        return (parts[0], parts.Length > 1 ? parts[1] : "");
    }

    private static uint Count(string text) => uint.Parse(text.Trim(), CultureInfo.InvariantCulture);

    private static string Name(string text)
    {
        if (text.StartsWith('"')) return JsonSerializer.Deserialize<string>(text.Trim()) ?? "";
        if (text.Length == 0) throw new FormatException("the gift name is missing");
        return text;
    }
}
