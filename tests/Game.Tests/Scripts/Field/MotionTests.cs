/*
 * Checks how barrels move on the field: the growing fall speed, the freeze, stacking, and pushes
 * to the side. A barrel's cell and its place on the screen are separate things: the cell is
 * assigned at once and the transform follows over later frames. The tests therefore look at cells
 * straight after a call and step the scene before they look at positions. Quiet holds the spawner,
 * so no other barrels join in.
 */
using System.Numerics;

namespace BarrelDeck.Game.Tests.Field;

public class MotionTests
{
    private static GameScene Quiet()
    {
        var g = new GameScene();
        g.HoldSpawner();
        return g;
    }

    [Fact]
    public void AFallingBarrelGathersSpeedAndSettlesExactlyOnItsCell()
    {
        var g = Quiet();
        var b = g.PlaceAt(3, 0, new Vector3(-1.5f, 40f, 0));
        var p = b.GetComponent<BoxParameters>()!;
        p.resetSpeed();
        // The gravity scale starts at 0.2 and compounds each frame: 0.2 * (1 + 1/60)^60 is about
        // 0.54. The speed starts at 3 and gains the scale times Dt each frame, which makes about
        // 3.34 after one second.
        g.Run.Step(60);
        Assert.Equal(3.34f, p.speed, 0.01f);
        Assert.Equal(0.54f, p.gravityScale, 0.01f);
        // Exact equality works because a landing barrel is put on its cell's position, not merely
        // near it.
        g.Run.StepUntil(() => b.Transform.Position == g.Field.getPosition(3, 0), 2000, "settled");
        Assert.Equal(new Vector3(-1.5f, -4.8f, 0), b.Transform.Position);
        // Resting restarts the fall values every frame, before that frame's growth.
        p.speed = 50;
        g.Run.Step();
        // The scale grows first and the speed then uses the grown scale; the other order would
        // give a slightly smaller speed.
        float gs = 0.2f + g.Dt * 0.2f;
        Assert.Equal((3f + g.Dt * gs, gs), (p.speed, p.gravityScale));
    }

    [Fact]
    public void FreezeSlowsTheFallThreefoldButNotSidewaysMotion()
    {
        var normal = Quiet();
        var frozen = Quiet();
        frozen.Freeze(3);
        // Both scenes drop the same barrel from height 0 for 30 frames, so the distances fallen
        // can be compared directly.
        float Fall(GameScene g)
        {
            var b = g.PlaceAt(0, 0, new Vector3(-4.5f, 0, 0));
            b.GetComponent<BoxParameters>()!.resetSpeed();
            g.Run.Step(30);
            return 0 - b.Transform.Position.Y;
        }
        float n = Fall(normal), f = Fall(frozen);
        // The ratio is not exactly 3, because the barrels also gather speed while they fall.
        Assert.InRange(n / f, 2.9f, 3.2f);

        var side = frozen.Place(5, 0);
        Assert.True(frozen.Field.tryMoveBox(side, left: false));
        frozen.Run.Step(10);
        // The side speed is 3 units a second: ten frames cover 0.5, from 0.5 to 1.0, freeze or
        // not.
        Assert.Equal(0.5f + 3f * 10 / 60, side.Transform.Position.X, 3);
        frozen.Field.timeLeft = 10;
        frozen.Run.Step(60);
        // Sixty frames are one second, of which the frozen spawn countdown loses a third: 10
        // becomes about 9.667.
        Assert.Equal(10 - 1f / 3, frozen.Field.timeLeft, 3);
    }

