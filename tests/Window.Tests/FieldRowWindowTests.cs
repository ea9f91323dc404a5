namespace BarrelDeck.Window.Tests;

/// <summary>The field's removals seen in the real window, made to happen on demand with the developer
/// keys: a full ground row sinking through the hatch, and a lightning strike.</summary>
public class FieldRowWindowTests
{
    // Camera: centre y −1.2, half-height 5 units over 720 px → 72 px per unit, x centred at 640.
    private static (int X, int Y) Screen(float x, float y) => ((int)(640 + x * 72), (int)(360 - (y + 1.2f) * 72));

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
        var s = GameWindow.Run(GameWindow.StartGame + """

            # The hero runs off the grid to the left, out of the falling barrels' way.
            xdotool keydown a
            shot
            sleep 0.3
            press t
            press f
            sleep 3; xdotool keyup a
            wait_log 'a ground row sank' 40 || exit 0
            shot
            sleep 3
            shot
            sleep 0.3
            """, arguments: "--debug-keys");
        Assert.True(s.ExitCode == 0, s.Output);
        var log = s.Log;
        Assert.Contains("debug F: 10 barrels dropped to fill the ground row", log, StringComparison.Ordinal);
        Assert.Contains("debug: a ground row sank; score 10", log, StringComparison.Ordinal);
        int sank = log.IndexOf("a ground row sank", StringComparison.Ordinal);
        int chest = log.IndexOf("sound started: Chest on 'Chest'", StringComparison.Ordinal);
        Assert.True(chest > log.IndexOf("debug F:", StringComparison.Ordinal) && chest < sank, "the sink's sound was not played with it:\n" + log);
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
        // Barrels reach the ground in the first seconds; F12 is pressed with L so the picture shows
        // the bolt in the frame it was fired.
        var s = GameWindow.Run(GameWindow.StartGame + """

            # The hero runs off the grid to the left, out of the barrels' way.
            xdotool keydown a; sleep 1.3; xdotool keyup a
            shot
            sleep 6.5
            shot
            sleep 0.3
            xdotool keydown l F12; sleep 0.08; xdotool keyup l F12
            wait_log 'debug L:' 10 || exit 0
            sleep 1.2
            shot
            sleep 0.3
            """, arguments: "--debug-keys");
        Assert.True(s.ExitCode == 0, s.Output);
        var strike = System.Text.RegularExpressions.Regex.Match(s.Log, @"lightning struck column (\d), (\d) barrels cleared");
        Assert.True(strike.Success, s.Log);
        int column = int.Parse(strike.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(int.Parse(strike.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) >= 1, "no barrel was on the ground to strike:\n" + s.Log);
        Assert.Contains("sound started: lighting", s.Log, StringComparison.Ordinal);
        var shots = s.Screenshots();
        Assert.True(shots.Count == 4, "expected four screenshots:\n" + s.Log);
        var (empty, before, bolt, after) = (shots[0], shots[1], shots[2], shots[3]);

        // The bolt runs from above the top of the screen to the struck column's ground cell: between
        // the clouds and the ground nearly every pixel row gains a white-blue pixel inside the band
        // between its two ends, and the lowest ones are at the column.
        var (endX, endY) = Cell(column, GroundRowY);
        int left = Math.Max(0, Math.Min(640, endX) - 150), right = Math.Min(1279, Math.Max(640, endX) + 150);
        const int top = 230;
        int bottom = endY - 25;
        var band = new GameWindow.Region(bolt, left, top, right - left, bottom - top);
        var still = new GameWindow.Region(before, left, top, right - left, bottom - top);
        var earlier = new GameWindow.Region(empty, left, top, right - left, bottom - top);
        static bool White((int R, int G, int B) p) => p.R >= 215 && p.G >= 225 && p.B >= 240;
        int[] NewWhiteRows(GameWindow.Region now, GameWindow.Region then, out double lowestX)
        {
            var rows = new List<int>();
            lowestX = double.NaN;
            for (int y = now.Y; y < now.Y + now.Height; y++)
            {
                var xs = Enumerable.Range(now.X, now.Width).Where(x => White(now[x, y]) && GameWindow.Distance(now[x, y], then[x, y]) > 60).ToList();
                if (xs.Count == 0) continue;
                rows.Add(y);
                lowestX = xs.Average();
            }
            return [.. rows];
        }
        int height = bottom - top;
        var boltRows = NewWhiteRows(band, still, out double lowestX);
        var quietRows = NewWhiteRows(still, earlier, out _);
        Assert.True(boltRows.Length >= height * 0.85, $"the bolt covers only {boltRows.Length} of {height} rows");
        Assert.True(quietRows.Length < height * 0.4, $"without a bolt {quietRows.Length} of {height} rows change to white: the check cannot tell");
        Assert.True(boltRows.Max() >= bottom - 10 && Math.Abs(lowestX - endX) < 40, $"the bolt ends at x {lowestX:0}, not at column {column} (x {endX})");

        // The struck column is empty again, as on the empty field.
        int cleared = Enumerable.Range(0, 5).Count(r =>
        {
            var (x, y) = Cell(column, GroundRowY + r);
            return GameWindow.Distance(GameWindow.Pixel(empty, x, y), GameWindow.Pixel(after, x, y)) < 60;
        });
        Assert.True(cleared >= 4, $"only {cleared} of the struck column's five cells look empty afterwards");
        Assert.True(GameWindow.Distance(GameWindow.Pixel(before, endX, endY), GameWindow.Pixel(empty, endX, endY)) > 60, "the struck ground cell held no barrel before");
    }
}
