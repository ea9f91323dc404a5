/*
 * Checks when and where the field drops barrels into its grid of ten columns and five rows. A test
 * builds its own GameScene, so nothing carries over between tests, then arranges cells, health or
 * the menu and steps frames. Several set timeLeft to -1, which makes a spawn due on the next frame
 * without waiting for the countdown. The outcome is read back from the cells, the barrel count and
 * timeLeft, which a spawn refills from speedLevel, down to a floor.
 */
using System.Numerics;

namespace BarrelDeck.Game.Tests.Field;

public class SpawnerTests
{
    /// <summary>
    /// The mapping is x = column - 4.5 and y = row - 4.8, so column 9, row 4 gives 4.5 and -0.8.
    /// Both getPosition overloads must agree on it.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -4.5f, -4.8f)]
    [InlineData(9, 4, 4.5f, -0.8f)]
    [InlineData(5, 2, 0.5f, -2.8f)]
    [InlineData(4, 1, -0.5f, -3.8f)]
    public void CellPositions(int column, int row, float x, float y)
    {
        var g = new GameScene();
        Assert.Equal(new Vector3(x, y, 0), g.Field.getPosition(column, row));
        Assert.Equal(g.Field.getPosition(column, row), g.Field.getPosition(g.Cell(column, row)));
    }

    [Fact]
    public void TheFirstBarrelAppearsAboutOneSecondAfterPlayAboveAFreeColumn()
    {
        var g = new GameScene();
        int frames = g.Run.StepUntil(() => g.BarrelsInGrid() == 1, 200, "first spawn");
        float seconds = (frames + 1) * g.Dt;
        Assert.InRange(seconds, 0.98f, 1.05f);
        // The first index of cells is the row, so this searches the top row; Single also fails if
        // a second barrel has come.
        var cell = g.Field.cells[4].Single(c => c.box != null);
        var b = cell.box!;
        Assert.Equal("Box(Clone)", b.Name);
        Assert.True(b.ActiveInHierarchy);
        var p = b.Transform.Position;
        // Placed straight above its top cell at the reference barrel's height (then one motion step).
        Assert.Equal(g.Field.getPosition(cell).X, p.X);
        Assert.InRange(p.Y, MainScene.ReferenceBarrelY - 0.1f, MainScene.ReferenceBarrelY);
        Assert.Equal(g.Field.speedLevel, g.Field.timeLeft, 0.02f);
    }

    [Fact]
    public void NoSpawnWhileEveryTopCellIsTakenThenOneAsSoonAsOneFrees()
    {
        var g = new GameScene();
        // Ten barrels still high above their top cells: every top cell is taken, the rest are free.
        var top = Enumerable.Range(0, 10).Select(c => g.PlaceAt(c, 4, new Vector3(c - 4.5f, 500, 0))).ToList();
        // The overdue spawn gets 30 frames to happen. It must neither add a barrel nor log the
        // game over, since the lower rows are still free.
        g.Field.timeLeft = -1;
        g.Run.Step(30);
        Assert.Equal(10, g.BarrelsInGrid());
        Assert.False(g.Run.LogLines.Contains("GAME OVER!!!"));
        // Emptying the cell brings the grid count down to nine, so a count of ten below can only
        // mean a new spawn.
        g.Cell(6, 4).box = null;
        top[6].SetActive(false);
        // Each frame draws one column; the spawn comes in the first frame whose draw finds the free one.
        int frames = g.Run.StepUntil(() => g.BarrelsInGrid() == 10, 300, "spawn into the freed column");
        Assert.InRange(frames, 1, 300);
        Assert.NotNull(g.Cell(6, 4).box);
        Assert.True(g.Cell(6, 4).box!.ActiveSelf);
        Assert.True(g.Cell(6, 4).box!.Transform.Position.Y < 2); // back at the reference height, not 500
        Assert.Equal(g.Field.speedLevel, g.Field.timeLeft);
    }

    [Fact]
    public void AFullGridLogsGameOverAndWaitsTenSeconds()
    {
        var g = new GameScene();
        // A hero standing among the barrels could smash one on contact and so free a cell, which
        // would spoil the full grid of 50.
        g.MoveHeroOffTheGrid();
        for (int r = 0; r < 5; r++) for (int c = 0; c < 10; c++) g.Place(c, r);
        g.Field.timeLeft = -1;
        g.Run.Step();
        Assert.Equal(1, g.Run.LogLines.Count("GAME OVER!!!"));
        Assert.Equal(10f, g.Field.timeLeft, 0.02f);
    }

    [Fact]
    public void NoSpawnAtZeroHealth()
    {
        var g = new GameScene();
        g.Ui.healthInt = 0;
        g.Run.Step(200);
        Assert.Equal(0, g.BarrelsInGrid());
        // The countdown runs on below zero while health blocks the spawn, which is why a single
        // frame is enough once health is back.
        Assert.True(g.Field.timeLeft < 0);
        g.Ui.healthInt = 3;
        g.Run.Step();
        Assert.Equal(1, g.BarrelsInGrid());
    }

    [Fact]
    public void TheMainMenuFreezesTheField()
    {
        var g = new GameScene();
        g.Ui.mainMenu = true;
        float before = g.Field.timeLeft;
        g.Run.Step(300);
        Assert.Equal(before, g.Field.timeLeft);
        Assert.Equal(0, g.BarrelsInGrid());
    }

    /// <summary>
    /// Cutting 0.05 from speedLevel 22 times takes it from about 1.5 to just above 0.4, float
    /// rounding included; a 23rd cut would give about 0.35, so the floor of 0.4 takes over.
    /// </summary>
    [Theory]
    [InlineData(22, 0.40000033f)]
    [InlineData(23, 0.4f)]
    [InlineData(30, 0.4f)]
    public void TheSpawnIntervalHasAFloor(int sunkRows, float interval)
    {
        var g = new GameScene();
        for (int i = 0; i < sunkRows; i++) g.Field.speedLevel -= 0.05f;
        g.Field.timeLeft = -1;
        g.Run.Step();
        Assert.Equal(1, g.BarrelsInGrid());
        Assert.Equal(interval, g.Field.timeLeft);
    }

    [Fact]
    public void ASpawnedBarrelTakesTheReferenceBarrelsFallValues()
    {
        var g = new GameScene();
        var reference = g.Field.box.GetComponent<BoxParameters>()!;
        (reference.initialGravityScale, reference.initialSpeed, reference.speed, reference.gravityScale) = (0.25f, 2.5f, 2.5f, 0.25f);
        // The pooled barrels are filled with 9 so that a value left over from the pool cannot pass
        // for one taken from the reference barrel.
        foreach (var pooled in g.Field.barrelsObjectPool.pooledObjects)
        {
            var p = pooled.GetComponent<BoxParameters>()!;
            (p.initialGravityScale, p.initialSpeed, p.speed, p.gravityScale) = (9, 9, 9, 9);
        }
        g.Field.timeLeft = -1;
        g.Freeze(1e6f); // nearly no motion in the spawn frame
        g.Run.Step();
        var spawned = g.Field.cells[4].Single(c => c.box != null).boxParameters()!;
        Assert.Equal((0.25f, 2.5f), (spawned.initialGravityScale, spawned.initialSpeed));
        Assert.Equal(2.5f, spawned.speed, 3);
        Assert.Equal(0.25f, spawned.gravityScale, 3);
    }
}
