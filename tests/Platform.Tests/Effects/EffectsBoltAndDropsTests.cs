/*
 * Tests the lightning bolt and the water drops by running them in a headless scene. Two helpers,
 * Bolt and Drops, build a scene holding one component and return it with its runner. The tests
 * then set properties, advance game time through the runner and read counters or the output of a
 * recording painter. Setting the clock's TimeScale to 0 stands for the pause.
 */
using System.Numerics;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Platform.Tests;

public class EffectsBoltAndDropsTests
{
    private static (SceneRunner Run, LightningBolt Bolt) Bolt()
    {
        LightningBolt bolt = null!;
        var run = new SceneRunner(s =>
        {
            bolt = s.CreateObject("lightning").AddComponent<LightningBolt>();
            bolt.StartPoint = new Vector2(0, 6);
        });
        return (run, bolt);
    }

    [Fact]
    public void FireMakesOneBoltOnlyWhileThePlayingFlagIsClear()
    {
        var (run, bolt) = Bolt();
        // With the flag set, Fire refuses and leaves no trace: it returns false, adds no bolt and
        // leaves the flag as it was.
        bolt.Playing = true;
        Assert.False(bolt.Fire());
        Assert.Equal(0, bolt.BoltCount);
        Assert.True(bolt.Playing);
        Assert.False(bolt.Visible);

        bolt.Playing = false;
        Assert.True(bolt.Fire());
        Assert.Equal(1, bolt.BoltCount);
        Assert.False(bolt.Playing);
        Assert.True(bolt.Visible);
        // A second with the flag clear must add no further bolt.
        run.StepSeconds(1);
        Assert.Equal(1, bolt.BoltCount);
    }

    [Fact]
    public void TheBoltRunsJaggedFromTheStartPointToTheEndPointSetBeforeIt()
    {
        var (_, bolt) = Bolt();
        foreach (var end in new[] { new Vector2(-4.5f, -4.8f), new Vector2(3.5f, -4.8f) })
        {
            bolt.EndPoint = end;
            bolt.Fire();
            // The main path comes first in Paths. Its 65 points bound 64 segments.
            var main = bolt.PointsOf(bolt.Paths[0]);
            Assert.Equal(bolt.StartPoint, main[0]);
            Assert.Equal(end, main[^1]);
            Assert.Equal(65, main.Length);

            // Jagged, but never far off the straight line between the two points.
            var axis = Vector2.Normalize(end - bolt.StartPoint);
            float length = Vector2.Distance(end, bolt.StartPoint), widest = 0;
            foreach (var p in main)
            {
                var d = p - bolt.StartPoint;
                // The cross product with a unit axis is the distance from the straight line. For
                // the end (-4.5, -4.8) the length is 11.7, so the widest point must lie between
                // 0.234 and 5.265 units off.
                widest = MathF.Max(widest, MathF.Abs(d.X * axis.Y - d.Y * axis.X));
            }
            Assert.InRange(widest, 0.02f * length, 0.45f * length);

            // Branches leave from a point of the main path.
            foreach (var branch in bolt.Paths[1..])
                Assert.Contains(bolt.PointsOf(branch)[0], main.ToArray());
        }
    }

    [Fact]
    public void ABoltFadesOutInAQuarterSecondOfGameTimeAndHoldsWhilePaused()
    {
        var (run, bolt) = Bolt();
        bolt.EndPoint = new Vector2(1, -4.8f);
        // Without branches only the main path is drawn, which makes the line count exact.
        bolt.BranchChance = 0;
        bolt.Fire();
        var painter = new RecordingPainter();
        bolt.Draw(painter);
        // A glow and a core band for each of the 64 segments; the core drawn last, at full strength.
        Assert.Equal(2 * 64, painter.Lines);
        Assert.Equal(bolt.CoreColor, painter.LastColor);

        run.StepSeconds(0.1);
        float fade = bolt.Fade;
        // 0.1 s of the 0.25 s life is gone, so 1 - 0.4 = 0.6 remains.
        Assert.Equal(0.6f, fade, 2);
        run.Clock.TimeScale = 0;
        run.StepSeconds(1);
        Assert.Equal(fade, bolt.Fade);
        run.Clock.TimeScale = 1;
        // Together with the first 0.1 s this makes 0.26 s of game time, just past the end; the
        // paused second does not count.
        run.StepSeconds(0.16);
        Assert.False(bolt.Visible);
    }

