using System.Text.RegularExpressions;
namespace BarrelDeck.Window.Tests;

/// <summary>The field's removals seen in the real window, made to happen on demand with the developer
/// keys: a full ground row sinking through the hatch, and a lightning strike.</summary>
public class FieldRowWindowTests
{
    private static (int X, int Y) Screen(float x, float y) => GameWindow.WorldToScreen(x, y);

    private static (int X, int Y) Cell(int column, float rowY) => Screen(column - 4.5f, rowY);

    /// <summary>A point of the hatch that is wood when it is shut and the dark cellar when it is open
    /// or half open (the right door slides back past it).</summary>
    private static readonly (int X, int Y) HatchPoint = Screen(1.4f, -5.55f);

    private const float GroundRowY = -4.8f;

    /// <summary>Just above the deck: a barrel still hides it while it starts to sink.</summary>
    private const float AboveDeckY = -5.2f;

    [Fact]
    public void AFilledGroundRowSinksThroughTheOpenHatchWithItsSoundAndScores()
    {
        // Slow motion (a quarter of game speed) keeps the hatch open for over a second of real time,
        // so the screenshot taken when the log reports the sink still finds it open.
        using var s = GameWindow.Run(GameWindow.StartGame + GameWindow.HeroOffTheGrid + $$"""
            shot
            speed 0.25
            shut=$(next '{{GameLogLines.DebugHatchShut}}')
            press f
            wait_log '{{GameLogLines.DebugRowSank}}' 40 || exit 91
            shot
            wait_count '{{GameLogLines.DebugHatchShut}}' $shut 40
            shot
            """, arguments: "--debug-keys");
        Assert.True(s.ExitCode == 0, s.Output);
        var log = s.Log;
        // A barrel the spawner dropped first fills its column itself.
        Assert.Matches(Regex.Escape(GameLogLines.DebugFill) + "(10|9|8) barrels dropped to fill the ground row", log);
        Assert.Contains(GameLogLines.DebugRowSank + "10", log, StringComparison.Ordinal);
        int sank = log.IndexOf(GameLogLines.DebugRowSank, StringComparison.Ordinal);
        int chest = log.IndexOf(LogLines.SoundStarted + "Chest on 'Chest'", StringComparison.Ordinal);
        Assert.True(chest > log.IndexOf(GameLogLines.DebugFill, StringComparison.Ordinal) && chest < sank, "the sink's sound was not played with it:\n" + log);
        var shots = s.Screenshots();
        Assert.True(shots.Count == 3, "expected three screenshots:\n" + log);
        var (before, during, after) = (shots[0], shots[1], shots[2]);

        // The hatch is shut before, open while the row sinks, and shut again afterwards.
        var shut = GameWindow.Pixel(before, HatchPoint.X, HatchPoint.Y);
        Assert.True(GameWindow.Distance(shut, GameWindow.Pixel(during, HatchPoint.X, HatchPoint.Y)) > 80, "the hatch is not open while the row sinks");
        Assert.True(GameWindow.Distance(shut, GameWindow.Pixel(after, HatchPoint.X, HatchPoint.Y)) < 30, "the hatch did not close");

        // While it sinks the whole row is there; afterwards its cells show the empty field again, but
        // for the odd barrel that the spawner dropped meanwhile and that fell into the freed row.
        int Differing(string shot, float y) => Enumerable.Range(0, 10).Count(c =>
        {
            var (x, py) = Cell(c, y);
            return GameWindow.Distance(GameWindow.Pixel(before, x, py), GameWindow.Pixel(shot, x, py)) > 60;
        });
        Assert.True(Differing(during, AboveDeckY) >= 9, "the full row is not seen sinking");
        Assert.True(Differing(after, GroundRowY) <= 3, "the ground row is still there after it sank");

        // The score label in the HUD's top middle changed from 0 to 10.
        var scoreBefore = new GameWindow.Region(before, 640, 18, 200, 60);
        var scoreAfter = new GameWindow.Region(after, 640, 18, 200, 60);
        Assert.True(scoreAfter.CountDifferent(scoreBefore) > 150, "the score label did not change");
    }

