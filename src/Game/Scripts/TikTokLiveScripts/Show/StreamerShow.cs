using System.Globalization;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>The streamer's show at run time: the rules read from <see cref="filePath"/> once the first
/// frame is on the screen (the default show until then; the file written with
/// the defaults the first time, looked at about once a second and read again when it changes; a file
/// that does not read is logged once, a copy kept aside, and the last good show goes on), and the
/// triggers that are not gifts: the room's likes (rules and the like goal) and chat commands. Gifts
/// are matched by their <see cref="GiftWrapper"/> through <see cref="current"/>. <see cref="test"/>
/// fires a rule once as a viewer would.</summary>
public sealed class StreamerShow : Component, IFrameStep
{
    public const string TestViewer = "Test viewer";

    /// <summary>Real seconds between two looks at the file.</summary>
    public const float lookEverySeconds = 1f;

    /// <summary>Seconds between the effects of one like goal reached.</summary>
    public const float goalSpacingSeconds = 0.5f;

    [SceneRef] public HeartEmitter heartEmitter = null!;
    /// <summary>Where the show file is; null keeps the default show (headless scenes).</summary>
    public string? filePath;
    /// <summary>The options' switch for the like goal: off, no bar and no effect.</summary>
    public bool likeGoalOn;

    private WatchedFile? _file;
    private float _sinceLook;
    private ulong _roomLikes, _countedLikes;
    private bool _likesSeen;
    private ulong _goalsReached;

    /// <summary>The show in force.</summary>
    public Show current { get; private set; } = Show.Default;

    /// <summary>Raised on the main thread when another show comes into force.</summary>
    public event Action<Show>? Changed;

    /// <summary>The room's likes as the show counts them: the relay's running total when it gives one,
    /// else the likes counted since connecting.</summary>
    public ulong roomLikes => _roomLikes;

    /// <summary>Likes toward the next like goal, from 0 to <see cref="LikeGoal.Likes"/>.</summary>
    public ulong likesTowardGoal => current.LikeGoal is { } goal ? _roomLikes % goal.Likes : 0;

    protected override void OnFirstFrame()
    {
        var client = SharedLiveClient.Get(Scene);
        client.LikeReceived += OnLike;
        client.ChatReceived += OnChat;
        client.ConnectionOpened += OnOpened;
        likeGoalOn = Defaults.likeGoalValue();
        // The file is first read once the first frame is on the screen: a first start writes the
        // default show there and waits for the disk, which the first picture need not wait for.
        _watchPending = filePath != null;
    }

    // Whether the show file is still to be read for the first time.
    private bool _watchPending;

