using System.Text.Json;

namespace BarrelDeck.Window.Tests;

public class ScreensWindowTests
{
    // Points of the 1280×720 window (the UI's reference size).
    private static readonly (int X, int Y) s_pause = (1222, 56), s_options = (1034, 56), s_restart = (510, 518),
        s_optionsClose = (942, 143), s_optionsHome = (338, 143), s_exit = (350, 536), s_quit = (525, 444), s_skillsPanel = (1000, 420),
        s_sky = (100, 240), s_parchment = (640, 330), s_musicKnob = (800, 224);

    // A best score from an earlier run, below the ten points the row sunk here scores.
    private const int SeededRecord = 5;

    [Fact]
    public void AWholeGameFromTheMenuToGameOverAndBackWithTheRecordSurvivingARestart()
    {
        using var scratch = new ScratchFolder("barrel-deck-screens-");
        string dir = scratch.Path;
        var config = Path.Combine(dir, "config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "preferences.json"),
            $$"""{ "version": 1, "values": { "barrelRecord": { "type": "int", "value": {{SeededRecord}} } } }""");

        // The spawner is held (S) so that only the developer keys bring barrels: F fills the ground row
        // while the hero waits beside the grid, then the hero runs back under the grid and three
        // barrels dropped over it (H) end the game.
        using var s = GameWindow.Run($"""
            wait_log '{LogLines.FirstFrameDrawn}' 20
            {GameWindow.Shot}
            {GameWindow.StartGame}
            key_then s '{GameLogLines.DebugSpawnerHeld}' 5 || exit 91
            {GameWindow.Shot}
            {GameWindow.HeroOffTheGrid}
            press f
            wait_log '{GameLogLines.DebugRowSank}' 15 || echo "no row sank"
            hold_until Left left 1.6 10 || exit 96
            onto_column || exit 93
            for health in 2 1 0; do key_then h '{GameLogLines.DebugDropH}{GameLogLines.BarrelDropped}' 5; wait_log "{GameLogLines.Health}$health" 10; done
            wait_log '{GameLogLines.GameOver}' 10 || echo "no game over"
            wait_log '{GameLogLines.GameOverViewInPlace}' 10
            {GameWindow.Shot}
            {GameWindow.Click(s_restart.X, s_restart.Y, GameLogLines.ViewHidden + "GameOverPanel")}
            {GameWindow.Click(s_pause.X, s_pause.Y, GameLogLines.GamePaused)}
            {GameWindow.Shot}
            {GameWindow.Click(s_pause.X, s_pause.Y, GameLogLines.GameResumed)}
            {GameWindow.Shot}
            {GameWindow.Click(s_options.X, s_options.Y, GameLogLines.ViewShown + "OptionsUIPanel")}
            xdotool mousemove {s_musicKnob.X} {s_musicKnob.Y} mousedown 1; sleep 0.1
            for x in 770 730 690 650; do xdotool mousemove $x {s_musicKnob.Y}; sleep 0.05; done
            xdotool mouseup 1
            {GameWindow.Shot}
            {GameWindow.Click(s_optionsClose.X, s_optionsClose.Y, GameLogLines.ViewHidden + "OptionsUIPanel")}
            {GameWindow.Click(s_options.X, s_options.Y, GameLogLines.ViewShown + "OptionsUIPanel")}
            {GameWindow.Click(s_optionsHome.X, s_optionsHome.Y, GameLogLines.MainMenuShown)}
            {GameWindow.Shot}
            {GameWindow.Click(s_exit.X, s_exit.Y, GameLogLines.ViewShown + "ExitConfirmPanel")}
            {GameWindow.Shot}
            {GameWindow.Click(s_quit.X, s_quit.Y)}
            for i in $(seq 1 100); do kill -0 $GAME 2>/dev/null || break; sleep 0.1; done
            kill -0 $GAME 2>/dev/null && echo "still running after Exit" || echo "quit by Exit"
            """, dir, arguments: "--debug-keys");
        Assert.True(s.ExitCode == 0, s.Output);
        Assert.DoesNotContain("no row sank", s.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("no game over", s.Output, StringComparison.Ordinal);
        Assert.Contains("quit by Exit", s.Output, StringComparison.Ordinal);
        var shots = s.Screenshots();
        Assert.True(shots.Count == 8, "expected eight screenshots:\n" + s.Log);
        var (menu, play, gameOver, paused, resumed, options, backToMenu) = (shots[0], shots[1], shots[2], shots[3], shots[4], shots[5], shots[6]);

        // The menu's skills parchment stands where the HUD shows open sky, and it is back at the end.
        Assert.True(GameWindow.Distance(GameWindow.Pixel(menu, s_skillsPanel.X, s_skillsPanel.Y), GameWindow.Pixel(play, s_skillsPanel.X, s_skillsPanel.Y)) > 60, "no skills panel on the menu");
        Assert.True(GameWindow.Distance(GameWindow.Pixel(menu, s_skillsPanel.X, s_skillsPanel.Y), GameWindow.Pixel(backToMenu, s_skillsPanel.X, s_skillsPanel.Y)) < 30, "not back on the menu");
        // Game over: the sky is darkened by the backdrop and the view's parchment is in the middle.
        var sky = GameWindow.Pixel(play, s_sky.X, s_sky.Y);
        var dark = GameWindow.Pixel(gameOver, s_sky.X, s_sky.Y);
        Assert.True(dark.R + dark.G + dark.B < (sky.R + sky.G + sky.B) / 2, $"no backdrop at game over: {dark} vs {sky}");
        var parchment = GameWindow.Pixel(gameOver, s_parchment.X, s_parchment.Y);
        Assert.True(parchment.R > 200 && parchment.G > 170, $"no game-over view: {parchment}");
        // The sunk row's ten points beat the seeded record, and the view shows it.
        Assert.Contains(GameLogLines.GameOver + "10, record 10", s.Log, StringComparison.Ordinal);
        // Paused: the pause button shows the play icon and the field is dimmed; resumed after the
        // restart, the sky is as bright as in play: the backdrop is gone.
        Assert.True(Enumerable.Range(-14, 29).Any(dx => GameWindow.Distance(GameWindow.Pixel(play, s_pause.X + dx, s_pause.Y), GameWindow.Pixel(paused, s_pause.X + dx, s_pause.Y)) > 80), "the pause icon did not change");
        var dim = GameWindow.Pixel(paused, s_sky.X, s_sky.Y);
        Assert.True(dim.R + dim.G + dim.B < (sky.R + sky.G + sky.B) * 3 / 4, $"the paused field is not dimmed: {dim} vs {sky}");
        // Medians of a small square, so a snowflake drifting over the point does not count.
        Assert.True(GameWindow.Distance(GameWindow.MedianPixel(resumed, s_sky.X, s_sky.Y), GameWindow.MedianPixel(play, s_sky.X, s_sky.Y)) < 40, "the restart left the backdrop");
        Assert.True(GameWindow.Pixel(options, s_parchment.X, s_parchment.Y).R > 200, "no options view");

        var stored = Stored(config);
        Assert.Equal(10, stored.GetProperty("barrelRecord").GetProperty("value").GetInt32());
        // Dragged from 0.7 to about a seventh of the track.
        Assert.InRange(stored.GetProperty("musicValue").GetProperty("value").GetSingle(), 0.05f, 0.25f);

        // A second run of the real game reads the record back: its HUD record line matches the one the
        // first run showed after its restart ("RECORD 10"). Its spawner is held too, so no barrel falls
        // behind the line.
        using var again = GameWindow.Run($"""
            {GameWindow.StartGame}
            key_then s '{GameLogLines.DebugSpawnerHeld}' 5 || exit 91
            {GameWindow.Shot}
            """, dir, arguments: "--debug-keys");
        Assert.True(again.ExitCode == 0, again.Output);
        var hud = again.Screenshots().Last();
        int differing = 0;
        for (int x = 560; x < 720; x += 4)
            for (int y = 92; y < 116; y += 4)
                if (GameWindow.Distance(GameWindow.Pixel(hud, x, y), GameWindow.Pixel(resumed, x, y)) > 90) differing++;
        Assert.True(differing < 6, $"the record line differs from the first run's in {differing} samples");
        Assert.Equal(10, Stored(config).GetProperty("barrelRecord").GetProperty("value").GetInt32());
    }

    private static JsonElement Stored(string config) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(config, "preferences.json"))).RootElement.GetProperty("values").Clone();
}
