namespace BarrelDeck.Platform;

/// <summary>The waits between the tries of one attempt: the first delay, doubled per further failure,
/// capped, each scattered by the jitter from a seedable source.</summary>
internal sealed class RetryBackoff(TimeSpan firstDelay, TimeSpan maxDelay, double jitter, int? seed)
{
    private readonly Random _random = seed is { } s ? new Random(s) : new Random();

    public RetryBackoff(LiveClientOptions options)
        : this(options.FirstRetryDelay, options.MaxRetryDelay, options.RetryJitter, options.RetrySeed) { }

    /// <summary>Failures in a row since the last good start.</summary>
    public int Failures { get; private set; }

    public void Reset() => Failures = 0;

    /// <summary>Counts one more failure and returns the wait before the next try.</summary>
    public TimeSpan Next()
    {
        Failures++;
        double first = firstDelay.TotalSeconds, max = maxDelay.TotalSeconds;
        double plain = Math.Min(max, first * Math.Pow(2, Math.Min(Failures - 1, 30)));
        // Evenly within the jitter either way, but never past the cap, so waits at the cap scatter too.
        double low = plain * (1 - jitter), high = Math.Min(max, plain * (1 + jitter));
        return TimeSpan.FromSeconds(Math.Max(0, low + (high - low) * _random.NextDouble()));
    }
}
