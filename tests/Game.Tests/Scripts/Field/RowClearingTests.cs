/*
 * Covers the ways barrels leave the grid: a full ground row sinking into the cellar, dynamite,
 * lightning, and the removal at a restart or on the menu. Tests place barrels directly, trigger
 * the removal by a step or a call, and compare the score, the combo, the sounds and the effects.
 * Only a sunk row scores and moves the combo on. Sounds are counted in the audio engine's played
 * list, which Quiet clears after the scene is built, so that start-up sounds are not counted.
 */
using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game.Tests.Field;

public class RowClearingTests
{
    private static GameScene Quiet()
    {
        var g = new GameScene();
        g.HoldSpawner();
        g.Run.Scene.RequireService<AudioEngine>().ClearPlayed();
        return g;
    }

    /// <summary>
    /// The barrels are placed at rest on their cells, so the row is full and sinks in the next
    /// frame.
    /// </summary>
    private static void FillGround(GameScene g)
    {
        for (int c = 0; c < 10; c++) g.Place(c, 0);
    }

    private static int Played(GameScene g, string clip) =>
        g.Run.Scene.RequireService<AudioEngine>().Played.Count(p => p.Clip == clip);

    [Fact]
    public void RowsScoreWithTheComboMultiplierWhileTheWindowIsOpen()
    {
        var g = Quiet();
        FillGround(g);
        g.Run.Step();
        Assert.Equal((10, ""), (g.Ui.boxesInt, g.Ui.cobmoText.Text));
        Assert.Equal(10, Defaults.boxesCount());
        // One sunk row takes 0.05 off the speed level of 1.5 the game starts with.
        Assert.Equal(1.45f, g.Field.speedLevel, 5);
        Assert.Equal(1, Played(g, "Chest"));

        // The combo window is three seconds. At 2.5 it is still open, so this row counts double:
        // 10 + 20 = 30.
        g.Run.StepSeconds(2.5);
        FillGround(g);
        g.Run.Step();
        Assert.Equal((30, "x2"), (g.Ui.boxesInt, g.Ui.cobmoText.Text));
        Assert.Equal(g.Ui.gradients[0], g.Ui.cobmoText.Gradient);
        Assert.Equal(1, Played(g, "combo1"));

        g.Run.StepSeconds(3.1); // the window closes
        FillGround(g);
        g.Run.Step();
        Assert.Equal(40, g.Ui.boxesInt);
        // The row scored without a multiplier, yet the label keeps its last text; a single row
        // does not clear it.
        Assert.Equal("x2", g.Ui.cobmoText.Text);
    }

    [Fact]
    public void ATwelveRowStreakShowsX2ToX11AndScoresTheTwelfthAt120()
    {
        var g = Quiet();
        var labels = new List<string>();
        int score = 0;
        for (int k = 1; k <= 12; k++)
        {
            FillGround(g);
            g.Run.Step();
            labels.Add(g.Ui.cobmoText.Text);
            // Row k scores 10 * k, so the multiplier goes on growing past the last label, and the
            // twelfth row adds 120.
            Assert.Equal(score + 10 * k, g.Ui.boxesInt);
            score = g.Ui.boxesInt;
            g.Run.Step(30);
        }
        Assert.Equal(["", "x2", "x3", "x4", "x5", "x6", "x7", "x8", "x9", "x10", "x11", "x11"], labels);
        // The gradient index is the multiplier less two: x2 uses 0 and x11 uses 9. The clip
        // numbers are one higher, from combo1 to combo10.
        Assert.Equal(g.Ui.gradients[9], g.Ui.cobmoText.Gradient);
        Assert.Equal(1, Played(g, "combo10")); // x11 only: the twelfth row shows no combo
    }

    [Fact]
    public void FreezeStretchesTheComboWindowToNineSeconds()
    {
        var g = Quiet();
        g.Freeze(3);
        FillGround(g);
        g.Run.Step();
        // The freeze divides the window's countdown by three, so 8.5 seconds use up under three
        // and the second row still scores 20.
        g.Run.StepSeconds(8.5);
        FillGround(g);
        g.Run.Step();
        Assert.Equal(30, g.Ui.boxesInt);
    }

