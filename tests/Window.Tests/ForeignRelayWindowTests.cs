using BarrelDeck.Platform.Tests.Live;
using static BarrelDeck.Window.Tests.LiveShowWindowTests;

namespace BarrelDeck.Window.Tests;

/// <summary>The real game in a window, fed by relays of other makes on a bare socket: one in the form
/// of the desktop gift relays (the envelope with the sender flat in the data, no subscribe), one that
/// waits for a subscribe message. Hearts, a barbell, a football and lightning in the pictures, and
/// the show file edited while the game runs.</summary>
public sealed class ForeignRelayWindowTests
{
    /// <summary>The event's name as the envelope gives it, or as an automation bridge's server names
    /// it: an object of its source and its type.</summary>
    private static string Named(string @event, bool bridge) =>
        bridge ? $$$"""{"source":"TikTok","type":"{{{char.ToUpperInvariant(@event[0]) + @event[1..]}}}"}""" : $"\"{@event}\"";

    private static string Like(string user, int count, int total, bool bridge = false) =>
        $$$"""send {"event":{{{Named("like", bridge)}}},"data":{"likeCount":{{{count}}},"totalLikeCount":{{{total}}},"uniqueId":"{{{user}}}","nickname":"{{{user}}}","userId":"{{{user.Length}}}001"}}""";

    private static string Gift(string user, string name, int id, int count, bool end, bool bridge = false) =>
        $$$"""send {"event":{{{Named("gift", bridge)}}},"data":{"giftId":{{{id}}},"giftName":"{{{name}}}","repeatCount":{{{count}}},"repeatEnd":{{{(end ? "true" : "false")}}},"giftType":1,"diamondCount":1,"uniqueId":"{{{user}}}","nickname":"{{{user}}}","userId":"{{{user.Length}}}002"}}""";

    /// <summary>Connects through the stream panel during a paused game, closes it and resumes.</summary>
    private static string ConnectSteps(string host) => $$"""
        press s
        wait_log '{{GameLogLines.DebugSpawnerHeld}}' 10
        {{GameWindow.Click(Pause.X, Pause.Y, GameLogLines.GamePaused)}}
        {{GameWindow.Click(LiveButton.X, LiveButton.Y, GameLogLines.ViewShown + "TikTokUIPanel")}}
        {{GameWindow.Click(HostField.X, HostField.Y)}}
        xdotool type --delay 40 {{host}}
        sleep 0.5
        {{GameWindow.Click(ConnectButton.X, ConnectButton.Y, GameLogLines.StreamPanel + TikTokUIConnector.DisconnectText)}}
        wait_log '{{LogLines.LiveConnected}}{{host}}' 20 || exit 1
        shot
        {{GameWindow.Click(ClosePanel.X, ClosePanel.Y, GameLogLines.ViewHidden + "TikTokUIPanel")}}
        {{GameWindow.Click(Pause.X, Pause.Y, GameLogLines.GameResumed)}}
        shot
        """;

    /// <summary>After the connection: each go-file lets the relay send the next effect; each effect is
    /// photographed (the football and the strike in slow motion, so a slow grab still finds them).</summary>
    private static readonly string EffectSteps = $$"""
        touch "$OUT/go-barbell"
        wait_log '{{LogLines.SoundStarted}}falling_barbell' 20 || exit 1
        # The gift's toast, pictured as its whistle sounds: it stays four seconds, which the fall two
        # seconds of game time later may outlast on a busy machine.
        shot
        echo "toast: $(last_shot)"
        wait_log '{{GameLogLines.LiveBarbellFalls}}' 20 || exit 1
        sleep 0.3
        shot
        # The barbell lands on the hero before the football comes, so its fall is not taken for the ball.
        wait_log '{{GameLogLines.Health}}2' 20 || exit 1
        speed 0.25
        touch "$OUT/go-football"
        wait_log '{{LogLines.SoundStarted}}football' 20 || exit 1
        shot
        echo "thrown: $(last_shot)"
        # Once the game says a ball has come below the counters, the next picture finds it still over the field.
        wait_football '{{BelowTheHudEntering}}' 20 || exit 1
        for i in $(seq 1 60); do
          shot
          grep '{{GameLogLines.DebugScreenshotAccount}}' "$LOG" | tail -1 | grep -o '(-\{0,1\}[0-9.]*, -\{0,1\}[0-9.]*)' | tr -d '(),' \
            | awk '{{BelowTheHud}} { seen = 1 } END { exit !seen }' && break
        done
        echo "football: $(last_shot)"
        # The strike at a twentieth of the speed: its quarter-second bolt (five seconds here) and the
        # flash are still up when grabbed however slow the machine.
        key_then y '{{GameLogLines.DebugTimeScale}}0.05' 6 || exit 91
        touch "$OUT/go-lightning"
        wait_log '{{LogLines.SoundStarted}}lighting' 30 || exit 1
        shot
        key_then y '{{GameLogLines.DebugTimeScale}}1' 6 || exit 91
        sleep 1
        shot
        """;

