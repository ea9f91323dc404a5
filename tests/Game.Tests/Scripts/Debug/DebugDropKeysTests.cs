/*
 * Presses the developer keys H, N, E and S in a game started with their flag, and checks the log
 * line, the grid and what follows. Standing puts a grounded hero at a chosen x with the spawner
 * held, so barrels found afterwards come from the keys. H and N choose a column from the hero's
 * position, E uses the two end columns, and S is tested on a running spawner by timing its next
 * barrel. Log lines are matched by their text, so rewording one breaks its test.
 */
using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game.Tests;

/// <summary>The developer keys that put barrels where the hero is, and the one that holds the spawner.</summary>
public class DebugDropKeysTests
{
    /// <summary>
    /// The height of the hero's centre when its feet touch the deck.
    /// </summary>
    private static readonly float StandingY = MainScene.DeckTop + MainScene.HeroSize.Y / 2;

    private static (GameScene Game, CharacterController2D Hero) Standing(float x, bool facingRight = true)
    {
        var g = GameScene.Playing(arguments: [DebugKeys.Flag]);
        g.HoldSpawner();
        var hero = g.Hero.GetComponent<CharacterController2D>()!;
        hero.m_FacingRight = facingRight;
        g.Hero.Transform.Position = new Vector3(x, StandingY, 0);
        // Waits for the controller itself to report the ground, and gives up after 120 frames.
        g.Run.StepUntil(() => hero.m_Grounded, 120, "the hero stands on the deck");
        return (g, hero);
    }

    /// <summary>
    /// Columns are one unit wide and start at x -5, so 0.64 lies in column 5 and -3.3 in column 1.
    /// N aims clear of the hero's body: at x 0, on the line between columns 4 and 5, it takes 6
    /// facing right and 3 facing left. A last argument of -1 means that no barrel is expected,
    /// whichever side the target falls off.
    /// </summary>
    [Theory]
    [InlineData(Key.H, 0.64f, true, "debug H: a barrel dropped into column 5, over the hero at x 0.64", 5)]
    [InlineData(Key.H, -3.3f, false, "debug H: a barrel dropped into column 1, over the hero at x -3.30", 1)]
    [InlineData(Key.H, 4.9f, true, "debug H: a barrel dropped into column 9, over the hero at x 4.90", 9)]
    [InlineData(Key.H, 5.3f, true, "debug H: no barrel dropped, column 10 is off the grid, over the hero at x 5.30", -1)]
    [InlineData(Key.N, 0f, true, "debug N: a barrel dropped into column 6, beside the hero at x 0.00, facing right", 6)]
    [InlineData(Key.N, 0f, false, "debug N: a barrel dropped into column 3, beside the hero at x 0.00, facing left", 3)]
    [InlineData(Key.N, 0.64f, true, "debug N: a barrel dropped into column 7, beside the hero at x 0.64, facing right", 7)]
    [InlineData(Key.N, -4.2f, false, "debug N: no barrel dropped, column -1 is off the grid, beside the hero at x -4.20, facing left", -1)]
    [InlineData(Key.N, 4.0f, true, "debug N: no barrel dropped, column 10 is off the grid, beside the hero at x 4.00, facing right", -1)]
    public void HAndNDropIntoTheColumnOverOrBesideTheHeroAndSayWhich(Key key, float x, bool facingRight, string line, int column)
    {
        var (g, _) = Standing(x, facingRight);
        g.Run.Tap(key);
        // On failure the message lists the debug lines that were logged, which shows the column
        // chosen instead.
        Assert.True(g.Run.LogLines.Contains(line), string.Join('\n', g.Run.LogLines.Lines.Where(l => l.Line.StartsWith("debug", StringComparison.Ordinal))));
        Assert.Equal(column < 0 ? 0 : 1, g.BarrelsInGrid());
        if (column < 0) return;
        // Assigned to the column's top cell, placed at the spawn height straight above it.
        var barrel = g.Cell(column, BoxGenerator.rows - 1).box;
        Assert.NotNull(barrel);
        Assert.Equal(g.Field.getPosition(column, 0).X, barrel.Transform.Position.X);
        Assert.Equal(MainScene.ReferenceBarrelY, barrel.Transform.Position.Y, 2);
    }