    [Fact]
    public void ABarrelStillOnItsWayIntoTheRowHoldsItBack()
    {
        var g = Quiet();
        for (int c = 0; c < 9; c++) g.Place(c, 0);
        // The last barrel owns its cell but hangs 0.9 above it. The row has to wait for it to
        // land, or it would vanish in mid-air.
        var arriving = g.PlaceAt(9, 0, new Vector3(4.5f, -3.9f, 0));
        g.Run.Step();
        Assert.Equal(0, g.Ui.boxesInt);
        int frames = g.Run.StepUntil(() => g.Ui.boxesInt == 10, 60, "the row sinks once the barrel has arrived");
        Assert.True(frames > 2);
        Assert.Contains(arriving, g.Field.undergroundBoxes);
    }

    [Fact]
    public void TheHatchStaysOpenThreeTenthsOfASecondPerRow()
    {
        var g = Quiet();
        var hatch = g.Field.cellarAnimator;
        FillGround(g);
        g.Run.Step();
        Assert.True(hatch.GetBool("open"));
        // The frame in which the row sinks already counts against the open time.
        Assert.Equal(0.3f - g.Dt, g.Field.cellarOpenTime, 4);
        g.Run.Step(6); // 0.1 s later another row sinks while it is open
        FillGround(g);
        g.Run.Step();
        // The second row adds 0.3 to what is left instead of starting again. Eight frames have
        // passed since the first row sank, so about 0.467 seconds remain: still open after another
        // 0.45, closed after 0.55.
        Assert.Equal(0.6f - 8 * g.Dt, g.Field.cellarOpenTime, 4);
        g.Run.StepSeconds(0.45);
        Assert.True(hatch.GetBool("open"));
        g.Run.StepSeconds(0.1);
        Assert.False(hatch.GetBool("open"));
    }

    [Fact]
    public void ASinkingBarrelReachesTheCellarInAboutAHalfSecondAndReturnsOneSecondLater()
    {
        var g = Quiet();
        FillGround(g);
        var first = g.Cell(0, 0).box!;
        g.Run.Step();
        Assert.Contains(first, g.Field.undergroundBoxes);
        int frames = g.Run.StepUntil(() => first.Transform.Position.Y == MainScene.CellarY, 120, "at the cellar point");
        Assert.InRange(frames * g.Dt, 0.53f, 0.62f);
        // The barrel sinks straight down and keeps the X of column 0.
        Assert.Equal(-4.5f, first.Transform.Position.X);
        // The wait before the barrel goes back to the pool is one second from its arrival, so it
        // is still active at 0.9 and gone at 1.1.
        g.Run.StepSeconds(0.9);
        Assert.True(first.ActiveSelf);
        g.Run.StepSeconds(0.2);
        Assert.False(first.ActiveSelf);
        // The list of sinking barrels keeps none that arrived, so a long stream's sunk rows do not pile up in it.
        Assert.Empty(g.Field.undergroundBoxes);
    }

    [Fact]
    public void DynamiteOnAnEmptyRowOnlySpeaksAndBlasts()
    {
        var g = Quiet();
        // Nothing is in the row, so there are no removal sounds, just the spoken line first and
        // the blast after it.
        g.Field.explodeBottomRow();
        var played = g.Run.Scene.RequireService<AudioEngine>().Played.Select(p => p.Clip).ToList();
        Assert.Equal(2, played.Count);
        Assert.StartsWith("Korvan_", played[0], StringComparison.Ordinal);
        Assert.Equal("dynamite", played[1]);
    }

    [Fact]
    public void DynamiteOnAFullRowScoresNothingAndTheBarrelsAboveDrop()
    {
        var g = Quiet();
        FillGround(g);
        var above = g.Place(3, 1);
        // An open combo is set up so that a row wrongly counted as sunk would show up in the
        // score, the multiplier or the speed level.
        g.Field.comboMultiplayer = 4;
        g.Field.comboTime = 2;
        g.Field.explodeBottomRow();
        // One barrel remains in the grid, the one above the blasted row.
        Assert.Equal(0, g.BarrelsInGrid() - 1);
        Assert.Equal(10, Played(g, "barrel_remove_row"));
        g.Run.StepUntil(() => g.Cell(3, 0).box == above && above.Transform.Position == g.Field.getPosition(3, 0), 300, "dropped");
        Assert.Equal((0, 4), (g.Ui.boxesInt, g.Field.comboMultiplayer));
        Assert.Equal(1.5f, g.Field.speedLevel);
    }