    [Fact]
    public void AColumnAboveAFreedCellDropsByOneInASinglePass()
    {
        var g = Quiet();
        var column = Enumerable.Range(0, 5).Select(r => g.Place(2, r)).ToList();
        // The bottom barrel is taken out by hand, from the cell and from the scene, so that a
        // single call has to move the other four down.
        g.Cell(2, 0).box = null;
        column[0].SetActive(false);
        g.Field.checkAllCellsGround();
        for (int r = 0; r < 4; r++) Assert.Same(column[r + 1], g.Cell(2, r).box);
        Assert.Null(g.Cell(2, 4).box);
        g.Run.StepUntil(() => column[1].Transform.Position == g.Field.getPosition(2, 0), 600, "column settled");
        Assert.Equal(g.Field.getPosition(2, 3), column[4].Transform.Position);
    }

    [Fact]
    public void AnUpperBarrelWaitsBehindALowerOneAndTakesItsSpeed()
    {
        var g = Quiet();
        var lower = g.PlaceAt(7, 1, new Vector3(2.5f, 30, 0));
        var upper = g.PlaceAt(7, 2, new Vector3(2.5f, 31, 0));
        g.Run.Step(); // their first frame resets the fall values
        // The barrels are set one unit apart, just touching, and the upper one is given twenty
        // times the speed, so it would run into the lower one within this frame.
        lower.Transform.Position = new Vector3(2.5f, -2.0f, 0);
        upper.Transform.Position = new Vector3(2.5f, -1.0f, 0);
        var lp = lower.GetComponent<BoxParameters>()!;
        var up = upper.GetComponent<BoxParameters>()!;
        (lp.speed, lp.gravityScale) = (1f, 0.2f);
        (up.speed, up.gravityScale) = (20f, 0.2f);
        g.Run.Step();
        Assert.Equal(-1.0f, upper.Transform.Position.Y); // would overlap: held back this frame
        Assert.Equal(lp.speed, up.speed);
        for (int i = 0; i < 120; i++)
        {
            g.Run.Step();
            // The small allowance below 1 covers rounding; over two seconds the barrels must not
            // sink into each other.
            Assert.True(upper.Transform.Position.Y - lower.Transform.Position.Y > 0.98f);
        }
    }

    /// <summary>
    /// The name selects the extra barrels that the test places, so renaming a case here without
    /// changing the test drops its obstacle.
    /// </summary>
    public static TheoryData<string, int, int, bool, bool> PushCases => new()
    {
        // name, column, row, left, expected
        { "free side", 4, 0, true, true },
        { "left wall", 0, 0, true, false },
        { "right wall", 9, 0, false, false },
        { "side taken", 4, 0, false, false },
        { "settled on top", 1, 0, false, false },
        { "top row", 6, 4, true, true },
    };

    [Theory]
    [MemberData(nameof(PushCases))]
    public void PushRules(string name, int column, int row, bool left, bool expected)
    {
        var g = Quiet();
        var target = g.Place(column, row);
        if (name == "side taken") g.PlaceAt(5, 0, new Vector3(0.5f, 3, 0)); // still travelling, yet taken
        if (name == "settled on top") g.Place(1, 1);
        if (name == "top row") g.Place(6, 3);
        Assert.Equal(expected, g.Field.tryMoveBox(target, left));
        var cell = g.Field.getCellFrom(target)!;
        // A refused push must also leave the barrel in the cell it had.
        Assert.Equal(expected ? column + (left ? -1 : 1) : column, cell.column);
    }

    [Fact]
    public void ABarrelWhoseUpperNeighbourIsStillFallingCanBePushedAndThenDrops()
    {
        var g = Quiet();
        var low = g.Place(3, 1);
        g.Place(3, 0);
        // The barrel above already owns row 2 but is still in the air, and only a settled one
        // blocks the push.
        g.PlaceAt(3, 2, new Vector3(-1.5f, 2, 0));
        Assert.True(g.Field.tryMoveBox(low, left: true));
        // An object that sits in no cell is refused with false instead of an exception.
        Assert.False(g.Field.tryMoveBox(g.Run.Scene.Find("Main Camera")!, left: true));
        g.Run.StepUntil(() => g.Cell(2, 0).box == low && low.Transform.Position == g.Field.getPosition(2, 0), 600, "pushed barrel rests on the deck");
    }
}
