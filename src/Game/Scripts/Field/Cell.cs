using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>One slot of the barrel grid and the barrel assigned to it, if any.</summary>
public sealed class Cell(int row, int column, SceneObject? box)
{
    public SceneObject? box = box;
    public readonly int row = row;
    public readonly int column = column;

    /// <summary>The fall state of the cell's barrel, or null when the cell is free.</summary>
    public BoxParameters? boxParameters() => box?.GetComponent<BoxParameters>();

    public override string ToString() => $"cell r{row} c{column}{(box != null ? " (taken)" : "")}";
}
