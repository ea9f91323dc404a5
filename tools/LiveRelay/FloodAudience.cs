using System.Globalization;
using System.Text;

namespace BarrelDeck.LiveRelay;

/// <summary>How hard a flood plays: like messages and gift messages a second, for so many seconds.</summary>
public sealed record FloodRate(int LikesPerSecond, int GiftsPerSecond, double Seconds)
{
    /// <summary>Reads <c>likes=5000,gifts=200</c> (either may be left out, and is then 0).</summary>
    public static FloodRate Parse(string text, double seconds)
    {
        int likes = 0, gifts = 0;
        foreach (string part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] kv = part.Split('=', 2);
            if (kv.Length != 2 || !int.TryParse(kv[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                throw new FormatException($"--flood takes likes=N,gifts=N, not \"{part}\"");
            if (kv[0] == "likes") likes = n;
            else if (kv[0] == "gifts") gifts = n;
            else throw new FormatException($"--flood knows likes and gifts, not \"{kv[0]}\"");
        }
        if (likes + gifts == 0) throw new FormatException("--flood needs likes or gifts above 0");
        if (seconds is <= 0 or > 24 * 3600) throw new FormatException("--seconds must be above 0 and at most a day");
        return new FloodRate(likes, gifts, seconds);
    }
}

/// <summary>The messages of a flood, made up from a seed: like batches from many viewers, and gift
/// messages that form interleaved streaks of every gift the rehearsal knows (Weights, Football, …),
/// up to <see cref="MaxOpen"/> open at once, each ending with its last message. It counts what it
/// made, so a flood's effect on the game can be checked against <see cref="Summary"/>.</summary>
public sealed class FloodAudience(int seed)
{
    public const int MaxOpen = 16;
    private const int Viewers = 500;

    // Likes and gifts draw apart, so what is sent does not hang on how the two interleave in time.
    private readonly Random _likes = new(seed);
    private readonly Random _random = new(seed ^ 0x5EED);
    private readonly List<(string User, string Gift, uint Total, uint Length)> _open = [];
    private readonly Dictionary<string, ulong> _units = [];
    private ulong _likeTotal;

    public long LikeMessages { get; private set; }

    public ulong Likes => _likeTotal;

    public long GiftMessages { get; private set; }

    public long Streaks { get; private set; }

    public string NextLike()
    {
        uint count = (uint)_likes.Next(1, 16);
        _likeTotal += count;
        LikeMessages++;
        return RelayMessages.Like(Viewer(_likes), count, _likeTotal);
    }

    /// <summary>One gift message: the next total of an open streak, or the start of a new one.</summary>
    public string NextGift()
    {
        GiftMessages++;
        if (_open.Count == 0 || _open.Count < MaxOpen && _random.NextDouble() < 0.35)
        {
            string user = Viewer(_random);
            string gift = RelayMessages.Gifts[_random.Next(RelayMessages.Gifts.Length)].Name;
            if (!_open.Exists(s => s.User == user && s.Gift == gift))
            {
                _open.Add((user, gift, 0, (uint)_random.Next(1, 6)));
                Streaks++;
            }
        }
        int i = _random.Next(_open.Count);
        return Advance(i);
    }

    /// <summary>The last message of every streak still open, so every streak of the flood ends.</summary>
    public IEnumerable<string> Finish()
    {
        while (_open.Count > 0)
        {
            var s = _open[^1];
            _open[^1] = (s.User, s.Gift, s.Total, s.Total + 1);
            GiftMessages++;
            yield return Advance(_open.Count - 1);
        }
    }

    /// <summary>What the flood sent: messages, likes, streaks and the units of each gift.</summary>
    public string Summary()
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{LikeMessages} like messages ({Likes} likes), {GiftMessages} gift messages in {Streaks} streaks; units");
        foreach (var (name, _, _) in RelayMessages.Gifts)
            sb.Append(CultureInfo.InvariantCulture, $" \"{name}\"={_units.GetValueOrDefault(name)}");
        return sb.ToString();
    }

    private string Advance(int i)
    {
        var (user, gift, total, length) = _open[i];
        total++;
        bool end = total >= length;
        if (end)
        {
            _open.RemoveAt(i);
            _units[gift] = _units.GetValueOrDefault(gift) + total;
        }
        else _open[i] = (user, gift, total, length);
        return RelayMessages.Gift(user, gift, total, end);
    }

    private static string Viewer(Random random) => "fan" + random.Next(1, Viewers + 1).ToString("000", CultureInfo.InvariantCulture);
}