    [Fact]
    public void WhileTheFlagStaysSetTheEffectKeepsStrikingOnItsOwn()
    {
        var (run, bolt) = Bolt();
        bolt.EndPoint = new Vector2(0, -4.8f);
        bolt.Playing = true;
        run.StepSeconds(0.5);
        // No Fire call is made here. About eight strikes in half a second is one every 0.06 s,
        // shorter than the fade, so a bolt is still showing at the end.
        Assert.InRange(bolt.BoltCount, 7, 9);
        Assert.True(bolt.Visible);
    }

    private static (SceneRunner Run, WaterDrops Drops) Drops(Func<bool> on)
    {
        WaterDrops drops = null!;
        var run = new SceneRunner(s =>
        {
            drops = s.CreateObject("water").AddComponent<WaterDrops>();
            drops.AreaMin = new Vector2(-5, 4);
            drops.AreaMax = new Vector2(5, 5);
            drops.Rate = 30;
            drops.SplashHeight = -5.3f;
            drops.SpawnSwitch = on;
        });
        return (run, drops);
    }

    [Fact]
    public void DropsFallToTheirSplashHeightSplashAndFade()
    {
        var (run, drops) = Drops(() => true);
        run.StepSeconds(0.5);
        // 30 per second for 0.5 s gives 15; 14 allows for rounding at the last frame.
        Assert.InRange(drops.SpawnedCount, 14, 15);
        // Even a drop from height 4 at 4 units/s has fallen only 2 + 1.75 units by now, far above
        // -5.3.
        Assert.Equal(0, drops.SplashingCount);
        // From 4..5 at 2..4 units/s with gravity 14, every drop is down within a second.
        run.StepSeconds(1.2);
        Assert.True(drops.SplashingCount > 0);
        var painter = new RecordingPainter();
        drops.Draw(painter);
        Assert.True(painter.Sprites > drops.DropCount);

        drops.SpawnSwitch = () => false;
        run.StepSeconds(1.5);
        Assert.Equal(0, drops.DropCount);
    }

    [Fact]
    public void NothingSpawnsInFramesWhereTheSwitchReadsOffAndDropsAlreadyOutFinish()
    {
        bool on = false;
        int reads = 0;
        var (run, drops) = Drops(() => { reads++; return on; });
        run.StepSeconds(2);
        Assert.Equal(0, drops.SpawnedCount);
        // The switch is read once per frame, also while it is off: 2 s at 60 frames per second.
        Assert.Equal(120, reads);

        on = true;
        run.StepSeconds(0.5);
        long spawned = drops.SpawnedCount;
        // The two seconds spent off must not build up a backlog, which would release some 60 extra
        // drops here.
        Assert.InRange(spawned, 14, 15);

        // Switched off again: no new drop, the ones falling still splash and vanish.
        on = false;
        run.Step();
        int falling = drops.DropCount;
        Assert.True(falling > 0);
        run.StepSeconds(0.3);
        Assert.Equal(spawned, drops.SpawnedCount);
        // With spawning off the number can only shrink, and 0.3 s is too short for the newest
        // drops to land.
        Assert.InRange(drops.DropCount, 1, falling);
        run.StepSeconds(2);
        Assert.Equal(0, drops.DropCount);
        Assert.Equal(spawned, drops.SpawnedCount);
    }

    [Fact]
    public void DropsStandStillWhilePaused()
    {
        var (run, drops) = Drops(() => true);
        run.StepSeconds(0.3);
        long spawned = drops.SpawnedCount;
        run.Clock.TimeScale = 0;
        var painter = new RecordingPainter();
        drops.Draw(painter);
        // The painter keeps only the last sprite's position, so the two draws are compared by that
        // one.
        var before = painter.LastPosition;
        run.StepSeconds(1);
        drops.Draw(painter);
        Assert.Equal(before, painter.LastPosition);
        Assert.Equal(spawned, drops.SpawnedCount);
    }
}
