namespace BarrelDeck.LiveRelay;

/// <summary>What the relay's Twitch-like chat (<c>/twitch</c>) plays: random made-up activity, only
/// what the console fires (<see cref="Quiet"/>), or a flood of <see cref="LinesPerSecond"/> chat lines
/// for <see cref="RelayOptions.Flood"/>'s seconds (60 without one).</summary>
public sealed record TwitchRehearsal(bool Quiet = false, int LinesPerSecond = 0, double Seconds = 60)
{
    public const string Path = "/twitch";
}
