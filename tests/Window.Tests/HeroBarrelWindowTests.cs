using System.Globalization;
using System.Text.RegularExpressions;

namespace BarrelDeck.Window.Tests;

/// <summary>The hero meeting barrels in the real window, driven by held keys. The developer keys hold
/// the spawner (S) and drop a barrel beside the hero (N) or over it (H), so only the barrel the test
/// asks for is in play.</summary>
public class HeroBarrelWindowTests
{
    private static (int X, int Y) Cell(int column, int row) => GameWindow.WorldToScreen(column - 4.5f, row - 4.8f);

    /// <summary>The game started with the developer keys, the spawner held before its first barrel and
    /// the HUD's counters at rest.
    /// <c>snap</c> is an F12 screenshot that returns once the picture is saved; <c>slow</c> and
    /// <c>fast</c> switch slow motion (a quarter of game speed) on and off, for the moves whose keys
    /// are timed: a press that a busy machine makes a little longer or later then moves the hero a
    /// quarter as far.</summary>
    private const string HeldSpawner = GameWindow.StartGame + $$"""
        hold_key() { xdotool keydown "$1"; sleep "$2"; xdotool keyup "$1"; }
        slow() { speed 0.25; }
        fast() { speed 1; }
        snap() { shot; }
        key_then s '{{GameLogLines.DebugSpawnerHeld}}' 5 || exit 91

        """ + GameWindow.HudStill;

    private static GameWindow.Session Play(string steps)
    {
        var s = GameWindow.Run(HeldSpawner + steps, arguments: "--debug-keys");
        Assert.True(s.ExitCode == 0, s.Output + s.Log);
        Assert.True(s.Log.Contains(GameLogLines.DebugSpawnerHeld + "; 0 barrels in the grid", StringComparison.Ordinal), "a barrel was spawned before the spawner was held:\n" + s.Log);
        return s;
    }

