using System.Globalization;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Developer keys, present only when the game is started with <c>--debug-keys</c>:
/// F drops a barrel into every empty column so the ground row fills and sinks by the field's own
/// rules, L strikes a column with lightning, T toggles slow motion, B drops a barbell over the hero. Every action writes one log line,
/// and so does every row that sinks while the keys are on.</summary>
public sealed class DebugKeys : Component, IFrameStep
{
    public const string Flag = "--debug-keys";
    public float slowMotionScale = 0.25f;

    [SceneRef] public BoxGenerator boxGenerator = null!;
    [SceneRef] public BarbellDropper barbellDropper = null!;

    private int sunkBarrels;

    protected override void OnCreated() => sunkBarrels = boxGenerator.undergroundBoxes.Count;

    public void OnFrame()
    {
        var input = Scene.Input;
        if (input.WentDown(Key.F)) fillGroundRow();
        if (input.WentDown(Key.L)) strikeLightning();
        if (input.WentDown(Key.T)) toggleSlowMotion();
        if (input.WentDown(Key.B)) dropBarbell();
        reportSunkRows();
    }

    /// <summary>Drops one barrel from the spawn height into every column that holds none, so that once
    /// they have fallen and settled the ground row is full.</summary>
    public void fillGroundRow()
    {
        int dropped = 0;
        for (int c = 0; c < BoxGenerator.columns; c++)
        {
            if (!columnIsEmpty(c) || boxGenerator.getTopRowFor(c) is not { } top) continue;
            if (boxGenerator.spawnBox(c, top) == null) break;
            dropped++;
        }
        Scene.Log.Info($"debug F: {dropped} barrels dropped to fill the ground row");
    }

    public void strikeLightning()
    {
        int before = barrelsInGrid();
        boxGenerator.destroyRandomColumnWithLighting();
        int column = (int)MathF.Round(boxGenerator.lightningEffect.EndPoint.X + BoxGenerator.columns / 2 - 0.5f);
        Scene.Log.Info($"debug L: lightning struck column {column}, {before - barrelsInGrid()} barrels cleared");
    }

    public void toggleSlowMotion()
    {
        var clock = Scene.Clock;
        if (clock.TimeScale == 0)
        {
            Scene.Log.Info("debug T: the game is paused; slow motion unchanged");
            return;
        }
        clock.TimeScale = clock.TimeScale == slowMotionScale ? 1 : slowMotionScale;
        Scene.Log.Info(string.Create(CultureInfo.InvariantCulture, $"debug T: time scale {clock.TimeScale}"));
    }

    public void dropBarbell()
    {
        var p = barbellDropper.dropOverHero().Transform.Position;
        Scene.Log.Info(string.Create(CultureInfo.InvariantCulture, $"debug B: a barbell dropped at x {p.X:0.00}, y {p.Y:0.00}"));
    }

    /// <summary>The sinking list grows by ten entries for every row that sinks, at most one row a frame.</summary>
    private void reportSunkRows()
    {
        int count = boxGenerator.undergroundBoxes.Count;
        if (count == sunkBarrels) return;
        sunkBarrels = count;
        Scene.Log.Info($"debug: a ground row sank; score {boxGenerator.uiActions.boxesInt}");
    }

    private bool columnIsEmpty(int column)
    {
        for (int r = 0; r < BoxGenerator.rows; r++)
            if (boxGenerator.cells[r][column].box != null) return false;
        return true;
    }

    private int barrelsInGrid()
    {
        int n = 0;
        foreach (var row in boxGenerator.cells)
            foreach (var cell in row)
                if (cell.box != null) n++;
        return n;
    }
}
