using System.Globalization;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Developer keys, present only when the game is started with <c>--debug-keys</c>:
/// F drops a barrel into every empty column so the ground row fills and sinks by the field's own
/// rules, L strikes a column with lightning, T toggles slow motion and Y a crawl (a twentieth of the
/// game's speed, long enough to see a bolt that lives a quarter second), B drops a barbell over the hero,
/// H drops a barrel into the column over the hero and N into the column beside it on the side it
/// faces, E drops one into each end column (0 and 9), and S holds or resumes the spawner. Every
/// action writes one log line, and so does every row that sinks while the keys are on, every cell the
/// last barrel from H or N comes to rest in (and every column it is pushed into), every barrel that
/// comes to rest in the ground row, every stop of the hero (and, while it moves, where it is every
/// tenth of a second of game time), where the live show's footballs are (as often, while any is
/// about), the cellar hatch shutting, a lightning bolt fading and, at every F12 screenshot, where the
/// hero and the footballs are in the frame it shows and how many of the HUD's twinkles are alive.</summary>
public sealed class DebugKeys : Component, IFrameStep
{
    public const string Flag = "--debug-keys";
    public float slowMotionScale = 0.25f;
    public float crawlScale = 0.05f;
    /// <summary>Centre to centre, the least distance at which a barrel beside the hero clears it (half
    /// the hero's width and half a barrel's, and a little room).</summary>
    public float besideClearance = 0.9f;
    /// <summary>While the spawner is held its timer is kept at least this high.</summary>
    public float heldSpawnTime = 1f;
    public bool spawnerHeld;

    [SceneRef] public BoxGenerator boxGenerator = null!;
    [SceneRef] public BarbellDropper barbellDropper = null!;
    [SceneRef] public CharacterController2D hero = null!;

    private int sunkRows;
    private bool endsFalling;
    /// <summary>The last barrel H or N dropped, and the cell it was last seen resting in.</summary>
    private SceneObject? watched;
    private string watchedKey = "";
    private Cell? watchedRest;
    private Cell? watchedCell;
    private bool heroMoving;
    /// <summary>Game time between two lines giving the moving hero's position.</summary>
    public float heroReportSeconds = 0.1f;
    private double nextHeroReport;
    private readonly bool[] groundRests = new bool[BoxGenerator.columns];
    private bool hatchShut = true, boltShown;
    private RigidBody2D? heroBody;

    protected override void OnCreated()
    {
        sunkRows = boxGenerator.RowsSunk;
        heroBody = hero.GetComponent<RigidBody2D>();
    }

    public void OnFrame()
    {
        // Letters typed into a text field are not developer keys.
        var input = Scene.Ui.IsTextInputActive ? InputSnapshot.Empty : Scene.Input;
        if (input.WentDown(Key.F)) fillGroundRow();
        if (input.WentDown(Key.L)) strikeLightning();
        if (input.WentDown(Key.T)) toggleSlowMotion();
        if (input.WentDown(Key.Y)) toggleTimeScale(crawlScale);
        if (input.WentDown(Key.B)) dropBarbell();
        if (input.WentDown(Key.H)) dropOverHero();
        if (input.WentDown(Key.N)) dropBesideHero();
        if (input.WentDown(Key.E)) dropIntoEndColumns();
        if (input.WentDown(Key.S)) toggleSpawner();
        if (input.WentDown(Key.O)) openView(boxGenerator.uiActions.optionsUIPanel);
        if (input.WentDown(Key.V) && Scene.Find(streamPanelName) is { } streamPanel) openView(streamPanel);
        // F12 is the backend's screenshot; it is taken at the end of this frame.
        if (Scene.Input.WentDown(Key.F12)) reportScreenshotAccount();
        if (spawnerHeld) boxGenerator.timeLeft = MathF.Max(boxGenerator.timeLeft, heldSpawnTime);
        reportSunkRows();
        reportEndsLanded();
        reportWatchedRest();
        reportHeroStop();
        reportGroundRests();
        reportHatchAndBolt();
        reportFootballs();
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
        Scene.Log.Info($"{GameLogLines.DebugFill}{dropped} barrels dropped to fill the ground row");
    }

    public void strikeLightning()
    {
        int before = barrelsInGrid();
        boxGenerator.destroyRandomColumnWithLighting();
        int column = (int)MathF.Round(boxGenerator.lightningEffect.EndPoint.X + BoxGenerator.columns / 2 - 0.5f);
        Scene.Log.Info($"{GameLogLines.DebugLightning}{column}, {before - barrelsInGrid()} barrels cleared");
    }

    public void toggleSlowMotion() => toggleTimeScale(slowMotionScale);

