using System.Diagnostics;
using System.Text.RegularExpressions;

namespace BarrelDeck.Window.Tests;

/// <summary>Runs the real game in a window under xvfb-run and drives it with xdotool. The session is
/// a script: the game starts, the script waits for its window, then runs the given steps.</summary>
internal static partial class GameWindow
{
    public static string RepoRoot { get; } = FindRepoRoot();

    /// <summary>The game's own build output, same configuration as these tests.</summary>
    public static string GameDll
    {
        get
        {
            string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
            var dll = Path.Combine(RepoRoot, "src", "Game", "bin", config, "net10.0", "BarrelDeck.dll");
            Assert.True(File.Exists(dll), $"the game is not built: {dll}");
            return dll;
        }
    }

    /// <summary>One finished game. Disposing it removes its folder when <see cref="Run"/> made it.</summary>
    public sealed record Session(int ExitCode, string Output, string StateDir) : IDisposable
    {
        public bool OwnsStateDir { get; init; }

        public void Dispose()
        {
            if (OwnsStateDir) ScratchFolder.Delete(StateDir);
        }

        public string Log => File.Exists(Path.Combine(StateDir, "barrel-deck.log")) ? File.ReadAllText(Path.Combine(StateDir, "barrel-deck.log")) : "";

        /// <summary>The game's account of each F12 frame (with the developer keys): the hero's world
        /// position and the footballs', in the order the screenshots were taken.</summary>
        public IReadOnlyList<(float HeroX, float HeroY, IReadOnlyList<(float X, float Y)> Balls)> ScreenshotAccounts() =>
            [.. AccountLine().Matches(Log).Select(m => (
                Number(m.Groups[1].Value), Number(m.Groups[2].Value),
                (IReadOnlyList<(float X, float Y)>)[.. BallPosition().Matches(m.Groups[3].Value).Select(b => (Number(b.Groups[1].Value), Number(b.Groups[2].Value)))]))];

        private static float Number(string s) => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture);

        public IReadOnlyList<string> Screenshots() =>
            [.. ScreenshotLine().Matches(Log).Select(m => m.Groups[1].Value.Trim())];

        /// <summary>When the first log line holding <paramref name="fragment"/> was written.</summary>
        public DateTimeOffset LogTime(string fragment)
        {
            var times = LogTimes(fragment);
            Assert.True(times.Count > 0, $"no log line with '{fragment}':\n{Log}");
            return times[0];
        }

