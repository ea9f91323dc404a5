namespace BarrelDeck.Platform;

/// <summary>The waits between the tries of one attempt: the first delay, doubled per further failure,
/// capped, each scattered by the jitter from a seedable source.</summary>
internal sealed class RetryBackoff(LiveClientOptions options)
{
    private readonly Random _random = options.RetrySeed is { } seed ? new Random(seed) : new Random();

    /// <summary>Failures in a row since the last good start.</summary>
    public int Failures { get; private set; }

    public void Reset() => Failures = 0;

    /// <summary>Counts one more failure and returns the wait before the next try.</summary>
    public TimeSpan Next()
    {
        Failures++;
        double first = options.FirstRetryDelay.TotalSeconds, max = options.MaxRetryDelay.TotalSeconds;
        double plain = Math.Min(max, first * Math.Pow(2, Math.Min(Failures - 1, 30)));
        // Evenly within the jitter either way, but never past the cap, so waits at the cap scatter too.
        double low = plain * (1 - options.RetryJitter), high = Math.Min(max, plain * (1 + options.RetryJitter));
        return TimeSpan.FromSeconds(Math.Max(0, low + (high - low) * _random.NextDouble()));
    }
}
