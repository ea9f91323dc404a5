namespace BarrelDeck.Window.Tests;

/// <summary>The live show in the real window, fed by the real rehearsal relay on a free port.</summary>
public sealed class LiveShowWindowTests
{
    // The relay plays nothing by itself: each gift is typed into its console when the game is ready
    // for it, so a busy machine that takes longer over a step never misses the next effect.
    private const string Show = "wait 3600\n";

    internal static readonly (int X, int Y) Pause = (1222, 56), LiveButton = (930, 56), HostField = (640, 293),
        ConnectButton = (545, 496), CancelButton = (825, 496), ClosePanel = (940, 156);

    [Fact]
    public void ARehearsalDrivesTheShowThroughThePanelHeartsBarbellFootballLightningLegendAndToast()
    {
        using var scratch = new ScratchFolder("barrel-deck-live-");
        string dir = scratch.Path;
        File.WriteAllText(Path.Combine(dir, "show.txt"), Show);
        string relay = Path.Combine(AppContext.BaseDirectory, "BarrelDeck.LiveRelay.dll");
        int port = FreePort();
        // The first attempt finds no relay and keeps trying ("Connecting..."); it is cancelled, the
        // relay is started, and the second attempt connects.
        using var s = GameWindow.Run(GameWindow.StartGame + $$"""
            press s
            wait_log '{{GameLogLines.DebugSpawnerHeld}}' 10
            {{GameWindow.Click(Pause.X, Pause.Y, GameLogLines.GamePaused)}}
            {{GameWindow.Click(LiveButton.X, LiveButton.Y, GameLogLines.ViewShown + "TikTokUIPanel")}}
            # Letters typed after this click reach the field it selects, in its frame or a later one.
            {{GameWindow.Click(HostField.X, HostField.Y)}}
            xdotool type --delay 40 show
            # A click in the same frame as the last letters would take the field's focus first: the
            # two are kept apart, as a player's hands keep them.
            sleep 0.5
            {{GameWindow.Click(ConnectButton.X, ConnectButton.Y, GameLogLines.StreamPanel + TikTokUIConnector.ConnectingText)}}
            wait_log '{{LogLines.LiveCouldNotConnect}}show' 20 || exit 1
            shot
            {{GameWindow.Click(CancelButton.X, CancelButton.Y, GameLogLines.StreamPanel + TikTokUIConnector.ConnectText)}}
            shot
            mkfifo "$OUT/relay.in"
            dotnet "{{relay}}" --port {{port}} --script "$OUT/show.txt" < "$OUT/relay.in" > "$OUT/relay.txt" 2>&1 &
            RELAY=$!
            exec 3> "$OUT/relay.in"
            trap 'exec 3>&-; kill $RELAY 2>/dev/null; kill $GAME 2>/dev/null; wait $GAME 2>/dev/null' EXIT
            # Types a command into the relay's console and waits until the relay has sent it to the game.
            gift() {
              local n=$(( $(grep -c -- "relay: $1 → 1 connection" "$OUT/relay.txt") + 1 )) i
              echo "$1" >&3
              for i in $(seq 1 1000); do [ "$(grep -c -- "relay: $1 → 1 connection" "$OUT/relay.txt")" -ge $n ] && return 0; sleep 0.02; done
              echo "the relay did not send '$1'"; cat "$OUT/relay.txt"; exit 1
            }
            crawl() { key_then y '{{GameLogLines.DebugTimeScale}}0.05' 6 || exit 91; }
            full_speed() { key_then y '{{GameLogLines.DebugTimeScale}}1' 6 || exit 91; }
            for i in $(seq 1 300); do grep -q 'listening on' "$OUT/relay.txt" && break; sleep 0.1; done
            grep -q 'listening on' "$OUT/relay.txt" || { echo "the relay did not start"; cat "$OUT/relay.txt"; exit 1; }
            {{GameWindow.Click(ConnectButton.X, ConnectButton.Y, GameLogLines.StreamPanel + TikTokUIConnector.DisconnectText)}}
            wait_log '{{LogLines.LiveConnected}}show' 20 || exit 1
            shot
            {{GameWindow.Click(ClosePanel.X, ClosePanel.Y, GameLogLines.ViewHidden + "TikTokUIPanel")}}
            {{GameWindow.Click(Pause.X, Pause.Y, GameLogLines.GameResumed)}}
            shot
            gift weights
            # The barbell's whistle sounds two seconds before it falls: the counter as it was, then
            # pictures while it falls, until it hits, and one after.
            wait_log '{{LogLines.SoundStarted}}falling_barbell' 20 || exit 1
            shot
            wait_log '{{GameLogLines.LiveBarbellFalls}}' 20 || exit 1
            for i in $(seq 1 30); do grep -q '{{GameLogLines.Health}}2' "$LOG" && break; shot; done
            wait_log '{{GameLogLines.Health}}2' 20 || exit 1
            shot
            AFTER_HIT=$(last_shot)
            echo "after the hit: $AFTER_HIT"
            # The football, in slow motion from before it is thrown: thrown from above the view; then,
            # once the game says a ball is over the field, pictures until one shows it there.
            speed 0.25
            gift "football 2"
            wait_log '{{LogLines.SoundStarted}}football' 20 || exit 1
            shot
            echo "thrown: $(last_shot)"
            wait_football '{{Football.Entering}}' 20 || exit 1
            for i in $(seq 1 60); do
              shot
              grep '{{GameLogLines.DebugScreenshotAccount}}' "$LOG" | tail -1 | grep -o '(-\{0,1\}[0-9.]*, -\{0,1\}[0-9.]*)' | tr -d '(),' \
                | awk '{{Football.InView}} { seen = 1 } END { exit !seen }' && break
            done
            FOOTBALL=$(last_shot)
            echo "football: $FOOTBALL"
            # The strike at a twentieth of the speed: its bolt lives a quarter second of game time, five
            # seconds here, so it is still up when the picture is taken however slow the machine.
            crawl
            gift lightning
            wait_log '{{LogLines.SoundStarted}}lighting' 30 || exit 1
            shot
            full_speed
            # The hearts, once the likes have brought them into the sky.
            gift "like 60"
            wait_new "$FOOTBALL" 720x400+280+110 '>150' '<100' '<110' 1600 15
            shot
            """, dir, "--debug-keys", new Dictionary<string, string?>
        {
            ["BARREL_DECK_RELAY"] = $"ws://127.0.0.1:{port}/live?host={{host}}",
        });
        Assert.True(s.ExitCode == 0, s.Output + s.Log);
        List<string> shots = [.. s.Screenshots()];
        Assert.True(shots.Count >= 10, $"expected ten screenshots or more, got {shots.Count}:\n{s.Log}");
        string Marked(string what) => System.Text.RegularExpressions.Regex.Match(s.Output, $"{what}: (.+\\.png)").Groups[1].Value.Trim();
        var (afterHit, thrown, football) = (Marked("after the hit"), Marked("thrown"), Marked("football"));
        var (connecting, idle, connected, playing, beforeHit, strike, hearts) =
            (shots[0], shots[1], shots[2], shots[3], shots[4], shots[^2], shots[^1]);
        // The pictures taken while the barbell fell (none when it hit at once).
        var falling = shots.Skip(5).Take(shots.IndexOf(afterHit) - 5).ToList();

        // The panel's three labels in turn: each caption differs from the others, and the cancel button
        // is pressable (not dimmed) only while the attempt is under way.
        static GameWindow.Region Caption(string png) => new(png, 390, 470, 310, 52);
        static GameWindow.Region Cancel(string png) => new(png, 750, 462, 150, 64);
        Assert.True(Caption(connecting).CountDifferent(Caption(idle)) > 300, "Connecting... and Connect to stream look alike");
        Assert.True(Caption(idle).CountDifferent(Caption(connected)) > 300, "Connect to stream and Disconnect look alike");
        Assert.True(Caption(connecting).CountDifferent(Caption(connected)) > 300, "Connecting... and Disconnect look alike");
        Assert.True(Cancel(connecting).CountDifferent(Cancel(idle), 30) > 500, "the cancel button looks the same pressable and not");
        Assert.True(Cancel(idle).CountDifferent(Cancel(connected), 30) < 100, "the cancel button is not dimmed alike when idle and connected");
        Assert.Contains(LogLines.LiveConnected + "show", s.Log, StringComparison.Ordinal);
        Assert.Contains("client 1: following \"show\"", File.ReadAllText(Path.Combine(dir, "relay.txt")), StringComparison.Ordinal);

        // The legend shows once connected, left of the field.
        var legendBefore = new GameWindow.Region(beforeHit, 12, 150, 184, 220);
        Assert.True(legendBefore.CountDifferent(new GameWindow.Region(idle, 12, 150, 184, 220)) > 2000, "no legend while connected");

        // The barbell falls through the column over the hero and the health counter drops.
        var column = new GameWindow.Region(beforeHit, 560, 140, 160, 430);
        Assert.True(falling.Append(afterHit).Max(p => new GameWindow.Region(p, 560, 140, 160, 430).CountDifferent(column)) > 1500, "no barbell over the hero");
        // By the football's time at the latest (the machine may be slow), the hit has lowered the health counter.
        Assert.True(new GameWindow.Region(football, 90, 20, 90, 64).CountDifferent(new GameWindow.Region(beforeHit, 90, 20, 90, 64)) > 150, "the health counter did not change");
        // Its toast stands beside the health counter, above the field, from the gift on (pictured as
        // the whistle sounds: the toast's four seconds may be over by the fall on a busy machine).
        Assert.True(new GameWindow.Region(beforeHit, 162, 12, 340, 30).CountDifferent(new GameWindow.Region(playing, 162, 12, 340, 30)) > 1500, "no toast for the barbell");

        // A football in the air over the field, where the game says it was in that frame (the picture
        // as it was thrown, from above the view, had none there).
        Assert.True(s.Log.IndexOf(football, StringComparison.Ordinal) < s.Log.IndexOf(LogLines.SoundStarted + "lighting", StringComparison.Ordinal), "the football's picture was taken once the lightning had come");
        var balls = s.ScreenshotAccounts()[shots.IndexOf(football)].Balls;
        var inView = balls.Where(b => Football.IsInView(b.X, b.Y)).ToList();
        Assert.True(inView.Count > 0, $"the game has no football over the field in the picture: {string.Join(", ", balls)}");
        var (bx, by) = GameWindow.WorldToScreen(inView[0].X, inView[0].Y);
        // Pixels of the square around it that changed from the picture as it was thrown: its white
        // over the sky, its black patches and outline over a cloud (a ball is some 2,200 pixels, a
        // snowflake a handful).
        var square = new GameWindow.Region(football, bx - Football.Half, by - Football.Half, 2 * Football.Half, 2 * Football.Half);
        int ball = square.CountDifferent(new GameWindow.Region(thrown, square.X, square.Y, square.Width, square.Height));
        Assert.True(ball > 400, $"no football at ({bx}, {by}) where the game has it: {ball} pixels changed there");
        // The strike: the bolt (a white-blue line down through the sky) or the sky's flash (all of it
        // whiter) gives nearly every row of some band across the field new white-blue pixels; falling
        // snow, scattered over the width, fills far fewer rows of any one band (as between the pictures
        // before and after the barbell's hit).
        int struck = BusiestBandRows(strike, football), quiet = BusiestBandRows(afterHit, beforeHit);
        Console.WriteLine($"lightning: {struck} rows of {StrikeRows} in the busiest band, {quiet} without a strike");
        Assert.True(struck >= StrikeRows * 0.85, $"no lightning bolt or flash: {struck} of {StrikeRows} rows gained white-blue pixels in any band");
        Assert.True(quiet < StrikeRows * 0.8, $"without a strike {quiet} of {StrikeRows} rows gain white-blue pixels in a band: the check cannot tell");
        // Hearts: many new red pixels in the sky over the field, above the hero and under the HUD.
        Assert.True(NewPixels(hearts, football, 280, 110, 720, 400, p => p.R > 150 && p.G < 100 && p.B < 110) > 800, "no hearts");
    }