        /// <summary>When each log line holding <paramref name="fragment"/> was written, in order.</summary>
        public IReadOnlyList<DateTimeOffset> LogTimes(string fragment) =>
            [.. Log.Split('\n').Where(l => l.Contains(fragment, StringComparison.Ordinal))
                .Select(l => DateTimeOffset.Parse(l[..l.IndexOf(' ', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture))];
    }

    /// <summary>A rectangle of a PNG as 8-bit RGB, read with ImageMagick in one call.</summary>
    public sealed class Region
    {
        private readonly byte[] _rgb;

        public Region(string png, int x, int y, int width, int height)
        {
            (X, Y, Width, Height) = (x, y, width, height);
            var psi = new ProcessStartInfo("convert") { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { png, "-crop", $"{width}x{height}+{x}+{y}", "+repage", "-depth", "8", "rgb:-" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            using var bytes = new MemoryStream();
            p.StandardOutput.BaseStream.CopyTo(bytes);
            p.WaitForExit();
            _rgb = bytes.ToArray();
            Assert.True(_rgb.Length == width * height * 3, $"could not read {width}x{height}+{x}+{y} of {png}");
        }

        public int X { get; }
        public int Y { get; }
        public int Width { get; }
        public int Height { get; }

        /// <summary>The colour at a point of the whole picture (not of the region).</summary>
        public (int R, int G, int B) this[int x, int y]
        {
            get
            {
                int i = ((y - Y) * Width + (x - X)) * 3;
                return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
            }
        }

        /// <summary>Pixels that differ from the same pixels of <paramref name="other"/> by more than <paramref name="tolerance"/>.</summary>
        public int CountDifferent(Region other, int tolerance = 60)
        {
            int n = 0;
            for (int y = Y; y < Y + Height; y++)
                for (int x = X; x < X + Width; x++)
                    if (Distance(this[x, y], other[x, y]) > tolerance) n++;
            return n;
        }
    }

    /// <summary>The step that begins a game once the window is up: it clicks Play on the main menu (a
    /// real press and release, held 80 ms) and waits for the game to say it started. Every test that
    /// plays starts with it.</summary>
    public const string StartGame = $$"""
        wait_log '{{LogLines.FirstFrameDrawn}}' 20
        xdotool mousemove 350 330 mousedown 1; sleep 0.08; xdotool mouseup 1
        wait_log '{{GameLogLines.GameStarted}}' 10 || exit 91

        """;

    /// <summary>Waits for the HUD's counters to finish the pulse they give as a game starts or as they
    /// change: their dark outlines are the same in three grabs of the window in a row.</summary>
    public const string HudStill = """
        wait_still 750x76+90+14 10

        """;

    /// <summary>Runs the hero to the right, past the grid to the wall, where falling barrels miss it:
    /// Right held until the game says the hero is past x 4.6 (with the developer keys), then a moment
    /// more against the wall.</summary>
    public const string HeroOffTheGrid = """
        hold_until Right right 4.6 10 || exit 96
        hold Right 0.3

        """;

    /// <summary>Starts the game with <paramref name="arguments"/> (passed to the program as they are
    /// written), waits for its window, runs <paramref name="steps"/> (bash, with $WIN set to the window
    /// id, $OUT to a scratch folder, $LOG to the game's log file and the helpers <c>press KEY</c>,
    /// <c>hold KEY SECONDS</c>, <c>key_then KEY TEXT SECONDS</c> (presses KEY until one more log line
    /// holds TEXT, three times at most: a window that loses its focus for a moment drops a press),
    /// <c>shot [KEY…]</c> (F12, with the keys given pressed along with it; it returns once the log
    /// says the picture is saved, pressing F12 alone again when it is not, and ends the session if it
    /// never is),
    /// <c>wait_log TEXT SECONDS</c>, <c>wait_count TEXT N SECONDS</c> (until N log lines hold TEXT),
    /// <c>next TEXT</c> (the count of lines holding TEXT that the next such line makes, read before
    /// the step that brings it), <c>walk KEY SECONDS</c> (holds KEY, then waits for the hero to stand
    /// still, with the developer keys), <c>last_shot</c> (the last saved screenshot's path),
    /// <c>wait_new THEN WxH+X+Y R G B N SECONDS [BLOCK [STOP]]</c> (until the window, grabbed again and
    /// again, shows N pixels in the region, or in one BLOCK × BLOCK block of it, whose channels are each
    /// above "&gt;V" or below "&lt;V" and that THEN does not; or until a log line holds STOP), <c>wait_still WxH+X+Y SECONDS</c> (until the
    /// region's dark pixels are the same in three grabs of the window in a row) and,
    /// with the developer keys, <c>speed 0.25|1</c> (T, until the log says the game runs at that speed)
    /// <c>wait_football AWK SECONDS</c> (until the game says a football is where the awk condition over
    /// its "X Y" holds) and <c>hold_until KEY right|left X SECONDS</c> (holds KEY until the game says the hero is right
    /// or left of world x X: how far the hero runs is the game's account, not the time a busy machine
    /// held the key), <c>settle</c> (until the game says the hero stands still) and <c>onto_column</c>
    /// (short steps in slow motion until the game says the hero stands within 0.3 of a column's centre, where a
    /// barrel dropped over it with H lands on its head)),
    /// then closes the game, also when a step ends the session early.
    /// <paramref name="environment"/> adds to the game's environment; a null value removes a variable.
    /// <paramref name="screen"/> is the size of the virtual display the window opens on.</summary>
    public static Session Run(string steps, string? tempDir = null, string arguments = "",
        IReadOnlyDictionary<string, string?>? environment = null, string screen = "1280x720")
    {
        Require("xvfb-run"); Require("xdotool"); Require("import");
        var dir = tempDir ?? Directory.CreateTempSubdirectory("barrel-deck-window-").FullName;
        var script = Path.Combine(dir, "session.sh");
        File.WriteAllText(script, $$"""
            set -u
            export OUT="{{dir}}"
            export LOG="$OUT/barrel-deck.log"
            press() { xdotool keydown "$1"; sleep 0.08; xdotool keyup "$1"; }
            hold() { xdotool keydown "$1"; sleep "$2"; xdotool keyup "$1"; }
            count() { cat "$LOG" 2>/dev/null | grep -c -- "$1"; }
            wait_count() {
              for i in $(seq 1 $(( ${3:-20} * 50 ))); do [ "$(count "$1")" -ge "$2" ] && return 0; sleep 0.02; done
              echo "timed out waiting for log line $2 with: $1"; return 1
            }
            wait_log() { wait_count "$1" 1 "${2:-20}"; }
            next() { echo $(( $(count "$1") + 1 )); }
            walk() { hold "$1" "$2"; local n=$(next '{{GameLogLines.DebugHeroStill}}'); wait_count '{{GameLogLines.DebugHeroStill}}' $n "${3:-10}"; }
            last_shot() { grep '{{LogLines.ScreenshotSaved}}' "$LOG" | tail -1 | sed 's/.*{{LogLines.ScreenshotSaved}}//'; }
            colour_mask() {
              local geo=$1 i=0 c p; shift
              MASK=( -crop "$geo" +repage -separate )
              for c in "$@"; do
                if [ "${c:0:1}" = ">" ]; then p=$(awk "BEGIN { print ${c:1} * 100 / 255 }"); MASK+=( "(" -clone $i -threshold "$p%" ")" )
                else p=$(awk "BEGIN { print (${c:1} - 0.5) * 100 / 255 }"); MASK+=( "(" -clone $i -threshold "$p%" -negate ")" ); fi
                i=$((i + 1))
              done
              MASK+=( -delete 0-2 -evaluate-sequence min )
            }
            new_pixels() {
              local now=$1 then=$2 geo=$3 block=$4; shift 4
              colour_mask "$geo" "$@"
              local measure=( -format '%[fx:round(mean*w*h)]' )
              [ "$block" -gt 0 ] && measure=( -scale "$(awk "BEGIN { print 100 / $block }")%" -format "%[fx:round(maxima*$block*$block)]" )
              convert "(" "$now" "${MASK[@]}" ")" "(" "$then" "${MASK[@]}" -negate ")" -evaluate-sequence min "${measure[@]}" info:
            }
            wait_still() {
              local until=$(( SECONDS + ${2:-10} )) stills=0 n
              rm -f "$OUT/still-a.png"
              while [ $SECONDS -lt $until ]; do
                import -window "$WIN" "$OUT/grab.ppm" 2>/dev/null || continue
                convert "$OUT/grab.ppm" -crop "$1" +repage -separate -evaluate-sequence max -threshold 35% "$OUT/still-b.png"
                if [ -f "$OUT/still-a.png" ]; then
                  n=$(compare -metric AE "$OUT/still-a.png" "$OUT/still-b.png" null: 2>&1)
                  if [ "${n%%.*}" -le 8 ] 2>/dev/null; then stills=$((stills + 1)); else stills=0; fi
                  [ $stills -ge 2 ] && return 0
                fi
                mv "$OUT/still-b.png" "$OUT/still-a.png"
              done
              echo "timed out waiting for $1 to stand still"; return 1
            }
            wait_new() {
              local then=$1 geo=$2 r=$3 g=$4 b=$5 least=$6 until=$(( SECONDS + ${7:-20} )) block=${8:-0} stop=${9:-} n=0
              while [ $SECONDS -lt $until ]; do
                [ -n "$stop" ] && grep -q -- "$stop" "$LOG" && { echo "'$stop' came before $least new pixels in $geo"; return 1; }
                import -window "$WIN" "$OUT/grab.ppm" 2>/dev/null && n=$(new_pixels "$OUT/grab.ppm" "$then" "$geo" "$block" "$r" "$g" "$b")
                [ "${n:-0}" -ge "$least" ] && return 0
                # leave the machine to the game between two grabs
                sleep 0.05
              done
              echo "timed out waiting for $least new pixels ($r $g $b) in $geo, last $n"; return 1
            }
            key_then() {
              local n=$(( $(count "$2") + 1 )) try
              for try in 1 2 3; do
                press "$1"
                wait_count "$2" $n "${3:-6}" > /dev/null && return 0
                echo "no log line with '$2' $3 s after $1 (try $try)"
              done
              return 1
            }
            speed() { key_then t "{{GameLogLines.DebugTimeScale}}$1" 6 || exit 91; }
            wait_football() {
              local until=$(( SECONDS + ${2:-20} )) from=$(( $(count '') + 1 ))
              while [ $SECONDS -lt $until ]; do
                tail -n +$from "$LOG" | grep '{{GameLogLines.DebugFootballs}}' | tail -1 | grep -o '(-\{0,1\}[0-9.]*, -\{0,1\}[0-9.]*)' | tr -d '(),' \
                  | awk "$1 { seen = 1 } END { exit !seen }" && return 0
                sleep 0.02
              done
              echo "the game had no football where $1"; return 1
            }
            hold_until() {
              local key=$1 way=$2 x=$3 until=$(( SECONDS + ${4:-10} )) from=$(( $(count '') + 1 )) v
              xdotool keydown "$key"
              while [ $SECONDS -lt $until ]; do
                # Where it runs, and where it stops (against a wall, say, between two of those lines).
                v=$(tail -n +$from "$LOG" | sed -n -e 's/.*{{GameLogLines.DebugHeroAt}}\(-\{0,1\}[0-9.]*\),.*/\1/p' -e 's/.*{{GameLogLines.DebugHeroStill}}\(-\{0,1\}[0-9.]*\),.*/\1/p' | tail -1)
                if [ -n "$v" ] && awk -v v="$v" -v x="$x" -v w="$way" 'BEGIN { exit !(w == "right" ? v >= x : v <= x) }'; then
                  xdotool keyup "$key"; return 0
                fi
                sleep 0.02
              done
              xdotool keyup "$key"; echo "the hero did not get $way of x $x (last at ${v:-none})"; return 1
            }
            # Where the game last said the hero is or stands, with the developer keys.
            hero_x() { sed -n -e 's/.*{{GameLogLines.DebugHeroAt}}\(-\{0,1\}[0-9.]*\),.*/\1/p' -e 's/.*{{GameLogLines.DebugHeroStill}}\(-\{0,1\}[0-9.]*\),.*/\1/p' "$LOG" | tail -1; }
            settle() {
              for i in $(seq 1 500); do
                grep -e '{{GameLogLines.DebugHeroAt}}' -e '{{GameLogLines.DebugHeroStill}}' "$LOG" | tail -1 | grep -q '{{GameLogLines.DebugHeroStill}}' && return 0
                sleep 0.02
              done
              echo "the hero never stood still"; return 1
            }
            off_centre() { awk -v x="${1:-0}" 'BEGIN { f = int(x); if (f > x) f--; c = f + 0.5; if (c > 4.5) c = 4.5; if (c < -4.5) c = -4.5; print x - c }'; }
            onto_column() {
              local try x off from
              settle || return 1
              x=$(hero_x); off=$(off_centre "$x")
              awk -v o="$off" 'BEGIN { exit !(o <= 0.3 && o >= -0.3) }' && return 0
              # In slow motion a tap is a short step, however long a busy machine holds the key.
              speed 0.25
              for try in $(seq 1 12); do
                from=$(( $(count '') + 1 ))
                if awk -v o="$off" 'BEGIN { exit !(o > 0) }'; then press Left; else press Right; fi
                for i in $(seq 1 250); do tail -n +$from "$LOG" | grep -q '{{GameLogLines.DebugHeroStill}}' && break; sleep 0.02; done
                x=$(hero_x); off=$(off_centre "$x")
                awk -v o="$off" 'BEGIN { exit !(o <= 0.3 && o >= -0.3) }' && { speed 1; return 0; }
              done
              speed 1
              echo "the hero stands off a column's centre, at ${x:-none}"; return 1
            }
            shot() {
              if [ $# -eq 0 ]; then key_then F12 '{{LogLines.ScreenshotSaved}}' 6 || exit 92; return; fi
              local next=$(( $(count '{{LogLines.ScreenshotSaved}}') + 1 ))
              xdotool keydown "$@" F12; sleep 0.08; xdotool keyup "$@" F12
              wait_count '{{LogLines.ScreenshotSaved}}' $next 30 || exit 92
            }
            dotnet "{{GameDll}}" {{arguments}} > "$OUT/game.out" 2>&1 &
            GAME=$!
            trap 'kill $GAME 2>/dev/null; wait $GAME 2>/dev/null' EXIT
            WIN=""
            for i in $(seq 1 300); do
              WIN=$(xdotool search --onlyvisible --name '^Barrel Deck$' 2>/dev/null | head -1)
              [ -n "$WIN" ] && break
              kill -0 $GAME 2>/dev/null || break
              sleep 0.1
            done
            if [ -z "$WIN" ]; then
              echo "no game window on $DISPLAY"; cat "$OUT/game.out"
              xwininfo -root -tree 2>&1 | head -20
              exit 90
            fi
            xdotool windowactivate --sync $WIN 2>/dev/null || xdotool windowfocus $WIN 2>/dev/null || true
            {{steps}}
            exit 0
            """);
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {screen}x24", "bash", script }) psi.ArgumentList.Add(a);
        psi.Environment["BARREL_DECK_STATE_DIR"] = dir;
        psi.Environment["BARREL_DECK_CONFIG_DIR"] = Path.Combine(dir, "config");
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        // The software renderer starts a thread per core for every game; two draw this scene in time.
        psi.Environment["LP_NUM_THREADS"] = "2";
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A last guard only: every step waits for what it needs, and a loaded machine (the frame check
        // repainting whole frames beside three other games) has taken over 90 s for one session.
        if (!p.WaitForExit(240_000))
        {
            p.Kill(entireProcessTree: true);
            if (tempDir == null) ScratchFolder.Delete(dir);
            Assert.Fail("the window session did not finish in 240 s");
        }
        return new Session(p.ExitCode, stdout.Result + stderr.Result, dir) { OwnsStateDir = tempDir == null };
    }

    /// <summary>The centre of the hero's red bandana anywhere over the deck and the grid, left of the
    /// skill and jump buttons and below the HUD's top row, or null when it is not seen.</summary>
    public static (int X, int Y)? HeroBandana(string png)
    {
        const int left = 0, top = 120, width = 1100, height = 520;
        var field = new Region(png, left, top, width, height);
        long sx = 0, sy = 0, n = 0;
        for (int y = top; y < top + height; y++)
            for (int x = left; x < left + width; x++)
            {
                if (x < 130 && y >= 560) continue; // the joystick and its red knob
                var (r, g, b) = field[x, y];
                if (r > 170 && g < 95 && b < 85) { sx += x; sy += y; n++; }
            }
        return n > 3 ? ((int)(sx / n), (int)(sy / n)) : null;
    }

    /// <summary>The main camera in the default 1280×720 window: fitted to the scene's 2 : 1 shape, it
    /// is 3.65 × 2 ÷ (16 / 9) = 4.10625 units half-high, centred at x 0, y −2.55.</summary>
    public const float PixelsPerUnit = 720 / (2 * 4.10625f);

    public const float CameraY = -2.55f;

    /// <summary>The window pixel of a world point in the default 1280×720 window.</summary>
    public static (int X, int Y) WorldToScreen(float x, float y) =>
        ((int)(640 + x * PixelsPerUnit), (int)(360 - (y - CameraY) * PixelsPerUnit));

    /// <summary>Bash for a real click at a point of the 1280×720 window (held 80 ms). With
    /// <paramref name="awaited"/> it returns once one more log line holds that text than before the
    /// click, and ends the session when none comes; without it, at once.</summary>
    public static string Click(int x, int y, string? awaited = null)
    {
        string click = $"xdotool mousemove {x} {y} mousedown 1; sleep 0.08; xdotool mouseup 1";
        return awaited == null ? click
            : $"n=$(next '{awaited}'); {click}; wait_count '{awaited}' $n 20 || {{ echo \"the click at {x}, {y} brought no '{awaited}'\"; exit 95; }}";
    }

    /// <summary>Bash for an F12 screenshot that returns once the picture is saved.</summary>
    public const string Shot = "shot";

    /// <summary>The colour of one pixel of a PNG, read with ImageMagick.</summary>
    public static (int R, int G, int B) Pixel(string png, int x, int y) =>
        ReadPixel(png, "-crop", $"1x1+{x}+{y}");

    /// <summary>The median colour of the square of side <paramref name="side"/> centred on a pixel, so a
    /// passing snowflake does not count as a change of what stands there.</summary>
    public static (int R, int G, int B) MedianPixel(string png, int x, int y, int side = 15)
    {
        int half = side / 2;
        return ReadPixel(png, "-crop", $"{side}x{side}+{x - half}+{y - half}", "+repage",
            "-statistic", "Median", $"{side}x{side}", "-crop", $"1x1+{half}+{half}");
    }

    /// <summary>Runs ImageMagick on a PNG with operations that leave one pixel, and reads its colour.</summary>
    private static (int R, int G, int B) ReadPixel(string png, params string[] operations)
    {
        var psi = new ProcessStartInfo("convert") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(png);
        foreach (var a in operations) psi.ArgumentList.Add(a);
        foreach (var a in new[] { "-depth", "8", "txt:-" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var m = PixelLine().Match(text);
        Assert.True(m.Success, $"could not read a pixel of {png}: {text}");
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value));
    }

    public static int Distance((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    private static void Require(string tool)
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool));
        Assert.True(path.Any(File.Exists), $"{tool} is needed for the window tests (apt-get install xvfb xdotool imagemagick)");
    }

    private static string FindRepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "BarrelDeck.slnx"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    [GeneratedRegex(@"debug F12: at game time [\d.]+ the hero is at x (-?[\d.]+), y (-?[\d.]+); footballs at([^\n]*)")]
    private static partial Regex AccountLine();

    [GeneratedRegex(@"\((-?[\d.]+), (-?[\d.]+)\)")]
    private static partial Regex BallPosition();

    [GeneratedRegex(@"screenshot saved: (.+\.png)")]
    private static partial Regex ScreenshotLine();

    [GeneratedRegex(@"\((\d+),(\d+),(\d+)")]
    private static partial Regex PixelLine();
}