    private static int Column(GameWindow.Session s, string key)
    {
        var m = Regex.Match(s.Log, $@"{Regex.Escape(GameLogLines.DebugKey(key) + GameLogLines.BarrelDropped)}(\d)");
        Assert.True(m.Success, $"no barrel from {key}:\n{s.Log}");
        return int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>True when a cell's centre shows something other than it does on the empty field (the
    /// median of a small square, so a snowflake passing over it is no barrel).</summary>
    private static bool Holds(string shot, string empty, int column, int row = 0)
    {
        var (x, y) = Cell(column, row);
        return GameWindow.Distance(GameWindow.MedianPixel(shot, x, y), GameWindow.MedianPixel(empty, x, y)) > 60;
    }

    private static (int X, int Y)? Hero(string png) => GameWindow.HeroBandana(png);

    /// <summary>The dark outline of the health counter's digits in the HUD's top-left corner, as a set
    /// of pixels: the sky, the sun and the snow behind the counter are never that dark.</summary>
    private static HashSet<(int X, int Y)> HealthInk(string png)
    {
        var r = new GameWindow.Region(png, 90, 14, 110, 76);
        var ink = new HashSet<(int X, int Y)>();
        for (int y = r.Y; y < r.Y + r.Height; y++)
            for (int x = r.X; x < r.X + r.Width; x++)
                if (r[x, y] is { R: < 90, G: < 90, B: < 90 }) ink.Add((x, y));
        Assert.True(ink.Count > 60, $"no health counter seen in {png}");
        return ink;
    }

    /// <summary>Edge pixels of a digit that may come and go between two pictures of the same digit.</summary>
    private const int Jitter = 8;

    /// <summary>Pixels that are ink in one of the two and not in the other.</summary>
    private static int Moved(HashSet<(int X, int Y)> a, HashSet<(int X, int Y)> b)
    {
        var d = new HashSet<(int X, int Y)>(a);
        d.SymmetricExceptWith(b);
        return d.Count;
    }

    [Fact]
    public void RunningIntoABarrelPushesItOneColumn()
    {
        // Empty field; a barrel dropped beside the hero, settled; D held in slow motion until the game
        // says the barrel is pushed (the next push would come only after half a second of pressing,
        // two seconds in slow motion), then the barrel rests again; A held until the game has the hero
        // back past x -3, out of the picture, and it stands still.
        using var s = Play($$"""
            snap
            press n
            wait_log '{{GameLogLines.DebugDropN}}{{GameLogLines.BarrelDropped}}' 5
            wait_log '{{GameLogLines.DebugDropN}}{{GameLogLines.BarrelRests}}' 20 || exit 93
            snap
            slow
            xdotool keydown d
            wait_log '{{GameLogLines.DebugDropN}}{{GameLogLines.BarrelPushed}}' 20; pushed=$?
            xdotool keyup d
            [ $pushed -eq 0 ] || exit 94
            wait_count '{{GameLogLines.DebugDropN}}{{GameLogLines.BarrelRests}}' 2 20 || exit 95
            fast
            still=$(next '{{GameLogLines.DebugHeroStill}}')
            hold_until a left -3 10 || exit 96
            wait_count '{{GameLogLines.DebugHeroStill}}' $still 10 || exit 97
            snap
            """);
        int c = Column(s, "N");
        Assert.Contains($"{GameLogLines.DebugDropN}{GameLogLines.BarrelDropped}{c}, beside the hero at x 0.00, facing right", s.Log, StringComparison.Ordinal);
        // The game's account: the barrel rested in its column, was pushed once, and rested in the next.
        var rests = Regex.Matches(s.Log, Regex.Escape(GameLogLines.DebugDropN) + @"(the barrel rests in column \d, row \d|the barrel is pushed into column \d)").Select(m => m.Groups[1].Value);
        Assert.Equal([$"{GameLogLines.BarrelRests}{c}, row 0", $"{GameLogLines.BarrelPushed}{c + 1}", $"{GameLogLines.BarrelRests}{c + 1}, row 0"], rests);
        var shots = s.Screenshots();
        Assert.True(shots.Count == 3, "expected three screenshots:\n" + s.Log);
        var (empty, before, after) = (shots[0], shots[1], shots[2]);
        Assert.True(Holds(before, empty, c) && !Holds(before, empty, c + 1), $"before: the barrel should rest in column {c} only");
        Assert.True(Holds(after, empty, c + 1), $"after: no barrel in column {c + 1}");
        Assert.False(Holds(after, empty, c), $"after: column {c} still holds the barrel");
        Assert.False(Holds(after, empty, c + 2), $"after: the barrel went on to column {c + 2}");
        Assert.True(Hero(after) is { X: < 500 }, $"the hero did not walk back out of the way: {Hero(after)}");
        // No hit: the health counter is as it was.
        Assert.True(Moved(HealthInk(after), HealthInk(empty)) <= Jitter, "the health counter changed without a hit");
    }

    [Fact]
    public void TheHeroJumpsOntoABarrelAndStaysOnIt()
    {
        // A barrel dropped beside the hero; the hero walks to the left wall while it falls, then runs
        // right and jumps 0.23 s of game time later (one xdotool call, so the two presses keep their
        // spacing), which at full speed lands it on the barrel. D is let go as Space is, so it stops up
        // there; it is seen once it stands still, and again half a second later.
        using var s = Play($$"""
            snap
            press n
            wait_log '{{GameLogLines.DebugDropN}}{{GameLogLines.BarrelDropped}}' 5
            still=$(next '{{GameLogLines.DebugHeroStill}}')
            hold_key a 1.3
            wait_log '{{GameLogLines.DebugDropN}}{{GameLogLines.BarrelRests}}' 20 || exit 93
            wait_count '{{GameLogLines.DebugHeroStill}}' $still 20 || exit 94
            snap
            slow
            still=$(next '{{GameLogLines.DebugHeroStill}}')
            xdotool keydown d sleep 0.92 keydown space sleep 0.32 keyup space keyup d
            wait_count '{{GameLogLines.DebugHeroStill}}' $still 20
            fast
            snap
            # the half second it must stay up there
            sleep 0.5
            snap
            """);
        int c = Column(s, "N");
        var shots = s.Screenshots();
        Assert.True(shots.Count == 4, "expected four screenshots:\n" + s.Log);
        var (start, before, on, later) = (shots[0], shots[1], shots[2], shots[3]);
        int jump = s.Log.IndexOf(LogLines.SoundStarted + "jump", StringComparison.Ordinal);
        Assert.True(jump > s.Log.IndexOf(GameLogLines.DebugDropN, StringComparison.Ordinal), "no jump sound after the barrel was dropped:\n" + s.Log);

        var deck = Hero(start) ?? throw new Xunit.Sdk.XunitException("the hero is not seen at the start");
        Assert.True(Holds(before, start, c), $"the barrel does not rest in column {c}");
        var up = Hero(on) ?? throw new Xunit.Sdk.XunitException("the hero is not seen after the jump");
        var still = Hero(later) ?? throw new Xunit.Sdk.XunitException("the hero is not seen at the end");
        var (barrelX, _) = Cell(c, 0);
        // Standing one barrel (a unit) above the deck, over the barrel, and still there half a second later.
        Assert.True(Math.Abs(up.X - barrelX) <= 45, $"the hero landed at x {up.X}, not on the barrel at {barrelX}");
        Assert.InRange(deck.Y - up.Y, GameWindow.PixelsPerUnit - 12, GameWindow.PixelsPerUnit + 12);
        Assert.True(Math.Abs(still.X - up.X) <= 6 && Math.Abs(still.Y - up.Y) <= 4, $"the hero did not stay on the barrel: {up} then {still}");
        Assert.True(Holds(later, start, c), "the barrel left its column");
        Assert.False(Holds(later, start, c + 1), "the barrel was pushed");
    }

    [Fact]
    public void ABarrelLandingOnTheHeroLowersTheHealthCounter()
    {
        // A short D press moves the hero off the line between two columns, so one column's centre is
        // within half a cell of it; the counter is read twice before the hit and twice once its pulse
        // and the bubble with the hero's cry are over. The press is made in slow motion: a key held a few hundredths of a second longer than
        // asked (a busy machine) then moves the hero a few more hundredths of a unit, not a cell.
        // The greeting's bubble, over the hero's head, is gone before the first picture, and the hero
        // stands still before the barrel is dropped over it.
        using var s = Play($$"""
            wait_log '{{LogLines.SoundStarted}}Korvan_Ahoy' 10
            wait_log '{{GameLogLines.SpeechBubbleGone}}' 20 || exit 93
            slow
            still=$(next '{{GameLogLines.DebugHeroStill}}')
            hold_key d 0.2
            wait_count '{{GameLogLines.DebugHeroStill}}' $still 20 || exit 94
            fast
            snap
            # the counter must stay as it is over these 0.4 s
            sleep 0.4
            snap
            press h
            wait_log '{{GameLogLines.DebugDropH}}{{GameLogLines.BarrelDropped}}' 5
            wait_log '{{LogLines.SoundStarted}}Korvan_\(Hurt\|Arr\)' 6
            wait_log '{{GameLogLines.HitFeedbackOver}}' 20
            wait_count '{{GameLogLines.SpeechBubbleGone}}' 2 20
            snap
            # and over these 0.5 s
            sleep 0.5
            snap
            """);
        var m = Regex.Match(s.Log, Regex.Escape(GameLogLines.DebugDropH + GameLogLines.BarrelDropped) + @"(\d), over the hero at x (-?[\d.]+)");
        Assert.True(m.Success, s.Log);
        float heroX = float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        int c = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(Math.Abs(heroX - (c - 4.5f)) < 0.45f, $"the hero at x {heroX} is not under column {c}");
        int dropped = s.Log.IndexOf(GameLogLines.DebugDropH, StringComparison.Ordinal);
        Assert.True(s.Log.IndexOf(LogLines.SoundStarted + "barrel_remove_row", dropped, StringComparison.Ordinal) > 0, "the barrel was not broken:\n" + s.Log);

        var shots = s.Screenshots();
        Assert.True(shots.Count == 4, "expected four screenshots:\n" + s.Log);
        var (before, stillBefore, after, stillAfter) = (HealthInk(shots[0]), HealthInk(shots[1]), HealthInk(shots[2]), HealthInk(shots[3]));
        // A digit redrawn in place may differ by an edge pixel or two where the sky behind it changes;
        // its pulse, 35 % larger at its peak, moves well over a hundred.
        Assert.True(Moved(stillBefore, before) <= Jitter, "the counter moved before the hit");
        Assert.True(Moved(stillAfter, after) <= Jitter, "the counter was still moving a second after the hit");
        int changed = Moved(after, before);
        Assert.True(changed > 80, $"the health counter did not change ({changed} pixels)");
        // The barrel broke on the hero's head: none rests on it, half a cell above its bandana.
        var (x, _) = Cell(c, 0);
        int overHead = GameWindow.WorldToScreen(0, -3.3f).Y;
        Assert.True(GameWindow.Distance(GameWindow.MedianPixel(shots[3], x, overHead), GameWindow.MedianPixel(shots[0], x, overHead)) <= 60, $"a barrel rests on the hero in column {c}");
    }
}
