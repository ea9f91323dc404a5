using System.Globalization;

namespace BarrelDeck.LiveRelay;

/// <summary>The lines of a chat flood, made up from a seed: chat from many viewers, one line in a
/// hundred the command !bolt and one a cheer of 100 bits. It counts what it made, so the game's count
/// can be checked against <see cref="Summary"/>.</summary>
public sealed class TwitchFlood(int seed)
{
    private const int Viewers = 500;

    private readonly Random _random = new(seed);

    public long Lines { get; private set; }

    public long Commands { get; private set; }

    public long Cheers { get; private set; }

    public ulong Bits { get; private set; }

    public string Next()
    {
        Lines++;
        string who = "chatter" + _random.Next(1, Viewers + 1).ToString("000", CultureInfo.InvariantCulture);
        int roll = _random.Next(100);
        if (roll == 0)
        {
            Commands++;
            return TwitchLines.Chat(who, "!bolt");
        }
        if (roll == 1)
        {
            Cheers++;
            Bits += 100;
            return TwitchLines.Chat(who, "Cheer100 flood", 100);
        }
        return TwitchLines.Chat(who, "flood line " + Lines.ToString(CultureInfo.InvariantCulture));
    }

    public string Summary() => string.Create(CultureInfo.InvariantCulture, $"{Lines} chat lines ({Commands} !bolt, {Cheers} cheers of {Bits} bits)");
}