    /// <summary>A football over the field and below the HUD's counters (which the ball, thrown in from
    /// above the middle, passes behind), in world units, for the script's awk.</summary>
    private const float BelowTheHudTop = -0.5f;
    private const string BelowTheHud = "$1 >= -3.5 && $1 <= 3.5 && $2 >= -4.5 && $2 <= -0.5";
    private const string BelowTheHudEntering = "$1 >= -3.5 && $1 <= 3.5 && $2 >= -2.2 && $2 <= -0.5";

    private static string[] EffectMessages(string dir, bool bridge = false) =>
    [
        $"await {dir}/go-barbell",
        Like("fan1", 15, 115, bridge), Like("fan2", 15, 130, bridge), Like("fan3", 15, 145, bridge), Like("fan1", 15, 160, bridge),
        Gift("mia", "Weights", 5760, 1, end: false, bridge), Gift("mia", "Weights", 5760, 1, end: true, bridge),
        $"await {dir}/go-football",
        Gift("bob", "Football", 6000, 1, end: true, bridge),
        $"await {dir}/go-lightning",
        Gift("zed", "Lightning Bolt ", 6100, 1, end: true, bridge),
        Like("fan1", 15, 175, bridge), Like("fan2", 15, 190, bridge), Like("fan3", 15, 205, bridge), Like("fan4", 15, 220, bridge),
    ];

    /// <summary>What an automation bridge's WebSocket server says besides events: its greeting and
    /// its answer to the subscribe request.</summary>
    private const string BridgeHello = """send {"timeStamp":"2027-01-03T01:50:00.0000000+00:00","request":"Hello","info":{"instanceId":"9c3f6d2e","name":"Streamer.bot","os":"windows","version":"0.2.6","source":"websocketServer"}}""";
    private const string BridgeSubscribe = """{"request":"Subscribe","id":"barrel-deck","events":{"TikTok":["Gift","Like","Chat","Follow"]}}""";
    private const string BridgeAnswer = """send {"id":"barrel-deck","events":{"TikTok":["Gift","Like","Chat","Follow"]},"status":"ok"}""";

    [Fact]
    public async Task AGiftRelayOfTheDesktopFormDrivesTheShowAndAnEditedShowFileChangesTheNextGift()
    {
        using var scratch = new ScratchFolder("barrel-deck-foreign-");
        string dir = scratch.Path;
        await using var relay = new RawRelay([.. EffectMessages(dir),
            $"await {dir}/go-edited", Gift("amy", "Weights", 5760, 1, end: true), "wait 120"]);
        using var s = GameWindow.Run(GameWindow.StartGame + ConnectSteps("desk") + "\n" + EffectSteps + "\n" + $$"""
            # Weights → lightning in the show file while the game runs; the next Weights strikes.
            sed -i 's/"do": "barbell"/"do": "lightning"/' "$OUT/config/show.json"
            wait_count '{{GameLogLines.ShowInForce}}' 2 20 || exit 1
            key_then y '{{GameLogLines.DebugTimeScale}}0.05' 6 || exit 91
            touch "$OUT/go-edited"
            wait_count '{{LogLines.SoundStarted}}lighting' 2 30 || exit 1
            shot
            key_then y '{{GameLogLines.DebugTimeScale}}1' 6 || exit 91
            sleep 3
            """, dir, "--debug-keys", new Dictionary<string, string?>
        {
            // The desktop gift relays' socket takes no host and no path; this one is on a free port.
            ["BARREL_DECK_RELAY"] = $"ws://127.0.0.1:{relay.Port}/",
        });
        Assert.True(s.ExitCode == 0, s.Output + s.Log);
        Assert.Equal(1, Count(s.Log, LogLines.SoundStarted + "falling_barbell"));
        Assert.Equal(1, Count(s.Log, LogLines.SoundStarted + "football"));
        Assert.Equal(2, Count(s.Log, LogLines.SoundStarted + "lighting"));
        Assert.Empty(relay.Received); // no subscribe
        AssertEffectsPictured(s, extra: 1);
    }

