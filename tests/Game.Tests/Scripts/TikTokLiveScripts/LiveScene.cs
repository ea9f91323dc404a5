using System.Text.Json;
using BarrelDeck.Platform;

namespace BarrelDeck.Game.Tests;

/// <summary>The real main scene with the shared live-event client talking to the in-memory relay.
/// Messages go through the client's real parsing, folding and main-thread delivery; the rig counts
/// every notification the client runs (after the scene's own handlers, which subscribed first) and
/// notes the game time of each, so a test can wait for a message to arrive and time what follows.</summary>
internal sealed class LiveScene : IDisposable
{
    private int _notifications;

    public LiveScene(bool play = false, IReadOnlyList<string>? arguments = null)
    {
        // Each test starts from no client, so the shared one is made from this scene's relay.
        SharedLiveClient.Destroy();
        Game = new GameScene(arguments: arguments, play: play);
        Client = SharedLiveClient.Get(Game.Run.Scene);
        Relay = (MemoryLiveRelay)Client.Transport;
        Emitter = Game.Run.Scene.Find("HeartEmitter")!.GetComponent<HeartEmitter>()!;
        PanelObject = Game.Run.Scene.Find("TikTokUIPanel")!;
        Panel = PanelObject.GetComponent<TikTokUIConnector>()!;
        Audio = Game.Run.Scene.RequireService<AudioEngine>();
        Client.ConnectionOpened += (_, _) => Note("opened");
        Client.ConnectionClosed += (_, _) => Note("closed");
        Client.LikeReceived += (_, l) => Note($"like {l.Count}");
        Client.ChatReceived += (_, c) => Note($"chat {c.User.UniqueId} {c.Comment}");
        Client.GiftReceived += (_, g) =>
        {
            Note($"gift {g.User.UniqueId} {g.GiftName} {g.RepeatCount}");
            g.RepeatCountChanged += (gift, n) => Note($"count {gift.User.UniqueId} {gift.GiftName} {n}");
            g.StreakFinished += (gift, n) => Note($"end {gift.User.UniqueId} {gift.GiftName} {n}");
        };
    }

    public GameScene Game { get; }

    public LiveEventClient Client { get; }

    public MemoryLiveRelay Relay { get; }

    public HeartEmitter Emitter { get; }

    public SceneObject PanelObject { get; }

    public TikTokUIConnector Panel { get; }

    public AudioEngine Audio { get; }

    /// <summary>Every notification as a short line with the game time it ran at.</summary>
    public List<(string What, double Time)> Notes { get; } = [];

    public double Time => Game.Run.Clock.Time;

    /// <summary>Opens the panel from the menu and connects to <paramref name="host"/>, waiting for the relay's confirmation.</summary>
    public void Connect(string host = "rehearsal")
    {
        Game.Ui.setViewVisible(PanelObject);
        Game.Run.Step();
        Panel.userNameInput.Text = host;
        Panel.connectDidClick();
        WaitFor(() => Client.IsConnected && Notes.Exists(n => n.What == "opened"), "the connection");
    }

    /// <summary>Sends relay messages and steps until the client has run <paramref name="notifications"/> more notifications.</summary>
    public void Deliver(int notifications, params string[] messages)
    {
        int target = _notifications + notifications;
        foreach (var m in messages) Relay.Send(m);
        WaitFor(() => _notifications >= target, $"{notifications} notifications of {string.Join(", ", messages)}");
    }

    /// <summary>Steps frames, with a little real time between them for the client's worker, until the
    /// condition holds; fails after thirty seconds.</summary>
    public void WaitFor(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                Assert.Fail($"timed out waiting for {what}; notes: {string.Join(" | ", Notes.Select(n => n.What))}");
            Game.Run.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Game times at which <paramref name="clip"/> started, in order.</summary>
    public double[] Plays(string clip) => [.. Audio.Played.Where(p => p.Clip == clip).Select(p => p.GameTime)];

    public double NoteTime(string what) => Notes.Single(n => n.What == what).Time;

    public static string Like(uint count, string user = "fan") =>
        JsonSerializer.Serialize(new { @event = "like", data = new { likeCount = count, user = new { uniqueId = user, nickname = user } } });

    public static string Gift(string name, uint total, bool end = false, string user = "fan", string? nickname = null) =>
        JsonSerializer.Serialize(new
        {
            @event = "gift",
            data = new { giftName = name, giftId = 1, repeatCount = total, repeatEnd = end, giftType = 1, user = new { uniqueId = user, nickname = nickname ?? user } },
        });

    private void Note(string what)
    {
        Notes.Add((what, Time));
        _notifications++;
    }

    public void Dispose() => SharedLiveClient.Destroy();
}
