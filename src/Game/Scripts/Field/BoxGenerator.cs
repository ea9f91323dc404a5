/*
 * Keeps a grid of cells, each holding at most one barrel, and advances the game once per frame
 * unless the main menu is up. A step runs the timers down, may put a pooled barrel into a free top
 * cell, lets the barrels move and settle, and then clears the bottom row if it is full. The hero's
 * collision code pushes and destroys barrels through the same grid, so a barrel's cell is what
 * ties it to the field.
 */
using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>The barrel field: the grid, the spawner and the game's main loop (its per-frame step).
/// Motion and settling are in BoxGenerator.Motion.cs, row clearing and removals in
/// BoxGenerator.Removal.cs.</summary>
/// <remarks>The per-frame step's order is the game's: spawn, sink, move, settle, clear, close.</remarks>
public sealed partial class BoxGenerator : Component, IFrameStep
{
    public static readonly int columns = 10;
    public static readonly int rows = 5;
    public static readonly float defaultSpeedLevel = 1.5f;
    public static readonly float comboDurationTime = 3.0f;

    /// <summary>
    /// Divides the frame time, so it must stay above 0. At 2 the spawn and combo timers and the
    /// snow run at half speed.
    /// </summary>
    public float freezeTimeMultiplayer = 1;
    public float timeLeft = 1;
    /// <summary>
    /// Seconds between spawns, so lower is faster. It is not clamped here; the floor applies when
    /// the timer is set, so from 1.5 the wait reaches 0.4 after 22 full rows at 0.05 each.
    /// </summary>
    public float speedLevel = defaultSpeedLevel;
    public float minSpeedLevel = 0.4f;
    public float comboTime;
    public int comboMultiplayer = 1;
    public float cellarOpenTime;
    public List<List<Cell>> cells = [];
    public List<SceneObject?> undergroundBoxes = [];

    [SceneRef] public AudioPlayer audioPlayer = null!;
    [SceneRef] public SceneObject box = null!;
    [SceneRef] public UIActions uiActions = null!;
    [SceneRef] public Animator cellarAnimator = null!;
    [SceneRef] public LightningBolt lightningEffect = null!;
    [SceneRef] public ObjectPool barrelsObjectPool = null!;
    [SceneRef] public ObjectPool particlesObjectPool = null!;
    [SceneRef] public ObjectPool explosionsObjectPool = null!;
    [SceneRef] public ParticleEffect snowPartcileSystem = null!;

    protected override void OnCreated()
    {
        // Indexed as cells[row][column], with row 0 the lowest.
        cells = [];
        for (int r = 0; r < rows; r++)
        {
            var row = new List<Cell>(columns);
            cells.Add(row);
            for (int c = 0; c < columns; c++) row.Add(new Cell(r, c, null));
        }
    }

    public void OnFrame()
    {
        if (uiActions.mainMenu) return;
        float dt = Scene.Clock.DeltaTime;
        float f = freezeTimeMultiplayer;
        timeLeft -= dt / f;
        comboTime -= dt / f;
        snowPartcileSystem.SimulationSpeed = 1 / f;
        if (comboTime <= 0) comboMultiplayer = 1;
        spawnIfNeeded();
        moveBottomRowUndergroundTransform();
        updateBoxesPosition();
        checkAllCellsGround();
        if (isCellsGroundFloorFull())
        {
            // Felt from the next spawn on, since this frame's spawn has already set its wait.
            speedLevel -= 0.05f;
            moveBottomRowUnderground();
            openCellar();
        }
        closeCellarIfNeeded();
    }

    private void spawnIfNeeded()
    {
        // If the drawn column is blocked but the grid has room, timeLeft stays negative and the
        // next frame draws another column.
        if (!(timeLeft < 0) || uiActions.healthInt < 1) return;
        int column = Scene.Random.Range(0, columns);
        if (getTopRowFor(column) is { } topRow)
        {
            if (spawnBox(column, topRow) == null)
            {
                Scene.Log.Warning("barrel pool exhausted; spawn retried next frame");
                return;
            }
            timeLeft = MathF.Max(speedLevel, minSpeedLevel);
        }
        else if (isCellsFull())
        {
            Scene.Log.Info("GAME OVER!!!");
            // Keeps the full-grid branch from running and logging again on every frame.
            timeLeft = 10;
        }
    }

    /// <summary>Takes a barrel from the pool, gives it the reference barrel's fall values, places it
    /// at the reference height above the cell and assigns it to the cell; null when the pool is empty.</summary>
    public SceneObject? spawnBox(int column, int row)
    {
        // The cell should be free, because its barrel is overwritten. An empty pool leaves it
        // untouched.
        var cell = cells[row][column];
        var point = getPosition(cell);
        var barrel = barrelsObjectPool.GetPooledObject();
        if (barrel == null) return null;
        if (barrel.GetComponent<BoxParameters>() is { } p && box.GetComponent<BoxParameters>() is { } reference)
            p.updateWithBoxParameters(reference);
        barrel.Transform.Position = new Vector3(point.X, box.Transform.Position.Y, point.Z);
        cell.box = barrel;
        return barrel;
    }

    // ---- grid queries ---------------------------------------------------------------------

    public Vector3 getPosition(int column, int row) =>
        new((float)(column - columns / 2) + 0.5f, (float)(row - rows) + 0.2f, 0);

    /// <summary>
    /// Column 0 gives x = 0 - 5 + 0.5 = -4.5 and column 9 gives 4.5; row 0 gives y = -4.8 and row 4
    /// gives -0.8.
    /// </summary>
    public Vector3 getPosition(Cell cell) => getPosition(cell.column, cell.row);

    /// <summary>
    /// Checks just the top cell, so a taken one gives null even when cells below it are empty.
    /// </summary>
    public int? getTopRowFor(int column) => cells[rows - 1][column].box == null ? rows - 1 : null;

    /// <summary>
    /// Null means the barrel is assigned to no cell, which callers must handle.
    /// </summary>
    public Cell? getCellFrom(SceneObject box)
    {
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                if (cells[r][c].box == box) return cells[r][c];
        return null;
    }

    public bool isCellsFull()
    {
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                if (cells[r][c].box == null) return false;
        return true;
    }
}
