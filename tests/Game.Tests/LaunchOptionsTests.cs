/*
 * Checks how LaunchOptions.Parse treats command-line values. A bad value never throws: the option
 * stays unset and one warning is added, which must be safe to print even when the value holds
 * control characters or is very long.
 */
using BarrelDeck.Platform.Desktop;

namespace BarrelDeck.Game.Tests;

public sealed class LaunchOptionsTests
{
    [Theory]
    [InlineData("1080x1920", 1080, 1920)]
    [InlineData("2560X1080", 2560, 1080)]
    [InlineData("320x240", 320, 240)]
    [InlineData("1080", null, null)]
    [InlineData("1080x", null, null)]
    [InlineData("-1080x1920", null, null)]
    [InlineData("1080x1920x3", null, null)]
    [InlineData("100x100", null, null)]
    [InlineData("99999x1080", null, null)]
    [InlineData(" 1080x1920", null, null)]
    public void TheWindowOptionTakesOnlyASaneSize(string value, int? width, int? height)
    {
        // Another option comes first, to show that the window size is found at any position.
        var parsed = LaunchOptions.Parse(["--debug-keys", "--window", value]);
        Assert.Equal((width, height), (parsed.Width, parsed.Height));
        // A refused size gives exactly one warning, an accepted one none.
        Assert.Equal(width == null ? 1 : 0, parsed.Warnings.Count);
    }

    [Fact]
    public void AMissingOrHostileValueIsOneShortPrintableWarning()
    {
        Assert.Contains("not ''", Assert.Single(LaunchOptions.Parse(["--window"]).Warnings), StringComparison.Ordinal);
        // A line break, a terminal escape and a hundred extra digits: the warning must drop the
        // first two and shorten the rest.
        var line = Assert.Single(LaunchOptions.Parse(["--window", "12\n34\u001b[2J" + new string('9', 100)]).Warnings);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\u001b', line);
        Assert.True(line.Length < 200, line);
        Assert.Equal("pistol-test", LaunchOptions.Parse(["--scene", "pistol-test"]).Scene);
        Assert.Single(LaunchOptions.Parse(["--scene"]).Warnings);
    }
}
