/*
 * Plays one scripted session of the game against a relay started on the same machine, then judges
 * it from the screenshots and the log. The script pauses the game, follows the live show and the
 * chat channel in the panel, resumes, and writes a cheer, a chat command and a raid to the relay's
 * input one after another. It waits for log lines between steps, so pictures are tied to events
 * rather than to fixed delays. The assertions pick screenshots by position, so adding, dropping or
 * moving a shot in the script means changing the indexes too.
 */
namespace BarrelDeck.Window.Tests;

/// <summary>The real game following the rehearsal relay and its Twitch-like chat at once, on a free
/// port: events typed into the relay's console act by the default show.</summary>
public sealed class TwitchShowWindowTests
{
    /// <summary>
    /// Window coordinates handed to the script's clicks. Pause is used twice, to pause before the
    /// panel is opened and to resume after it is closed.
    /// </summary>
    private static readonly (int X, int Y) Pause = (1222, 56), LiveButton = (930, 56), HostField = (640, 293),
        ConnectButton = (545, 496), ClosePanel = (940, 156), ChannelField = (500, 636), FollowButton = (812, 636);

    [Fact]
    public void ACheerDropsABarbellACommandStrikesLightningAndARaidFreezesTimeBesideTheBroadcast()
    {
        // Declared before the session, so it is disposed after it: the folder is deleted only once
        // the session has been disposed.
        using var scratch = new ScratchFolder("barrel-deck-twitch-");
        string dir = scratch.Path;
        // The script given to the relay holds only a wait; the three events come from the lines
        // echoed to descriptor 3.
        File.WriteAllText(Path.Combine(dir, "show.txt"), "wait 600\n");
        string relay = Path.Combine(AppContext.BaseDirectory, "BarrelDeck.LiveRelay.dll");
        // One port serves the relay's own option and both addresses in the game's environment, so
        // the three must stay the same.
        int port = LiveShowWindowTests.FreePort();
        // The relay's input is a named pipe. Descriptor 3 holds its writing end open until the
        // exit trap, because the relay would otherwise read end of input after the first echo. The
        // doubled braces in the relay address leave a literal {host} in it.
        using var s = GameWindow.Run(GameWindow.StartGame + $$"""
            press s
            wait_log '{{GameLogLines.DebugSpawnerHeld}}' 10
            mkfifo "$OUT/relay.in"
            dotnet "{{relay}}" --port {{port}} --script "$OUT/show.txt" --twitch-quiet < "$OUT/relay.in" > "$OUT/relay.txt" 2>&1 &
            RELAY=$!
            exec 3> "$OUT/relay.in"
            trap 'exec 3>&-; kill $RELAY 2>/dev/null; kill $GAME 2>/dev/null; wait $GAME 2>/dev/null' EXIT
            for i in $(seq 1 300); do grep -q 'Twitch-like chat on' "$OUT/relay.txt" && break; sleep 0.1; done
            grep -q 'Twitch-like chat on' "$OUT/relay.txt" || { echo "the relay did not start"; cat "$OUT/relay.txt"; exit 1; }
            {{GameWindow.Click(Pause.X, Pause.Y, GameLogLines.GamePaused)}}
            {{GameWindow.Click(LiveButton.X, LiveButton.Y, GameLogLines.ViewShown + "TikTokUIPanel")}}
            {{GameWindow.Click(HostField.X, HostField.Y)}}
            xdotool type --delay 40 show
            sleep 0.5
            {{GameWindow.Click(ConnectButton.X, ConnectButton.Y, GameLogLines.StreamPanel + TikTokUIConnector.DisconnectText)}}
            wait_log '{{LogLines.LiveConnected}}show' 20 || exit 1
            {{GameWindow.Click(ChannelField.X, ChannelField.Y)}}
            xdotool type --delay 40 streamer
            sleep 0.5
            {{GameWindow.Click(FollowButton.X, FollowButton.Y, GameLogLines.StreamPanel + TwitchUIConnector.LeaveText)}}
            wait_log '{{LogLines.TwitchFollowing}}streamer' 20 || exit 1
            shot
            {{GameWindow.Click(ClosePanel.X, ClosePanel.Y, GameLogLines.ViewHidden + "TikTokUIPanel")}}
            {{GameWindow.Click(Pause.X, Pause.Y, GameLogLines.GameResumed)}}
            shot
            # The cheer's barbell: its whistle, then pictures while it falls, until it hits.
            echo "cheer 100" >&3
            wait_log '{{LogLines.SoundStarted}}falling_barbell' 20 || exit 1
            shot
            wait_log '{{GameLogLines.LiveBarbellFalls}}' 20 || exit 1
            for i in $(seq 1 6); do shot; done
            # The command's strike at a twentieth of the speed, so its quarter-second bolt (five seconds
            # here) and the flash are still up when grabbed however slow the machine.
            key_then y '{{GameLogLines.DebugTimeScale}}0.05' 6 || exit 91
            echo "say !bolt" >&3
            wait_log '{{LogLines.SoundStarted}}lighting' 30 || exit 1
            shot
            key_then y '{{GameLogLines.DebugTimeScale}}1' 6 || exit 91
            wait_log '{{GameLogLines.DebugBoltFaded}}' 20 || exit 1
            echo "raid 50" >&3
            wait_log '{{GameLogLines.TwitchShowEvent}}raid from rehearsal_raider (50) → freeze time' 20 || exit 1
            sleep 1
            shot
            """, dir, "--debug-keys", new Dictionary<string, string?>
        {
            ["BARREL_DECK_RELAY"] = $"ws://127.0.0.1:{port}/live?host={{host}}",
            ["BARREL_DECK_TWITCH_CHAT"] = $"ws://127.0.0.1:{port}/twitch",
        });
        Assert.True(s.ExitCode == 0, s.Output + s.Log);
        var shots = s.Screenshots();
        // Three pictures up to the whistle, six of the fall, then the strike and the raid: 3 + 6 +
        // 2 = 11.
        Assert.True(shots.Count >= 11, $"expected eleven screenshots, got {shots.Count}:\n{s.Log}");
        var (panel, playing, whistle, strike, raid) = (shots[0], shots[1], shots[2], shots[^2], shots[^1]);
        // Leaves out the first three and the last two; with eleven shots that is indexes 3 to 8.
        var falling = shots.Skip(3).Take(shots.Count - 5).ToList();

        // The panel with both sources followed: the strip's state line differs from the game's picture under it.
        Assert.True(new GameWindow.Region(panel, 350, 660, 560, 24).CountDifferent(new GameWindow.Region(playing, 350, 660, 560, 24)) > 1000, "no Twitch strip under the panel");
        Assert.Contains(GameLogLines.TwitchShowEvent + "cheer from rehearsal_viewer (100) → barbell", s.Log, StringComparison.Ordinal);
        // The barbell falls through the column over the hero.
        var column = new GameWindow.Region(whistle, 560, 140, 160, 430);
        // One picture of the fall showing enough change is enough, as the barbell may be outside
        // the column in the others. The whistle picture is the baseline because it is taken before
        // the script waits for the fall.
        Assert.True(falling.Max(p => new GameWindow.Region(p, 560, 140, 160, 430).CountDifferent(column)) > 1500, "no barbell over the hero");
        // Its toast stands beside the health counter, above the field.
        Assert.True(new GameWindow.Region(whistle, 196, 12, 340, 30).CountDifferent(new GameWindow.Region(playing, 196, 12, 340, 30)) > 1500, "no toast for the cheer");
        // The strike: nearly every row of some band across the sky gains white-blue pixels.
        int struck = LiveShowWindowTests.BusiestBandRows(strike, whistle);
        Assert.True(struck >= LiveShowWindowTests.StrikeRows * 0.85, $"no lightning: {struck} of {LiveShowWindowTests.StrikeRows} rows gained white-blue pixels in any band");
        // The freeze: frost along the bottom of the window, where the deck was plain.
        static int Frost(string png)
        {
            // The bottom 30 rows, 1280 × 30 = 38,400 pixels. The region is indexed by window
            // coordinates, so the loop below starts at 690, not 0.
            var r = new GameWindow.Region(png, 0, 690, 1280, 30);
            int n = 0;
            for (int y = 690; y < 720; y++)
                for (int x = 0; x < 1280; x++)
                    if (r[x, y] is { R: > 200, G: > 205, B: > 210 }) n++;
            return n;
        }
        int frost = Frost(raid), before = Frost(playing);
        // Both halves are needed: over 5,000 icy pixels (about 13% of the strip) after the raid,
        // and under 2,000 (about 5%) in play, so that a strip already pale before the raid cannot
        // pass as frost.
        Assert.True(frost > 5000 && before < 2000, $"no frost after the raid: {frost} icy pixels along the bottom, {before} before");
    }
}
