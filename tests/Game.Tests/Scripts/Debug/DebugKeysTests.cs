/*
 * Tests the debug keys F, L, T and Y, and that they are absent without the start flag. WithKeys
 * prepares a game with the spawner held and the hero out of the way, so the grid changes only
 * through the test. The tests place barrels by hand, tap a key, and read the grid, the score, the
 * log or the clock.
 */
using BarrelDeck.Platform;

namespace BarrelDeck.Game.Tests;

public class DebugKeysTests
{
    private static GameScene WithKeys()
    {
        var g = new GameScene(arguments: [DebugKeys.Flag]);
        g.HoldSpawner();
        g.MoveHeroOffTheGrid(); // a barrel landing on the hero would be smashed
        g.Run.Step();
        // Cleared after the step, so sounds started in that first frame are dropped too.
        g.Run.Scene.RequireService<AudioEngine>().ClearPlayed();
        return g;
    }

    [Fact]
    public void WithoutTheFlagThereAreNoDebugKeys()
    {
        var g = new GameScene(arguments: ["--something-else"]);
        g.HoldSpawner();
        Assert.Null(g.Run.Scene.Find("DebugKeys"));
        g.Run.Tap(Key.F);
        g.Run.Step();
        g.Run.Tap(Key.L);
        Assert.Equal(0, g.BarrelsInGrid());
        Assert.Equal(0, g.Field.lightningEffect.BoltCount);
        Assert.False(g.Run.LogLines.Contains("debug"));
    }

    [Fact]
    public void FDropsBarrelsIntoEmptyColumnsAndTheRowSinksByTheFieldsRules()
    {
        var g = WithKeys();
        g.Place(2, 0);
        g.Place(7, 0);
        // Column 5 counts as occupied although its ground cell is empty, so F fills 10 - 3 = 7
        // columns.
        g.PlaceAt(5, 2, g.Field.getPosition(5, 2) + new System.Numerics.Vector3(0, 0.5f, 0)); // still falling
        g.Run.Tap(Key.F);
        Assert.True(g.Run.LogLines.Contains("debug F: 7 barrels dropped to fill the ground row"));
        // The new barrels start at the spawn height, assigned to the top row, and have to fall.
        Assert.All(new[] { 0, 1, 3, 4, 6, 8, 9 }, c => Assert.NotNull(g.Cell(c, 4).box));
        Assert.False(g.Field.isCellsGroundFloorFull());
        Assert.Equal(0, g.Ui.boxesInt);

        int frames = g.Run.StepUntil(() => g.Ui.boxesInt > 0, 600, "the filled row sinks");
        // The lower limit shows that the barrels had to fall and were not simply put in the row.
        Assert.InRange(frames, 30, 300);
        Assert.Equal(10, g.Ui.boxesInt);
        Assert.Equal(0, g.BarrelsInGrid());
        // The sunk barrels leave the grid but are kept in this list.
        Assert.Equal(10, g.Field.undergroundBoxes.Count);
        Assert.Contains(g.Run.Scene.RequireService<AudioEngine>().Played, p => p.Clip == "Chest");
        Assert.True(g.Run.LogLines.Contains("debug: a ground row sank; score 10"));
        Assert.True(g.Run.LogLines.Contains("sound started: Chest on 'Chest'"));
    }

    [Fact]
    public void FDropsNothingIntoColumnsThatAlreadyHoldABarrel()
    {
        var g = WithKeys();
        // Row 1 leaves the ground row empty, so this shows that a barrel higher up is enough for F
        // to skip a column.
        for (int c = 0; c < 10; c++) g.Place(c, 1);
        g.Run.Tap(Key.F);
        Assert.True(g.Run.LogLines.Contains("debug F: 0 barrels dropped"));
        Assert.Equal(10, g.BarrelsInGrid());
    }

    [Fact]
    public void LStrikesTheOnlyColumnWithAGroundBarrelAndSaysWhich()
    {
        var g = WithKeys();
        // Column 3 alone has a barrel on the ground, which makes the strike's target certain.
        for (int r = 0; r < 3; r++) g.Place(3, r);
        var falling = g.PlaceAt(6, 3, g.Field.getPosition(6, 3) + new System.Numerics.Vector3(0, 0.9f, 0)); // nothing on the ground under it
        g.Run.Tap(Key.L);
        Assert.True(g.Run.LogLines.Contains("debug L: lightning struck column 3, 3 barrels cleared"), string.Join('\n', g.Run.LogLines.Lines));
        Assert.True(g.Field.lightningEffect.Visible);
        Assert.Same(falling, g.Cell(6, 3).box);
    }

    [Fact]
    public void TTogglesSlowMotionYACrawlAndNeitherUnpauses()
    {
        var g = WithKeys();
        var clock = g.Run.Clock;
        // Each key runs the game at its own speed, or at full speed when it already runs so.
        foreach (var (key, scale) in new[] { (Key.T, 0.25f), (Key.T, 1f), (Key.Y, 0.05f), (Key.T, 0.25f), (Key.Y, 0.05f), (Key.Y, 1f) })
        {
            // T slows to 0.25 and T again restores 1; Y gives 0.05, T goes straight to 0.25, Y
            // returns to 0.05, and Y again restores 1.
            g.Run.Tap(key);
            Assert.Equal(scale, clock.TimeScale);
            g.Run.Step();
        }
        // A scale of 0 is the pause. If T or Y wrote its own scale over it, the paused game would
        // start moving, so each must only log that it is paused.
        clock.TimeScale = 0;
        g.Run.Step();
        g.Run.Tap(Key.T);
        g.Run.Step();
        g.Run.Tap(Key.Y);
        Assert.Equal(0f, clock.TimeScale);
        Assert.Equal(2, g.Run.LogLines.Lines.Count(l => l.Line.Contains("debug: the game is paused", StringComparison.Ordinal)));
    }
}
