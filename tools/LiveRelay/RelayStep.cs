namespace BarrelDeck.LiveRelay;

/// <summary>One thing the relay does on a connection.</summary>
public abstract record RelayStep
{
    /// <summary>Waits this many seconds.</summary>
    public sealed record Wait(double Seconds) : RelayStep;

    /// <summary>Sends a text message as it is.</summary>
    public sealed record Send(string Text) : RelayStep;

    /// <summary>Sends a like, counting it into the connection's running total.</summary>
    public sealed record Like(string User, uint Count) : RelayStep;

    /// <summary>Breaks the connection without a close handshake, as a lost network does.</summary>
    public sealed record Drop : RelayStep;

    /// <summary>Ends the stream and closes the connection politely.</summary>
    public sealed record Close : RelayStep;
}
