/*
 * Turns a seeded random source into an endless run of steps, made only as the consumer asks for
 * them: one wait, then the lines of one event, each as its own send. The lines still hold the
 * channel placeholder, which the connection fills in when sending.
 */
using System.Globalization;

namespace BarrelDeck.LiveRelay;

/// <summary>Endless made-up Twitch activity for a rehearsal: chat from a dozen viewers (now and then
/// a command the show knows), cheers, subscriptions, gifted subscriptions, and a raid about every
/// hundred steps.</summary>
public sealed class TwitchAudience(int seed, double interval)
{
    private const int Viewers = 12;

    private static readonly string[] s_chatter =
    [
        "hi!", "this game is great", "GG", "jump!", "LUL", "how many barrels is that", "push it left", "PogChamp",
        "!bolt", "!ball", "!barbell", "love the ship", "go go go",
    ];

    private readonly Random _random = new(seed);
    private int _steps;

    public IEnumerable<RelayStep> Steps()
    {
        while (true)
        {
            // The factor runs from 0.5 to 1.5, so an interval of 2 waits between 1 and 3 seconds.
            yield return new RelayStep.Wait(interval * (0.5 + _random.NextDouble()));
            foreach (string line in Next()) yield return new RelayStep.Send(line);
        }
    }

    private IEnumerable<string> Next()
    {
        double roll = _random.NextDouble();
        string who = Viewer();
        // Steps 40, 140, 240 and so on are raids whatever was rolled, so this test comes before
        // the roll is used.
        if (++_steps % 100 == 40) return [TwitchLines.Raid("raider" + _random.Next(1, 100).ToString("00", CultureInfo.InvariantCulture), (uint)_random.Next(5, 120))];
        if (roll < 0.75) return [TwitchLines.Chat(who, s_chatter[_random.Next(s_chatter.Length)])];
        if (roll < 0.87)
        {
            uint bits = (uint)(new[] { 1, 50, 100, 100, 250, 500 })[_random.Next(6)];
            return [TwitchLines.Chat(who, $"Cheer{bits} here you go", bits)];
        }
        if (roll < 0.95) return [TwitchLines.Subscription(who, (uint)_random.Next(1, 13))];
        // Viewer is called once per recipient while the lines are enumerated.
        return TwitchLines.GiftedSubscriptions(who, (uint)_random.Next(1, 6), Viewer);
    }

    private string Viewer() => $"viewer{_random.Next(1, Viewers + 1):00}";
}
