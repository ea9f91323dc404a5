namespace BarrelDeck.Platform.Desktop;

/// <summary>Whether the atlas's BC3 blocks go to the renderer as they are or decoded to pixels, chosen
/// once at start from the renderer's name: blocks on a GPU (a quarter of the memory, sampled by the
/// hardware for nothing), pixels on a software renderer, which would decode the blocks again for every
/// sample it takes (6–14 % more of the game's CPU on Mesa's software GL, for 10 MiB). The environment
/// variable <see cref="Variable"/> (<c>blocks</c> or <c>pixels</c>) forces either; blocks still become
/// pixels where the renderer samples none.</summary>
internal static class AtlasForm
{
    public const string Variable = "BARREL_DECK_ATLAS";

    /// <summary>True for blocks; the reason for the log; a warning for a forcing value that names neither.</summary>
    public static (bool Blocks, string Reason, string? Warning) Choose(string renderer, string? forced)
    {
        string? warning = null;
        switch (forced?.Trim().ToLowerInvariant())
        {
            case null or "": break;
            case "blocks": return (true, $"forced by {Variable}", null);
            case "pixels": return (false, $"forced by {Variable}", null);
            default:
                warning = $"{Variable} takes blocks or pixels, not '{LaunchOptions.Printable(forced)}'";
                break;
        }
        return DrawingPaths.IsSoftware(renderer)
            ? (false, "a software renderer, which would decode the blocks for every sample", warning)
            : (true, "a hardware renderer", warning);
    }
}