    /// <summary>A bridge that takes the host in its subscribe message, and an automation bridge's
    /// WebSocket server, which greets, answers the subscribe request and names each event by its
    /// source and type: the custom source's address and message are all either needs.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ARelayThatWaitsForASubscribeMessageGetsItFromTheCustomSourceAndDrivesTheShow(bool automationBridge)
    {
        using var scratch = new ScratchFolder("barrel-deck-subscribe-");
        string dir = scratch.Path;
        var (path, subscribe, sent) = automationBridge
            ? ("/", BridgeSubscribe, BridgeSubscribe)
            : ("/bridge?uniqueId={host}", """{"action":"subscribe","uniqueId":"{host}"}""", """{"action":"subscribe","uniqueId":"bridge"}""");
        await using var relay = new RawRelay(automationBridge
            ? [BridgeHello, "expect 5", BridgeAnswer, .. EffectMessages(dir, bridge: true), "wait 120"]
            : ["expect 5", .. EffectMessages(dir), "wait 120"]);
        Directory.CreateDirectory(Path.Combine(dir, "config"));
        // The custom source with its message, as the show view stores them.
        File.WriteAllText(Path.Combine(dir, "config", "preferences.json"), System.Text.Json.JsonSerializer.Serialize(new
        {
            version = 1,
            values = new Dictionary<string, object>
            {
                ["liveRelayPreset"] = new { type = "string", value = "custom" },
                ["liveRelayAddress"] = new { type = "string", value = $"ws://127.0.0.1:{relay.Port}{path}" },
                ["liveRelaySubscribe"] = new { type = "string", value = subscribe },
            },
        }));
        using var s = GameWindow.Run(GameWindow.StartGame + ConnectSteps("bridge") + "\n" + EffectSteps, dir, "--debug-keys",
            new Dictionary<string, string?> { ["BARREL_DECK_RELAY"] = null });
        Assert.True(s.ExitCode == 0, s.Output + s.Log);
        Assert.Equal(sent, Assert.Single(relay.Received));
        Assert.Equal(0, Count(s.Log, "live: skipped a message")); // the greeting and the answer are no events, and no faults
        Assert.Equal(1, Count(s.Log, LogLines.SoundStarted + "falling_barbell"));
        Assert.Equal(1, Count(s.Log, LogLines.SoundStarted + "lighting"));
        AssertEffectsPictured(s, extra: 0);
    }

    /// <summary>The pictures: connected, playing, the gift's toast, the barbell, the football, the
    /// strike, the hearts (and any after).</summary>
    private static void AssertEffectsPictured(GameWindow.Session s, int extra)
    {
        List<string> shots = [.. s.Screenshots()];
        string Marked(string what) => System.Text.RegularExpressions.Regex.Match(s.Output, $"{what}: (.+\\.png)").Groups[1].Value.Trim();
        var (toast, thrown, football) = (Marked("toast"), Marked("thrown"), Marked("football"));
        int after = shots.IndexOf(football);
        Assert.True(shots.IndexOf(toast) == 2 && after >= 4 && shots.Count >= after + 3 + extra, $"expected the toast's picture third, the football's and {2 + extra} after it, got {shots.Count}");
        var (playing, barbell, strike, hearts) = (shots[1], shots[3], shots[after + 1], shots[after + 2]);
        Assert.True(new GameWindow.Region(toast, 196, 12, 340, 30).CountDifferent(new GameWindow.Region(playing, 196, 12, 340, 30)) > 1500, "no toast for the barbell");
        Assert.True(new GameWindow.Region(barbell, 280, 60, 720, 500).CountDifferent(new GameWindow.Region(playing, 280, 60, 720, 500)) > 1500, "no barbell over the field");
        // The football where the game says it was in that frame.
        var balls = s.ScreenshotAccounts()[after].Balls;
        var inView = balls.Where(b => Football.IsInView(b.X, b.Y) && b.Y <= BelowTheHudTop).ToList();
        Assert.True(inView.Count > 0, $"the game has no football over the field in the picture: {string.Join(", ", balls)}");
        var (bx, by) = GameWindow.WorldToScreen(inView[0].X, inView[0].Y);
        // Pixels of the square around it that changed from the picture as it was thrown: its white
        // over the sky, its black patches and outline over a cloud (a ball is some 2,200 pixels, a
        // snowflake a handful).
        var square = new GameWindow.Region(football, bx - Football.Half, by - Football.Half, 2 * Football.Half, 2 * Football.Half);
        int ball = square.CountDifferent(new GameWindow.Region(thrown, square.X, square.Y, square.Width, square.Height));
        Assert.True(ball > 400, $"no football at ({bx}, {by}) where the game has it: {ball} pixels changed there");
        int struck = BusiestBandRows(strike, football);
        Assert.True(struck >= StrikeRows * 0.85, $"no lightning bolt or flash: {struck} of {StrikeRows} rows");
        Assert.True(NewPixels(hearts, playing, 280, 110, 720, 400, p => p.R > 150 && p.G < 100 && p.B < 110) > 800, "no hearts");
        if (extra > 0) Assert.True(BusiestBandRows(shots[after + 3], hearts) >= StrikeRows * 0.85, "the edited show's Weights struck no lightning");
    }

    private static int Count(string log, string fragment) =>
        log.Split('\n').Count(l => l.Contains(fragment, StringComparison.Ordinal));
}
