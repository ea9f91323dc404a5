using BarrelDeck.LiveRelay;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Platform.Tests.Live;

/// <summary>A log sink that background threads may write while the test reads.</summary>
internal sealed class LockedLogSink : ILogSink
{
    private readonly List<string> _lines = [];

    public void Write(LogLevel level, string line)
    {
        lock (_lines) _lines.Add(line);
    }

    public string[] Lines
    {
        get { lock (_lines) return [.. _lines]; }
    }

    public string[] Matching(string fragment) => Array.FindAll(Lines, l => l.Contains(fragment, StringComparison.Ordinal));
}

/// <summary>A headless scene with a live-event client whose notifications are written to
/// <see cref="Events"/> as short lines ("like fan 15", "gift fan Rose 1", "count fan Rose 2",
/// "end fan Rose 3", "opened", "closed"). A notification off the main thread is recorded as such.</summary>
internal sealed class LiveRig : IDisposable
{
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    public LiveRig(string relayUrl, ILiveTransport? transport = null, LiveClientOptions? options = null)
    {
        Runner = new SceneRunner(_ => { });
        Runner.Log.AddSink(Log, LogLevel.Debug);
        Client = new LiveEventClient(Runner.Log, Runner.Scene.MainThread,
            (options ?? new LiveClientOptions()) with { RelayUrl = relayUrl, ConnectTimeout = TimeSpan.FromSeconds(5) }, transport);
        Client.ConnectionOpened += (_, _) => Record("opened");
        Client.ConnectionClosed += (_, _) => Record("closed");
        Client.StateChanged += (_, s) => States.Add(s);
        Client.LikeReceived += (_, l) => Record($"like {l.User.UniqueId} {l.Count}");
        Client.GiftReceived += (_, g) =>
        {
            Record($"gift {g.User.UniqueId} {g.GiftName} {g.RepeatCount}");
            g.RepeatCountChanged += (gift, n) => Record($"count {gift.User.UniqueId} {gift.GiftName} {n}");
            g.StreakFinished += (gift, n) => Record($"end {gift.User.UniqueId} {gift.GiftName} {n}");
        };
    }

    /// <summary>Retries after tens of milliseconds instead of seconds, without scatter.</summary>
    public static readonly LiveClientOptions QuickRetries = new()
    {
        FirstRetryDelay = TimeSpan.FromMilliseconds(50),
        MaxRetryDelay = TimeSpan.FromMilliseconds(400),
        RetryJitter = 0,
    };

    public SceneRunner Runner { get; }

    public LiveEventClient Client { get; }

    public LockedLogSink Log { get; } = new();

    public List<string> Events { get; } = [];

    public List<LiveConnectionState> States { get; } = [];

    /// <summary>Steps frames (with a little real time between them, for the network) until the
    /// condition holds; fails after thirty seconds.</summary>
    public void StepUntil(Func<bool> condition, string what) => Stepping.Until(Runner, condition, what, Events, Log);

    /// <summary>Steps until the last event is <paramref name="last"/>, then a few frames more, so a
    /// stray later notification would show.</summary>
    public void StepUntilLast(string last) => Stepping.UntilLast(Runner, last, Events, Log);

    public static async Task<RelayServer> StartRelay(string script, string? liveHost = null) =>
        await RelayServer.StartAsync(new RelayOptions { Port = 0, Script = RelayScript.Parse(script), LiveHost = liveHost }, TextWriter.Null);

    private void Record(string e) => Events.Add(Environment.CurrentManagedThreadId == _mainThread ? e : $"OFF THE MAIN THREAD: {e}");

    public void Dispose()
    {
        var loop = Client.WhenStoppedAsync();
        Client.Disconnect();
        loop.Wait(TimeSpan.FromSeconds(5));
    }
}
