using BarrelDeck.Game;
using BarrelDeck.Platform;

namespace BarrelDeck.Window.Tests;

/// <summary>Viewers' names in other scripts drawn in the real window's toasts, through the real
/// rehearsal relay: each name in its own font, a script no font has as a box, logged once.</summary>
public sealed class ViewerNamesWindowTests
{
    // Four gifts of one kind at once, from viewers whose names are all that tells their toasts apart;
    // the last one's name is a single narrow letter, to hold the others' ink against.
    private const string Show = """
        wait 3
        single xiaoming=小明 Rose
        single maryam=مريم Rose
        single rana=রানা Rose
        single i=I Rose
        wait 120
        """;

    private static readonly (int X, int Y) Pause = (1222, 56), LiveButton = (930, 56), HostField = (640, 293),
        ConnectButton = (545, 496), ClosePanel = (940, 156);

    // The toasts' text, left of the reference canvas at 1280 × 720: one row every 36 pixels from 12.
    private const int TextLeft = 198, TextWidth = 292, RowTop = 12, RowPitch = 36, RowHeight = 30;

    [Fact]
    public void NamesInOtherScriptsDrawTheirLettersAndAMissingScriptIsBoxesAndOneLogLine()
    {
        using var scratch = new ScratchFolder("barrel-deck-names-");
        string dir = scratch.Path;
        File.WriteAllText(Path.Combine(dir, "names.txt"), Show);
        string relay = Path.Combine(AppContext.BaseDirectory, "BarrelDeck.LiveRelay.dll");
        int port = FreePort();
        using var s = GameWindow.Run(GameWindow.StartGame + $$"""
            press s
            wait_log '{{GameLogLines.DebugSpawnerHeld}}' 10
            {{GameWindow.Click(Pause.X, Pause.Y, GameLogLines.GamePaused)}}
            {{GameWindow.Click(LiveButton.X, LiveButton.Y, GameLogLines.ViewShown + "TikTokUIPanel")}}
            {{GameWindow.Click(HostField.X, HostField.Y)}}
            xdotool type --delay 40 names
            sleep 0.5
            dotnet "{{relay}}" --port {{port}} --script "$OUT/names.txt" < /dev/null > "$OUT/relay.txt" 2>&1 &
            RELAY=$!
            trap 'kill $RELAY 2>/dev/null' EXIT
            for i in $(seq 1 300); do grep -q 'listening on' "$OUT/relay.txt" && break; sleep 0.1; done
            {{GameWindow.Click(ConnectButton.X, ConnectButton.Y)}}
            wait_log '{{LogLines.LiveConnected}}names' 20 || exit 1
            {{GameWindow.Click(ClosePanel.X, ClosePanel.Y, GameLogLines.ViewHidden + "TikTokUIPanel")}}
            {{GameWindow.Click(Pause.X, Pause.Y, GameLogLines.GameResumed)}}
            # The toasts wait for their fonts, read on a worker the first time a name needs one.
            wait_log '{{LogLines.TextFontLoaded}}{{"DroidSansFallbackFull.ttf"}}' 20 || exit 1
            wait_log '{{LogLines.TextFontLoaded}}{{"NotoKufiArabic-Bold.ttf"}}' 20 || exit 1
            wait_log '{{LogLines.TextNoFont}}' 20 || exit 1
            shot
            """, dir, "--debug-keys", new Dictionary<string, string?>
        {
            ["BARREL_DECK_RELAY"] = $"ws://127.0.0.1:{port}/live?host={{host}}",
        });
        Assert.True(s.ExitCode == 0, s.Output + s.Log);
        var missing = s.Log.Split('\n').Where(l => l.Contains(LogLines.TextNoFont, StringComparison.Ordinal)).ToList();
        Assert.Contains("'Beng'", Assert.Single(missing), StringComparison.Ordinal);

        // Every toast reads "NAME sent 1 × Rose", the newest on top: the Latin "I" first, then the
        // boxes, the Arabic and the Chinese name. The same words end each line, so a name as much wider
        // than the "I" as its line ends further right must have ink of its own in that much of the
        // line's start: a name drawn blank (or not at all) has none.
        string shot = s.Screenshots()[^1];
        var rows = Enumerable.Range(0, 4).Select(i => White(shot, RowTop + i * RowPitch)).ToList();
        var ends = rows.Select(r => Enumerable.Range(0, TextWidth).LastOrDefault(x => Column(r, x) > 0)).ToList();
        var inks = Enumerable.Range(0, 4).Select(i => Enumerable.Range(0, Math.Max(0, ends[i] - ends[0])).Sum(x => Column(rows[i], x))).ToList();
        string seen = $"newest toast first: lines end at {string.Join(", ", ends)}, names' own ink {string.Join(", ", inks)} ({shot})";
        Assert.True(ends[0] > 100, $"no text in the newest toast; {seen}");
        for (int i = 1; i < 4; i++)
        {
            Assert.True(ends[i] - ends[0] > 10, $"toast {i}'s name is hardly wider than an I; {seen}");
            Assert.True(inks[i] > 20, $"toast {i}'s name has no ink; {seen}");
        }
    }

    private static int Column(bool[] row, int x)
    {
        int n = 0;
        for (int y = 0; y < RowHeight; y++) if (row[y * TextWidth + x]) n++;
        return n;
    }

    /// <summary>Which pixels of a toast's text row are white (the text; the dark toast behind it and
    /// what shows through it are not).</summary>
    private static bool[] White(string png, int top)
    {
        var region = new GameWindow.Region(png, TextLeft, top, TextWidth, RowHeight);
        var white = new bool[TextWidth * RowHeight];
        for (int y = 0; y < RowHeight; y++)
            for (int x = 0; x < TextWidth; x++)
            {
                var (r, g, b) = region[TextLeft + x, top + y];
                white[y * TextWidth + x] = r > 180 && g > 180 && b > 180;
            }
        return white;
    }

    private static int FreePort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
