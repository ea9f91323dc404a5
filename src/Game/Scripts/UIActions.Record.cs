/*
 * Supplies a constant 0 and reads neither preferences nor game state.
 */
namespace BarrelDeck.Game;

public sealed partial class UIActions
{
    private static int storedRecord() => 0;
}