    /// <summary>Runs the game at <paramref name="scale"/>, or at full speed when it already runs so.</summary>
    public void toggleTimeScale(float scale)
    {
        var clock = Scene.Clock;
        if (clock.TimeScale == 0)
        {
            Scene.Log.Info("debug: the game is paused; its speed unchanged");
            return;
        }
        clock.TimeScale = clock.TimeScale == scale ? 1 : scale;
        Scene.Log.Info(string.Create(CultureInfo.InvariantCulture, $"{GameLogLines.DebugTimeScale}{clock.TimeScale}"));
    }

    public void dropBarbell()
    {
        var p = barbellDropper.dropOverHero().Transform.Position;
        Scene.Log.Info(string.Create(CultureInfo.InvariantCulture, $"{GameLogLines.DebugBarbell}{p.X:0.00}, y {p.Y:0.00}"));
    }

    /// <summary>Drops a barrel into the column whose centre is nearest the hero's, so that it lands on
    /// the hero's head.</summary>
    public void dropOverHero()
    {
        float x = hero.Transform.Position.X;
        int column = (int)MathF.Round(x + BoxGenerator.columns / 2 - 0.5f);
        dropInto(column, "H", string.Create(CultureInfo.InvariantCulture, $"over the hero at x {x:0.00}"));
    }

    /// <summary>Drops a barrel into the nearest column on the side the hero faces that is far enough
    /// away not to touch it, so that it lands beside the hero, level with it.</summary>
    public void dropBesideHero()
    {
        float x = hero.Transform.Position.X;
        bool right = hero.m_FacingRight;
        float centre = x + BoxGenerator.columns / 2 - 0.5f;
        int column = right ? (int)MathF.Ceiling(centre + besideClearance) : (int)MathF.Floor(centre - besideClearance);
        dropInto(column, "N", string.Create(CultureInfo.InvariantCulture, $"beside the hero at x {x:0.00}, facing {(right ? "right" : "left")}"));
    }

    /// <summary>Drops a barrel into the leftmost and the rightmost column; a line follows once both
    /// rest in the ground row.</summary>
    public void dropIntoEndColumns()
    {
        dropInto(0, "E", "at the left end");
        dropInto(BoxGenerator.columns - 1, "E", "at the right end");
        endsFalling = true;
    }

    private void reportEndsLanded()
    {
        if (!endsFalling || !restsOnGround(0) || !restsOnGround(BoxGenerator.columns - 1)) return;
        endsFalling = false;
        Scene.Log.Info(GameLogLines.DebugBothEnds);
    }

    private bool restsOnGround(int column) =>
        boxGenerator.cells[0][column].box is { } b && b.Transform.Position == boxGenerator.getPosition(column, 0);

    /// <summary>A line each time the watched barrel comes to rest in a cell it did not rest in before
    /// (it lands, it is pushed on); none once it is gone from the grid.</summary>
    private void reportWatchedRest()
    {
        if (watched == null) return;
        if (boxGenerator.getCellFrom(watched) is not { } cell)
        {
            watched = null;
            return;
        }
        if (watchedCell is { } was && was.column != cell.column)
            Scene.Log.Info($"{GameLogLines.DebugKey(watchedKey)}{GameLogLines.BarrelPushed}{cell.column}");
        watchedCell = cell;
        if (cell == watchedRest || watched.Transform.Position != boxGenerator.getPosition(cell)) return;
        watchedRest = cell;
        Scene.Log.Info($"{GameLogLines.DebugKey(watchedKey)}{GameLogLines.BarrelRests}{cell.column}, row {cell.row}");
    }

    private void reportHeroStop()
    {
        bool grounded = hero.m_Grounded;
        // Standing still: on the ground and slower than a hundredth of a unit a second, after moving.
        float speed = heroBody?.Velocity.Length() ?? 0;
        if (speed > 0.1f)
        {
            heroMoving = true;
            double now = Scene.Clock.Time;
            if (now >= nextHeroReport)
            {
                nextHeroReport = now + heroReportSeconds;
                var at = hero.Transform.Position;
                Scene.Log.Info(string.Create(CultureInfo.InvariantCulture, $"{GameLogLines.DebugHeroAt}{at.X:0.00}, y {at.Y:0.00}"));
            }
        }
        else if (heroMoving && grounded && speed < 0.01f)
        {
            heroMoving = false;
            var p = hero.Transform.Position;
            Scene.Log.Info(string.Create(CultureInfo.InvariantCulture, $"{GameLogLines.DebugHeroStill}{p.X:0.00}, y {p.Y:0.00}"));
        }
    }

    /// <summary>Where the hero and the live show's footballs are in the frame a screenshot shows.</summary>
    private void reportScreenshotAccount()
    {
        var sb = new System.Text.StringBuilder(GameLogLines.DebugScreenshotAccount);
        var p = hero.Transform.Position;
        sb.Append(CultureInfo.InvariantCulture, $"{Scene.Clock.Time:0.000} the hero is at x {p.X:0.00}, y {p.Y:0.00}; footballs at");
        int balls = 0;
        foreach (var o in Scene.RootObjects)
        {
            if (o.Name != BallName || !o.ActiveInHierarchy) continue;
            var b = o.Transform.Position;
            sb.Append(CultureInfo.InvariantCulture, $" ({b.X:0.00}, {b.Y:0.00})");
            balls++;
        }
        if (balls == 0) sb.Append(" none");
        sb.Append(CultureInfo.InvariantCulture, $"{GameLogLines.HudSparkles}{liveHudSparkles()}");
        Scene.Log.Info(sb.ToString());
    }