    /// <summary>Follows the show file at <paramref name="path"/>, writing the default show there first
    /// when there is none, and reads it now.</summary>
    public void watch(string path)
    {
        filePath = path;
        _file = new WatchedFile(path);
        try
        {
            if (_file.CreateIfMissing(Show.DefaultJson)) Scene.Log.Info($"show: wrote the default show to {filePath}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Warning($"show: could not write the default show to {filePath} ({e.Message}); the default show goes on");
        }
        Look();
    }

    protected override void OnDestroyed()
    {
        if (!SharedLiveClient.Exists) return;
        var client = SharedLiveClient.Get(Scene);
        client.LikeReceived -= OnLike;
        client.ChatReceived -= OnChat;
        client.ConnectionOpened -= OnOpened;
    }

    public void OnFrame()
    {
        if (_watchPending && Scene.Clock.FramesShown > 0)
        {
            _watchPending = false;
            if (_file is null && filePath is { } path) watch(path);
            return;
        }
        if (_file is null) return;
        _sinceLook += Scene.Clock.UnscaledDeltaTime;
        if (_sinceLook < lookEverySeconds) return;
        _sinceLook = 0;
        Look();
    }

    /// <summary>Puts <paramref name="show"/> in force (the file's reader, and tests).</summary>
    public void use(Show show)
    {
        ArgumentNullException.ThrowIfNull(show);
        for (int i = 0; i < show.RuleCount; i++) show.RuleAt(i).Trigger.StartFrom(_roomLikes);
        current = show;
        heartEmitter.maxQueuedEffects = show.MaxQueuedEffects;
        heartEmitter.effects.Resize(show.MaxQueuedEffects);
        _goalsReached = show.LikeGoal is { } goal ? _roomLikes / goal.Likes : 0;
        Changed?.Invoke(show);
    }

    /// <summary>Fires rule <paramref name="index"/> once, as the viewer "Test viewer" would, with or
    /// without a relay: one unit of a gift rule (shown in the toasts), one firing of any other.</summary>
    public void test(int index)
    {
        if ((uint)index >= (uint)current.Rules.Count) return;
        var rule = current.Rules[index];
        Scene.Log.Info($"show: testing rule {index + 1}: {rule.Trigger.Describe()} → {ShowEffects.NameOf(rule.Effect)}");
        if (rule.Trigger.Reads == ViewerEventKind.Gift)
            heartEmitter.reportGiftUnits(new GiftReport(new object(), new LiveUser("", TestViewer), rule.Trigger.Describe(), 1, 0, rule, Test: true));
        heartEmitter.produce(rule, 1);
    }

    private void Look()
    {
        byte[]? bytes;
        try { bytes = _file!.ReadIfChanged(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Warning($"show: {filePath} could not be read ({e.Message}); the last good show goes on");
            return;
        }
        if (bytes is null) return;
        Show show;
        try { show = Show.Parse(bytes); }
        catch (ShowFileException e)
        {
            Scene.Log.Warning($"show: {filePath}{GameLogLines.ShowDoesNotRead}{e.Message}); {_file!.KeepAside(bytes)}; the last good show goes on");
            return;
        }
        use(show);
        Scene.Log.Info(string.Create(CultureInfo.InvariantCulture, $"show: {show.Rules.Count}{GameLogLines.ShowInForce}{filePath}"));
    }

    private void OnOpened(object? sender, bool connected)
    {
        _likesSeen = false;
        _countedLikes = 0;
    }

    private void OnLike(object? sender, LiveLike like)
    {
        if (IsDestroyed) return;
        _countedLikes += like.Count;
        ulong total = like.TotalCount > 0 ? like.TotalCount : _countedLikes;
        if (!_likesSeen)
        {
            // The room's count before this connection is no one's doing here.
            _likesSeen = true;
            ulong before = total - Math.Min(total, like.Count);
            _roomLikes = before;
            for (int i = 0; i < current.RuleCount; i++) current.RuleAt(i).Trigger.StartFrom(before);
            _goalsReached = current.LikeGoal is { } g ? before / g.Likes : 0;
        }
        if (total <= _roomLikes) return;
        _roomLikes = total;
        var e = new ViewerEvent(ViewerEventKind.Likes, like.User.Key, like.User.Nickname) { Amount = like.Count, Total = total };
        for (int i = 0; i < current.RuleCount; i++)
        {
            var rule = current.RuleAt(i);
            if (rule.Trigger.Reads != ViewerEventKind.Likes) continue;
            ulong times = rule.Trigger.Times(e);
            if (times > 0 && rule.TryFire(e.ViewerId, Scene.Clock.Time)) heartEmitter.produce(rule, times);
        }
        if (current.LikeGoal is { } goal && total / goal.Likes > _goalsReached)
        {
            _goalsReached = total / goal.Likes;
            if (!likeGoalOn) return;
            Scene.Log.Info(string.Create(CultureInfo.InvariantCulture, $"show: like goal reached at {total:N0} likes: {goal.Label}"));
            var queue = heartEmitter.effects;
            for (uint i = 0; i < goal.Times; i++)
                if (!queue.TryAdd(goal.Effect, i * goalSpacingSeconds))
                {
                    queue.Drop(goal.Effect, goal.Times - i - 1);
                    break;
                }
        }
    }

    private void OnChat(object? sender, LiveChat chat)
    {
        if (IsDestroyed || chat.Comment.AsSpan().TrimStart() is not ['!', ..]) return;
        var e = new ViewerEvent(ViewerEventKind.Chat, chat.User.Key, chat.User.Nickname) { Text = chat.Comment };
        var rule = current.Match(e, out ulong times);
        if (rule is null) return;
        if (!rule.TryFire(e.ViewerId, Scene.Clock.Time))
        {
            Scene.Log.Debug($"show: {LiveText.Sanitize(rule.Trigger.Describe(), 40)} from {LiveText.Sanitize(e.ViewerId, 32)} is cooling down");
            return;
        }
        heartEmitter.produce(rule, times);
    }
}
