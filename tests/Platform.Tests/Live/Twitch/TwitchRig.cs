using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Platform.Tests.Live.Twitch;

/// <summary>A headless scene with a Twitch chat client whose notifications are written to
/// <see cref="Events"/> as short lines ("chat mia Mia hello", "cheer ronni 100", "sub ronni 6",
/// "gifts tww2 5", "raid testchannel 15", "opened", "closed"). One off the main thread is marked.</summary>
internal sealed class TwitchRig : IDisposable
{
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    /// <summary>Retries after tens of milliseconds, without scatter.</summary>
    public static readonly TwitchChatOptions Quick = new()
    {
        FirstRetryDelay = TimeSpan.FromMilliseconds(50),
        MaxRetryDelay = TimeSpan.FromMilliseconds(400),
        RetryJitter = 0,
        ConnectTimeout = TimeSpan.FromSeconds(5),
        Seed = 7,
    };

    public TwitchRig(string address, TwitchChatOptions? options = null)
    {
        Runner = new SceneRunner(_ => { });
        Runner.Log.AddSink(Log, LogLevel.Debug);
        Client = new TwitchChatClient(Runner.Log, Runner.Scene.MainThread, (options ?? Quick) with { Address = address });
        Client.ConnectionOpened += (_, _) => Record("opened");
        Client.ConnectionClosed += (_, _) => Record("closed");
        Client.ChatReceived += (_, c) => Record(c.Bits > 0 ? $"cheer {c.User.UniqueId} {c.Bits} {c.Text}" : $"chat {c.User.UniqueId} {c.User.Nickname} {c.Text}");
        Client.SubscriptionReceived += (_, s) => Record($"sub {s.User.UniqueId} {s.User.Nickname} {s.Months}");
        Client.GiftedSubscriptionsReceived += (_, g) => Record($"gifts {g.User.UniqueId} {g.Count} {g.Recipient?.Nickname}".TrimEnd());
        Client.RaidReceived += (_, r) => Record($"raid {r.User.UniqueId} {r.User.Nickname} {r.Viewers}");
    }

    public SceneRunner Runner { get; }

    public TwitchChatClient Client { get; }

    public LockedLogSink Log { get; } = new();

    public List<string> Events { get; } = [];

    /// <summary>Steps frames, with a little real time between them, until the condition holds; fails after thirty seconds.</summary>
    public void StepUntil(Func<bool> condition, string what) => Stepping.Until(Runner, condition, what, Events, Log);

    /// <summary>Steps until the last event is <paramref name="last"/>, then a few frames more, so a
    /// stray later notification would show.</summary>
    public void StepUntilLast(string last) => Stepping.UntilLast(Runner, last, Events, Log);

    private void Record(string e) => Events.Add(Environment.CurrentManagedThreadId == _mainThread ? e : $"OFF THE MAIN THREAD: {e}");

    public void Dispose()
    {
        var loop = Client.WhenStoppedAsync();
        Client.Disconnect();
        loop.Wait(TimeSpan.FromSeconds(5));
    }
}