    [Fact]
    public void LightningFromTheDebugKeyIsDrawnDownToTheStruckColumnAndClearsIt()
    {
        // L is pressed once a barrel rests in the ground row, and again once one more does while a
        // strike finds its column bare; the last picture waits for the bolt to fade. F12 is
        // pressed with L so the picture shows the bolt in the frame it was fired, or in the next one
        // should the two keys reach different frames: slow motion keeps the bolt's fade-out slow.
        using var s = GameWindow.Run(GameWindow.StartGame + GameWindow.HeroOffTheGrid + $$"""
            shot
            for try in 1 2 3; do
              wait_count '{{GameLogLines.DebugGroundRest}}' $try 30 || exit 93
              shot
              speed 0.25
              faded=$(next '{{GameLogLines.DebugBoltFaded}}')
              shot l
              wait_count '{{GameLogLines.DebugLightning}}' $try 10 || exit 91
              speed 1
              grep '{{GameLogLines.DebugLightning}}' "$LOG" | tail -1 | grep -q ' 0 barrels cleared' || break
            done
            wait_count '{{GameLogLines.DebugBoltFaded}}' $faded 10
            shot
            """, arguments: "--debug-keys");
        Assert.True(s.ExitCode == 0, s.Output);
        // The last strike is the one that found a barrel on the ground (the field may still be bare at first).
        var strike = System.Text.RegularExpressions.Regex.Matches(s.Log, Regex.Escape(GameLogLines.DebugLightning) + @"(\d), (\d) barrels cleared").LastOrDefault();
        Assert.True(strike != null, s.Log);
        int column = int.Parse(strike.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(int.Parse(strike.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) >= 1, "no barrel was on the ground to strike:\n" + s.Log);
        Assert.Contains(LogLines.SoundStarted + "lighting", s.Log, StringComparison.Ordinal);
        var shots = s.Screenshots();
        Assert.True(shots.Count is 4 or 6 or 8, "expected an empty field, a shot before and one with each strike, and one after:\n" + s.Log);
        var (empty, before, bolt, after) = (shots[0], shots[^3], shots[^2], shots[^1]);

        // The bolt runs from above the top of the screen to the struck column's ground cell: between
        // the clouds and the ground nearly every pixel row gains a white-blue pixel inside the band
        // between its two ends, and its tip is at the cell's centre (its last segment may slant, so
        // the tip is looked for around the cell, not straight above it).
        var (endX, endY) = Cell(column, GroundRowY);
        int left = Math.Max(0, Math.Min(640, endX) - 150), right = Math.Min(1279, Math.Max(640, endX) + 150);
        const int top = 230;
        int bottom = endY - 25;
        var band = new GameWindow.Region(bolt, left, top, right - left, bottom - top);
        var still = new GameWindow.Region(before, left, top, right - left, bottom - top);
        var earlier = new GameWindow.Region(empty, left, top, right - left, bottom - top);
        static bool White((int R, int G, int B) p) => p.R >= 215 && p.G >= 225 && p.B >= 240;
        static IEnumerable<(int X, int Y)> NewWhite(GameWindow.Region now, GameWindow.Region then) =>
            from y in Enumerable.Range(now.Y, now.Height)
            from x in Enumerable.Range(now.X, now.Width)
            where White(now[x, y]) && GameWindow.Distance(now[x, y], then[x, y]) > 60
            select (x, y);
        int height = bottom - top;
        var boltRows = NewWhite(band, still).Select(p => p.Y).Distinct().ToList();
        int quietRows = NewWhite(still, earlier).Select(p => p.Y).Distinct().Count();
        Assert.True(boltRows.Count >= height * 0.85, $"the bolt covers only {boltRows.Count} of {height} rows");
        Assert.True(quietRows < height * 0.4, $"without a bolt {quietRows} of {height} rows change to white: the check cannot tell");
        Assert.True(boltRows.Max() >= bottom - 10, $"the bolt stops at y {boltRows.Max()}, above the ground row (y {endY})");
        var tip = NewWhite(new GameWindow.Region(bolt, endX - 60, endY - 60, 120, 70), new GameWindow.Region(before, endX - 60, endY - 60, 120, 70))
            .Select(p => Math.Sqrt(((p.X - endX) * (p.X - endX)) + ((p.Y - endY) * (p.Y - endY))))
            .DefaultIfEmpty(double.PositiveInfinity).Min();
        Assert.True(tip < 12, $"the bolt comes no nearer than {tip:0} px to column {column}'s ground cell at ({endX}, {endY})");

        // The struck column is empty again, as on the empty field: its two lowest cells, which a barrel
        // spawned after the strike cannot have reached yet (the empty shot may show one falling higher up).
        for (int r = 0; r < 2; r++)
        {
            var (x, y) = Cell(column, GroundRowY + r);
            Assert.True(GameWindow.Distance(GameWindow.MedianPixel(empty, x, y), GameWindow.MedianPixel(after, x, y)) < 60, $"row {r} of the struck column {column} is not empty afterwards");
        }
        Assert.True(GameWindow.Distance(GameWindow.MedianPixel(before, endX, endY), GameWindow.MedianPixel(empty, endX, endY)) > 60, "the struck ground cell held no barrel before");
    }
}