    /// <summary>Where a football is looked for: over the field (under the toasts, above the deck, in
    /// world units), in a square about the ball's size (0.6 units, 53 px) around where the game has it.</summary>
    internal static class Football
    {
        public const float Left = -3.5f, Right = 3.5f, Bottom = -4.5f, Top = 0.6f;
        public const int Half = 30;
        /// <summary>The same test for awk, over "X Y" lines.</summary>
        public const string InView = "$1 >= -3.5 && $1 <= 3.5 && $2 >= -4.5 && $2 <= 0.6";
        /// <summary>The top part of it, where a ball falling in is still well inside when pictured.</summary>
        public const string Entering = "$1 >= -3.5 && $1 <= 3.5 && $2 >= -1.5 && $2 <= 0.6";

        public static bool IsInView(float x, float y) => x >= Left && x <= Right && y >= Bottom && y <= Top;
    }

    internal static int FreePort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>Rows of the sky over the field (below the toasts, above the highest cell a column
    /// reaches) that any bolt from above the view crosses on its way down.</summary>
    internal const int StrikeTop = 90, StrikeRows = 100, BandWidth = 150;

    /// <summary>In the band across the field (150 px wide, at any offset) where most rows of
    /// <see cref="StrikeRows"/> gain white-blue pixels from <paramref name="then"/> to <paramref name="now"/>: how many.</summary>
    internal static int BusiestBandRows(string now, string then)
    {
        static bool WhiteBlue((int R, int G, int B) p) => p.R >= 215 && p.G >= 225 && p.B >= 240;
        var a = new GameWindow.Region(now, 280, StrikeTop, 720, StrikeRows);
        var b = new GameWindow.Region(then, 280, StrikeTop, 720, StrikeRows);
        int best = 0;
        for (int x0 = 280; x0 + BandWidth <= 1000; x0 += 25)
        {
            int rows = 0;
            for (int y = StrikeTop; y < StrikeTop + StrikeRows; y++)
                for (int x = x0; x < x0 + BandWidth; x++)
                    if (WhiteBlue(a[x, y]) && !WhiteBlue(b[x, y])) { rows++; break; }
            best = Math.Max(best, rows);
        }
        return best;
    }

    internal static int NewPixels(string now, string then, int x, int y, int width, int height, Func<(int R, int G, int B), bool> kind)
    {
        var a = new GameWindow.Region(now, x, y, width, height);
        var b = new GameWindow.Region(then, x, y, width, height);
        int n = 0;
        for (int j = y; j < y + height; j++)
            for (int i = x; i < x + width; i++)
                if (kind(a[i, j]) && !kind(b[i, j])) n++;
        return n;
    }
}