    private readonly List<UIParticleSystem> hudSparkles = [];

    /// <summary>The HUD's twinkles alive now: they run on real time, so they go on moving in a pause
    /// until the last of them has faded.</summary>
    private int liveHudSparkles()
    {
        hudSparkles.Clear();
        foreach (var o in Scene.RootObjects) o.GetComponentsInChildren(hudSparkles);
        int alive = 0;
        foreach (var s in hudSparkles)
            if (s.Owner.ActiveInHierarchy && s._particleSystem is { } effect) alive += effect.ParticleCount;
        return alive;
    }

    private const string BallName = "Ball(Clone)";

    private double nextFootballReport;

    /// <summary>Where the live show's footballs are, every tenth of a second of game time while any is about.</summary>
    private void reportFootballs()
    {
        double now = Scene.Clock.Time;
        if (now < nextFootballReport) return;
        System.Text.StringBuilder? sb = null;
        foreach (var o in Scene.RootObjects)
        {
            if (o.Name != BallName || !o.ActiveInHierarchy) continue;
            var b = o.Transform.Position;
            (sb ??= new System.Text.StringBuilder(GameLogLines.DebugFootballs)).Append(CultureInfo.InvariantCulture, $"({b.X:0.00}, {b.Y:0.00}) ");
        }
        if (sb == null) return;
        nextFootballReport = now + heroReportSeconds;
        Scene.Log.Info(sb.ToString().TrimEnd());
    }

    /// <summary>A line for each barrel that comes to rest in the ground row.</summary>
    private void reportGroundRests()
    {
        for (int c = 0; c < BoxGenerator.columns; c++)
        {
            bool rests = restsOnGround(c);
            if (rests && !groundRests[c]) Scene.Log.Info($"{GameLogLines.DebugGroundRest}{c} of the ground row");
            groundRests[c] = rests;
        }
    }

    /// <summary>A line when the cellar hatch has shut again, and when a lightning bolt has faded.</summary>
    private void reportHatchAndBolt()
    {
        bool shut = boxGenerator.cellarAnimator.CurrentStateName == "closed";
        if (shut && !hatchShut) Scene.Log.Info(GameLogLines.DebugHatchShut);
        hatchShut = shut;
        bool bolt = boxGenerator.lightningEffect.Visible;
        if (!bolt && boltShown) Scene.Log.Info(GameLogLines.DebugBoltFaded);
        boltShown = bolt;
    }

    public void toggleSpawner()
    {
        spawnerHeld = !spawnerHeld;
        Scene.Log.Info(spawnerHeld
            ? $"{GameLogLines.DebugSpawnerHeld}; {barrelsInGrid()} barrels in the grid"
            : GameLogLines.DebugSpawnerRunning);
    }

    /// <summary>Drops a barrel from the spawn height into <paramref name="column"/> through the field's
    /// own spawn code, when the column is on the grid and its top cell is free.</summary>
    private void dropInto(int column, string key, string where)
    {
        string result;
        if (column < 0 || column >= BoxGenerator.columns) result = $"no barrel dropped, column {column} is off the grid";
        else if (boxGenerator.getTopRowFor(column) is not { } top) result = $"no barrel dropped, the top of column {column} is taken";
        else if (boxGenerator.spawnBox(column, top) is not { } box) result = "no barrel dropped, the barrel pool is empty";
        else
        {
            result = $"{GameLogLines.BarrelDropped}{column}";
            if (key != "E") (watched, watchedKey, watchedRest, watchedCell) = (box, key, null, null);
        }
        Scene.Log.Info($"{GameLogLines.DebugKey(key)}{result}, {where}");
    }

    /// <summary>At most one row sinks a frame.</summary>
    private void reportSunkRows()
    {
        int count = boxGenerator.RowsSunk;
        if (count == sunkRows) return;
        sunkRows = count;
        Scene.Log.Info($"{GameLogLines.DebugRowSank}{boxGenerator.uiActions.boxesInt}");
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

    /// <summary>The stream panel's object, opened by V.</summary>
    public string streamPanelName = "TikTokUIPanel";

    // O and V open the options view and the stream panel wherever the window's arrangement has put
    // their buttons, for pictures of every screen at every shape.
    private void openView(SceneObject view)
    {
        boxGenerator.uiActions.setViewVisible(view);
        Scene.Log.Info(GameLogLines.DebugViewOpened + view.Name);
    }
}
