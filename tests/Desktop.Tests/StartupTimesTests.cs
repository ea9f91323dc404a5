/*
 * Checks that StartupTimes folds a step marked twice running into one and lists steps in marking
 * order, after a runtime entry the caller never marks.
 */
using BarrelDeck.Platform;
using BarrelDeck.Platform.Desktop;

namespace BarrelDeck.Desktop.Tests;

public class StartupTimesTests
{
    [Fact]
    public void The_line_gives_each_step_once_in_order_with_a_repeated_step_taken_as_one()
    {
        var times = new StartupTimes();
        times.Mark("window");
        times.Mark("first update");
        times.Mark("first update");
        times.Mark("first drawing");
        string line = times.Line();

        Assert.StartsWith(LogLines.Startup, line);
        // Anchored at both ends, so a second first update entry fails while any durations pass.
        Assert.Matches(@"^start-up: \d+ ms to the first frame, \d+ ms of processor time \(runtime \d+, window \d+, first update \d+, first drawing \d+\)$", line);
    }
}
