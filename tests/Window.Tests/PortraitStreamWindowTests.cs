using System.Numerics;
using BarrelDeck.Game;
using BarrelDeck.Platform;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Window.Tests;

/// <summary>A portrait stream at 1080 × 1920: the streamer connects from the menu to the rehearsal
/// relay and plays, and the gift legend and a gift's toast show in the space above or below the field,
/// where a vertical live-stream app leaves them in view.</summary>
public sealed class PortraitStreamWindowTests
{
    private const int Width = 1080, Height = 1920;

    // The relay plays nothing by itself: the gift is typed into its console once the field has been
    // pictured without it.
    private const string Show = "wait 3600\n";

    /// <summary>Where the arrangement puts things in this window, from the real scene laid out headless
    /// at the same size: window pixels.</summary>
    private sealed class Layout
    {
        private readonly Scene _scene;

        public Layout()
        {
            var run = new SceneRunner(MainScene.Build);
            _scene = run.Scene;
            var screen = new Vector2(Width, Height);
            ((HeadlessScreen)_scene.RequireService<IScreen>()).Size = screen;
            run.Step(2);
            _scene.Ui.Layout(screen);
            var camera = _scene.MainCamera!;
            FieldTop = (int)camera.WorldToScreen(new Vector2(0, MainScene.ReferenceBarrelY + 0.5f)).Y;
            FieldBottom = (int)camera.WorldToScreen(new Vector2(0, MainScene.DeckTop - 0.6f)).Y;
        }

        public int FieldTop { get; }
        public int FieldBottom { get; }

        public UiRect Of(params string[] path)
        {
            var o = _scene.Find(path[0])!;
            foreach (var name in path.Skip(1)) o = o.FindChild(name)!;
            var e = o.GetComponent<UiElement>()!;
            var canvas = e.Canvas!;
            var corner = canvas.CanvasToScreen(new Vector2(e.Rect.X, e.Rect.Y));
            return new UiRect(corner.X, corner.Y, e.Rect.Width * canvas.Scale, e.Rect.Height * canvas.Scale);
        }

        public static (int X, int Y) Centre(UiRect r) => ((int)r.Center.X, (int)r.Center.Y);
    }

    [Fact]
    public void TheLegendAndAToastShowAboveOrBelowTheFieldAtNineBySixteen()
    {
        var at = new Layout();
        var live = Layout.Centre(at.Of("MainMenuUIPanel", "Live"));
        var play = Layout.Centre(at.Of("MainMenuUIPanel", "Play"));
        var host = Layout.Centre(at.Of("TikTokUIPanel", "UserNameInput"));
        var connect = Layout.Centre(at.Of("TikTokUIPanel", "Connect"));
        var close = Layout.Centre(at.Of("TikTokUIPanel", "Close"));
        var legend = at.Of("Live Canvas", "GiftLegend", "Panel");
        var toasts = at.Of("Live Canvas", "LiveToasts");
        // The first toast's line, and the legend as its rows stand.
        var toast = new UiRect(toasts.X, toasts.Y, toasts.Width, toasts.Height / 4);
        foreach (var (name, r) in new[] { ("legend", legend), ("toast", toast) })
            Assert.True(r.Bottom <= at.FieldTop || r.Y >= at.FieldBottom, $"the {name} {r} is not above or below the field ({at.FieldTop} to {at.FieldBottom})");

        using var scratch = new ScratchFolder("barrel-deck-portrait-");
        string dir = scratch.Path;
        File.WriteAllText(Path.Combine(dir, "show.txt"), Show);
        string relay = Path.Combine(AppContext.BaseDirectory, "BarrelDeck.LiveRelay.dll");
        int port = FreePort();
        string toastArea = $"{(int)toast.Width}x{(int)toast.Height}+{(int)toast.X}+{(int)toast.Y}";
        using var s = GameWindow.Run($$"""
            mkfifo "$OUT/relay.in"
            dotnet "{{relay}}" --port {{port}} --script "$OUT/show.txt" < "$OUT/relay.in" > "$OUT/relay.txt" 2>&1 &
            RELAY=$!
            exec 3> "$OUT/relay.in"
            trap 'exec 3>&-; kill $RELAY 2>/dev/null; kill $GAME 2>/dev/null; wait $GAME 2>/dev/null' EXIT
            wait_log '{{LogLines.FirstFrameDrawn}}' 30 || exit 1
            for i in $(seq 1 300); do grep -q 'listening on' "$OUT/relay.txt" && break; sleep 0.1; done
            grep -q 'listening on' "$OUT/relay.txt" || { echo "the relay did not start"; cat "$OUT/relay.txt"; exit 1; }
            {{Click(live, GameLogLines.ViewShown + "TikTokUIPanel")}}
            {{Click(host)}}
            xdotool type --delay 40 show
            sleep 0.5
            {{Click(connect, GameLogLines.StreamPanel + TikTokUIConnector.DisconnectText)}}
            wait_log '{{LogLines.LiveConnected}}show' 20 || exit 1
            {{Click(close, GameLogLines.ViewHidden + "TikTokUIPanel")}}
            shot
            {{Click(play, GameLogLines.GameStarted)}}
            key_then s '{{GameLogLines.DebugSpawnerHeld}}' 10 || exit 1
            shot
            PLAYING=$(last_shot)
            echo "weights 3" >&3
            # The toast's white words come with the gift.
            wait_new "$PLAYING" {{toastArea}} '>200' '>200' '>200' 150 40 || exit 1
            shot
            """, dir, $"--debug-keys --window {Width}x{Height}", new Dictionary<string, string?>
        {
            ["BARREL_DECK_RELAY"] = $"ws://127.0.0.1:{port}/live?host={{host}}",
        }, screen: "1200x2000");
        Assert.True(s.ExitCode == 0, s.Output + s.Log);
        var shots = s.Screenshots();
        Assert.True(shots.Count == 3, $"expected three screenshots, got {shots.Count}:\n{s.Log}");
        var (menu, playing, gifted) = (shots[0], shots[1], shots[2]);

        GameWindow.Region Area(string png, UiRect r) => new(png, (int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        // The legend (over the sea under the ship) shows once the game runs, and the toast once the gift comes.
        int legendDrawn = Area(playing, legend).CountDifferent(Area(menu, legend));
        Assert.True(legendDrawn > legend.Width * legend.Height / 4, $"no legend under the field: {legendDrawn} pixels changed");
        int toastDrawn = Area(gifted, toast).CountDifferent(Area(playing, toast));
        Assert.True(toastDrawn > toast.Width * toast.Height / 8, $"no toast over the field: {toastDrawn} pixels changed");
    }

    /// <summary>A click at a point of the game's window (held 80 ms), then, with <paramref name="awaited"/>,
    /// the wait for one more log line holding that text.</summary>
    private static string Click((int X, int Y) p, string? awaited = null)
    {
        string click = $"xdotool mousemove --window $WIN {p.X} {p.Y} mousedown 1; sleep 0.08; xdotool mouseup 1";
        return awaited == null ? click
            : $"n=$(next '{awaited}'); {click}; wait_count '{awaited}' $n 20 || {{ echo \"the click at {p.X}, {p.Y} brought no '{awaited}'\"; exit 95; }}";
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