    [Fact]
    public void LightningClearsAWholeColumnThatHasAGroundBarrel()
    {
        var g = Quiet();
        // The column is picked at random, so twenty rounds are played; each starts by clearing
        // what the last strike left.
        for (int seed = 0; seed < 20; seed++)
        {
            g.Field.destroyAllBoxes(false);
            g.Place(7, 0);
            g.Place(7, 1);
            g.PlaceAt(7, 2, new Vector3(2.5f, 3, 0)); // still falling
            g.Place(2, 0); // a ground barrel elsewhere
            g.Field.destroyRandomColumnWithLighting();
            bool seven = g.Cell(7, 0).box == null;
            bool two = g.Cell(2, 0).box == null;
            Assert.True(seven ^ two, "exactly one column with a ground barrel is struck");
            if (seven) Assert.True(g.Cell(7, 1).box == null && g.Cell(7, 2).box == null);
            var end = g.Field.lightningEffect.EndPoint;
            // A column's X is -4.5 plus its number: 2.5 for column 7 and -2.5 for column 2. The
            // bolt ends at the height of the ground row.
            Assert.Equal(seven ? 2.5f : -2.5f, end.X);
            Assert.Equal(-4.8f, end.Y);
        }
        Assert.Equal(20, Played(g, "lighting"));
    }

    [Fact]
    public void LightningOnAnEmptyGroundStillShowsABoltAndPlays()
    {
        var g = Quiet();
        g.Ui.mainMenu = true;
        int bolts = g.Field.lightningEffect.BoltCount;
        g.Field.destroyRandomColumnWithLighting();
        Assert.Equal(1, Played(g, "lighting"));
        // With no column to strike, a changed bolt count is the sign that a bolt was still drawn.
        Assert.NotEqual(bolts, g.Field.lightningEffect.BoltCount);
        Assert.False(g.Field.lightningEffect.Playing);
        Assert.Equal(-4.8f, g.Field.lightningEffect.EndPoint.Y);
    }

    [Fact]
    public void TheMenuRemovalIsSilentAndTheRestartRemovalSoundsOncePerBarrel()
    {
        var g = Quiet();
        for (int c = 0; c < 6; c++) g.Place(c, 0);
        g.Field.destroyAllBoxes(false);
        Assert.Equal((0, 0), (g.BarrelsInGrid(), Played(g, "barrel_remove_row")));

        for (int c = 0; c < 6; c++) g.Place(c, 0);
        g.Place(0, 1);
        g.Field.comboMultiplayer = 5;
        g.Field.speedLevel = 0.7f;
        // Unusual values are set for the combo, the speed and the spawn countdown: the restart
        // must reset the first two to 1 and 1.5 but leave the countdown alone.
        g.Field.timeLeft = 0.25f;
        g.Field.restartGame(true);
        Assert.Equal(7, Played(g, "barrel_remove_row"));
        Assert.Equal((0, 1, 1.5f, 0.25f), (g.BarrelsInGrid(), g.Field.comboMultiplayer, g.Field.speedLevel, g.Field.timeLeft));
        // Each of the seven removed barrels takes one particle effect and one explosion from their
        // pools.
        Assert.Equal(7, g.Field.particlesObjectPool.pooledObjects.Count(o => o.ActiveSelf));
        Assert.Equal(7, g.Field.explosionsObjectPool.pooledObjects.Count(o => o.ActiveSelf));
        // The particles go back to their pool within 5.1 seconds, while the explosions stay active
        // longer and are back by 6.1.
        g.Run.StepSeconds(5.1);
        Assert.Equal(0, g.Field.particlesObjectPool.pooledObjects.Count(o => o.ActiveSelf));
        Assert.Equal(7, g.Field.explosionsObjectPool.pooledObjects.Count(o => o.ActiveSelf));
        g.Run.StepSeconds(1);
        Assert.Equal(0, g.Field.explosionsObjectPool.pooledObjects.Count(o => o.ActiveSelf));
    }
}
