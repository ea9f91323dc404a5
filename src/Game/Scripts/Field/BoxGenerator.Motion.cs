/*
 * Keeps two records of where a barrel is: the cell whose box field holds it, and its transform,
 * which chases that cell's position. checkGround and tryMoveBox change only the cell;
 * updateBoxPosition then glides the transform there over later frames. A barrel drops to the next
 * cell only once settled in its present one, so a long fall is a chain of one-cell steps.
 */
using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Barrel motion and settling: the field moves every barrel toward its cell itself, frame by frame.</summary>
public sealed partial class BoxGenerator
{
    /// <summary>
    /// Compared with a squared distance, so a barrel counts as settled within about 0.00001 units
    /// of its cell.
    /// </summary>
    private const float vectorTolerance = 9.9999994e-11f;
    private const float halfSize = 0.49f;
    private const float sidewaysSpeed = 3f;

    public void updateBoxesPosition()
    {
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                updateBoxPosition(cells[r][c]);
    }

    public void updateBoxPosition(Cell cell)
    {
        var b = cell.box;
        if (b == null) return;
        var p = b.Transform.Position;
        var t = getPosition(cell);
        float f = freezeTimeMultiplayer;
        float dt = Scene.Clock.DeltaTime;

        var P = cell.boxParameters();
        float v;
        if (P != null)
        {
            // Exact equality works because the step below snaps to t.Y on arrival; a barrel level
            // with its cell starts its next fall from the initial speed.
            if (p.Y == t.Y)
            {
                P.speed = P.initialSpeed;
                P.gravityScale = P.initialGravityScale;
            }
            P.gravityScale = P.gravityScale + dt * P.gravityScale / f;
            P.speed = P.speed + dt * P.gravityScale / f;
            v = P.speed / f;
        }
        else v = 3 / f;

        // Both axes scale by the whole distance, and zero distance must snap to avoid dividing by
        // zero. Without parameters, f = 2 and dt = 0.02 give v = 1.5, a step of 0.03.
        float d = Vector3.Distance(p, t);
        float newY = d == 0 || (v * dt >= 0 && d <= v * dt) ? t.Y : p.Y + (t.Y - p.Y) * v * dt / d;
        float newX = d == 0 || d <= sidewaysSpeed * dt ? t.X : p.X + (t.X - p.X) * sidewaysSpeed * dt / d;

        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                var other = cells[r][c];
                if (other == cell || other.box == null) continue;
                var o = other.box.Transform.Position;
                if (newY - halfSize <= o.Y + halfSize && newX + halfSize >= o.X - halfSize
                    && newX - halfSize <= o.X + halfSize && newY + halfSize >= o.Y - halfSize)
                {
                    // A blocked barrel takes on the speed of the one in its way and stays put on
                    // both axes this frame.
                    if (P != null && other.boxParameters() is { } op)
                    {
                        P.gravityScale = op.gravityScale;
                        P.speed = op.speed;
                    }
                    return;
                }
            }
        }
        b.Transform.Position = new Vector3(newX, newY, 0);
    }

    /// <summary>True when the cell's barrel rests on the cell's position.</summary>
    private bool isSettled(Cell cell) =>
        cell.box != null && Vector3.DistanceSquared(cell.box.Transform.Position, getPosition(cell)) < vectorTolerance;

    /// <summary>
    /// Rows go from the ground up, so a cell just vacated can take the barrel above in the same
    /// pass, yet no barrel drops twice.
    /// </summary>
    public void checkAllCellsGround()
    {
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                checkGround(cells[r][c]);
    }

    public void checkGround(Cell cell)
    {
        var below = verticalCellIsFree(cell, false);
        if (below != null && below.box == null && cell.box != null && isSettled(cell))
        {
            below.box = cell.box;
            cell.box = null;
        }
    }

    public Cell? horizontalCellIsFree(Cell cell, bool left)
    {
        int column = left ? cell.column - 1 : cell.column + 1;
        if (column < 0 || column >= columns) return null;
        var n = cells[cell.row][column];
        return n.box == null ? n : null;
    }

    /// <summary>
    /// Looking up, a non-null result need not be empty: the top row returns the cell itself, and a
    /// barrel still moving does not block.
    /// </summary>
    public Cell? verticalCellIsFree(Cell cell, bool top)
    {
        int row = top ? cell.row + 1 : cell.row - 1;
        if (row < 0 || row >= rows) return top && cell.row == rows - 1 ? cell : null;
        var n = cells[row][cell.column];
        if (top && n.box != null && !isSettled(n)) return n;
        return n.box == null ? n : null;
    }

    /// <summary>Barrels pushed aside so far (the lessons watch it).</summary>
    public int Pushes { get; private set; }

    /// <summary>Reassigns a barrel to its free neighbour cell; true when it was moved.</summary>
    public bool tryMoveBox(SceneObject box, bool left)
    {
        var cell = getCellFrom(box);
        if (cell == null) return false;
        var side = horizontalCellIsFree(cell, left);
        if (side == null) return false;
        if (verticalCellIsFree(cell, true) == null) return false;
        cell.box = null;
        side.box = box;
        Pushes++;
        return true;
    }
}
