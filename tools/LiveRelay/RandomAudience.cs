/*
 * Produces an endless sequence of steps that alternates a random pause with one event, either a
 * like or the next message of an open gift streak. The open streaks live in a list between calls,
 * and every draw comes from one seeded generator, so adding or reordering draws changes what a
 * given seed plays.
 */
namespace BarrelDeck.LiveRelay;

/// <summary>Endless made-up viewer activity: likes in batches, and gift streaks from several viewers
/// at once that interleave, each growing by one to three a message until it reaches its length.</summary>
public sealed class RandomAudience(int seed, double interval)
{
    private const int Viewers = 12;

    private readonly Random _random = new(seed);
    private readonly List<(string User, string Gift, uint Total, uint Length)> _streaks = [];

    public IEnumerable<RelayStep> Steps()
    {
        while (true)
        {
            // The factor runs from 0.5 up to 1.5, so an interval of 0.4 waits 0.2 to 0.6 seconds.
            yield return new RelayStep.Wait(interval * (0.5 + _random.NextDouble()));
            yield return Next();
        }
    }

    private RelayStep Next()
    {
        if (_random.NextDouble() < 0.55) return new RelayStep.Like(Viewer(), (uint)_random.Next(1, 31));
        if (_streaks.Count == 0 || _streaks.Count < 3 && _random.NextDouble() < 0.4)
        {
            string user = Viewer();
            string gift = RelayMessages.Gifts[_random.Next(RelayMessages.Gifts.Length)].Name;
            // Keeps a user from having two open streaks of the same gift, whose totals would mix.
            if (_streaks.Exists(s => s.User == user && s.Gift == gift)) return new RelayStep.Like(user, 1);
            _streaks.Add((user, gift, 0, (uint)_random.Next(1, 9)));
        }
        int i = _random.Next(_streaks.Count);
        var (u, g, total, length) = _streaks[i];
        // Capped at the length so the equality below is met: at total 4 of 5, a draw of 3 gives 5
        // and ends the streak.
        total = Math.Min(length, total + (uint)_random.Next(1, 4));
        bool end = total == length;
        if (end) _streaks.RemoveAt(i);
        else _streaks[i] = (u, g, total, length);
        return new RelayStep.Send(RelayMessages.Gift(u, g, total, end));
    }

    private string Viewer() => $"viewer{_random.Next(1, Viewers + 1):00}";
}
