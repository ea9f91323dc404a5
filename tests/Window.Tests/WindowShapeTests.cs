using System.Globalization;
using System.Text;

namespace BarrelDeck.Window.Tests;

/// <summary>The whole field at every window shape a player or a streamer uses: the game opens at
/// 9 : 16 with <c>--window</c>, is resized through the other shapes, and in each one the barrels that
/// arrive at both ends of the ground row show up where the camera's fit puts them, under no control.</summary>
public class WindowShapeTests
{
    private static readonly (int W, int H)[] s_shapes = [(1080, 1920), (600, 900), (1000, 1000), (1280, 720), (2560, 1080)];

    /// <summary>The window pixel of a world point at a window size, as the camera is fitted there: the
    /// scene's 2 : 1 shape and half-height 3.65, widened for narrower windows, centred at y −2.55; a
    /// view wider than 16 : 9 keeps its top edge and reaches down to show as much under the ship's
    /// bottom (y −5.9) as a 16 : 9 one.</summary>
    private static (int X, int Y) Project(int w, int h, float x, float y)
    {
        const float shipBottom = -5.9f, wide = 3.65f * 2 * 9 / 16, share = (shipBottom - (GameWindow.CameraY - wide)) / (2 * wide);
        float r = (float)w / h / 2, size = r < 1 ? 3.65f / r : 3.65f, centre = GameWindow.CameraY, top = centre + size;
        if (shipBottom - (centre - size) < share * 2 * size - 1e-4f)
        {
            size = (top - shipBottom) / (2 * (1 - share));
            centre = top - size;
        }
        float ppu = h / (2 * size);
        return ((int)(w / 2f + x * ppu), (int)(h / 2f - (y - centre) * ppu));
    }

    [Fact]
    public void EveryShapeShowsBothEndsOfTheGroundRowUncovered()
    {
        var steps = new StringBuilder($$"""
            wait_log '{{LogLines.Window}}1080x1920' 20
            count() { local n; n=$(grep -c -- "$1" "$LOG" 2>/dev/null); echo "${n:-0}"; }
            fitted() { count "{{GameLogLines.CameraFitted}}$1"; }
            wait_until() { for i in $(seq 1 1500); do eval "$1" && return 0; sleep 0.04; done; echo "timed out: $1"; exit 91; }
            wait_log '{{LogLines.FirstFrameDrawn}}' 30
            xdotool mousemove --window $WIN 540 422 mousedown 1; sleep 0.08; xdotool mouseup 1
            wait_log '{{GameLogLines.GameStarted}}' 30 || exit 91
            key_then s '{{GameLogLines.DebugSpawnerHeld}}' 10 || exit 91

            """);
        var fits = new Dictionary<(int, int), int> { [(1080, 1920)] = 1 };
        int shots = 0;
        foreach (string pass in new[] { "empty", "ends" })
        {
            if (pass == "ends") steps.AppendLine($"press e; wait_log '{GameLogLines.DebugBothEnds}' 60");
            foreach (var (w, h) in s_shapes)
            {
                string size = string.Create(CultureInfo.InvariantCulture, $"{w}x{h}");
                if (shots > 0)
                {
                    fits[(w, h)] = fits.GetValueOrDefault((w, h)) + 1;
                    steps.AppendLine($"xdotool windowsize $WIN {w} {h}");
                    steps.AppendLine($"wait_until '[ $(fitted {size}) -ge {fits[(w, h)]} ]'");
                }
                shots++;
                steps.AppendLine("shot");
            }
        }
        using var s = GameWindow.Run(steps.ToString(), arguments: "--debug-keys --window 1080x1920", screen: "2600x2000");
        Assert.True(s.ExitCode == 0, s.Output + s.Log);
        Assert.Contains(LogLines.Window + "1080x1920", s.Log, StringComparison.Ordinal);
        var pictures = s.Screenshots();
        Assert.True(pictures.Count == 2 * s_shapes.Length, $"expected {2 * s_shapes.Length} screenshots:\n{s.Log}");

        for (int i = 0; i < s_shapes.Length; i++)
        {
            var (w, h) = s_shapes[i];
            var (empty, ends) = (pictures[i], pictures[i + s_shapes.Length]);
            foreach (int column in new[] { 0, 9 })
            {
                // A square of 0.4 units round the ground cell's centre: a barrel there now, uncovered,
                // changes nearly all of it.
                var (x, y) = Project(w, h, column - 4.5f, -4.8f);
                int half = Math.Max(4, (Project(w, h, 0.2f, 0).X - Project(w, h, 0, 0).X));
                var before = new GameWindow.Region(empty, x - half, y - half, 2 * half, 2 * half);
                var after = new GameWindow.Region(ends, x - half, y - half, 2 * half, 2 * half);
                int changed = after.CountDifferent(before);
                Assert.True(changed > 0.6 * 4 * half * half,
                    $"at {w}×{h} the barrel in column {column} is not seen at ({x}, {y}): {changed} of {4 * half * half} pixels changed ({empty}, {ends})");
            }
        }
    }
}