    [Fact]
    public void ABarrelDroppedIntoATakenColumnIsRefused()
    {
        var (g, _) = Standing(0.64f);
        g.Run.Tap(Key.H);
        // After one frame the first barrel still holds the column's top cell, which is why the
        // second is refused.
        g.Run.Step();
        g.Run.Tap(Key.H);
        Assert.True(g.Run.LogLines.Contains("debug H: no barrel dropped, the top of column 5 is taken, over the hero at x 0.64"));
        Assert.Equal(1, g.BarrelsInGrid());
    }

    [Fact]
    public void TheBarrelFromHFallsOnTheHerosHeadAndCostsOneHealth()
    {
        var (g, _) = Standing(0.64f);
        // Drops the sounds played so far, so the clips checked below belong to the hit.
        g.Run.Scene.RequireService<AudioEngine>().ClearPlayed();
        g.Run.Tap(Key.H);
        g.Run.StepUntil(() => g.Ui.healthInt < 3, 300, "the barrel hits the hero");
        Assert.Equal(2, g.Ui.healthInt);
        // The barrel broke on the hero and did not go on to land in the column.
        Assert.Equal(0, g.BarrelsInGrid());
        var played = g.Run.Scene.RequireService<AudioEngine>().Played.Select(p => p.Clip).ToList();
        Assert.Contains("barrel_remove_row", played);
        Assert.Contains(played, c => c.StartsWith("Korvan_Hurt", StringComparison.Ordinal) || c.StartsWith("Korvan_Arr", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBarrelFromNSettlesOnTheGroundBesideTheHeroWithoutTouchingIt()
    {
        var (g, _) = Standing(0f);
        g.Run.Tap(Key.N);
        g.Run.StepSeconds(3);
        var barrel = g.Cell(6, 0).box;
        Assert.NotNull(barrel);
        Assert.Equal(g.Field.getPosition(6, 0), barrel.Transform.Position);
        Assert.Equal(3, g.Ui.healthInt);
        // A barrel that brushed the hero on its way down would push it further than this.
        Assert.InRange(g.Hero.Transform.Position.X, -0.01f, 0.01f);
    }

    [Fact]
    public void ERestsABarrelOnTheGroundAtBothEnds()
    {
        var (g, _) = Standing(0f);
        g.Run.Tap(Key.E);
        Assert.True(g.Run.LogLines.Contains("debug E: a barrel dropped into column 0, at the left end"));
        Assert.True(g.Run.LogLines.Contains("debug E: a barrel dropped into column 9, at the right end"));
        // The resting line must wait until both barrels are down; the count further on also shows
        // that it is logged once, not every frame.
        Assert.False(g.Run.LogLines.Contains("debug E: a barrel rests at both ends"));
        g.Run.StepSeconds(3);
        // An empty cell gives null here, so a missing barrel fails the comparison instead of
        // throwing.
        Assert.Equal((g.Field.getPosition(0, 0), g.Field.getPosition(9, 0)), (g.Cell(0, 0).box?.Transform.Position, g.Cell(9, 0).box?.Transform.Position));
        Assert.Equal(1, g.Run.LogLines.Count("debug E: a barrel rests at both ends of the ground row"));
        Assert.Equal(2, g.BarrelsInGrid());
    }

    [Fact]
    public void SHoldsTheSpawnerUntilPressedAgain()
    {
        // Standing is not used, because it holds the spawner itself and here the key has to do
        // that.
        var g = GameScene.Playing(arguments: [DebugKeys.Flag]);
        g.MoveHeroOffTheGrid();
        g.Run.Tap(Key.S);
        Assert.True(g.Run.LogLines.Contains("debug S: spawner held; 0 barrels in the grid"));
        g.Run.StepSeconds(10);
        Assert.Equal(0, g.BarrelsInGrid());
        g.Run.Tap(Key.S);
        Assert.True(g.Run.LogLines.Contains("debug S: spawner running"));
        // The held timer resumes from a second: the next barrel comes after it has run out.
        g.Run.StepSeconds(0.9);
        Assert.Equal(0, g.BarrelsInGrid());
        // 0.9 s falls short of the second and 0.9 + 0.2 = 1.1 s passes it, so the spawn is
        // bracketed without relying on an exact frame.
        g.Run.StepSeconds(0.2);
        Assert.Equal(1, g.BarrelsInGrid());
    }
}
