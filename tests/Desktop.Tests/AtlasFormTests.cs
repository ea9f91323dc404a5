using BarrelDeck.Platform.Desktop;

namespace BarrelDeck.Desktop.Tests;

/// <summary>The atlas stays BC3 blocks on a GPU and becomes pixels on a software renderer; the
/// environment variable forces either, and a value that names neither is said and left out.</summary>
public sealed class AtlasFormTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", null, false, false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", null, true, false)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "blocks", true, false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", " Pixels ", false, false)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "dxt", false, true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", "dxt", true, true)]
    public void TheRendererChoosesAndTheVariableForces(string renderer, string? forced, bool blocks, bool warned)
    {
        var (chosen, reason, warning) = AtlasForm.Choose(renderer, forced);
        Assert.Equal(blocks, chosen);
        Assert.Equal(warned, warning != null);
        if (warned) Assert.Contains(AtlasForm.Variable, warning);
        Assert.Equal(forced != null && !warned, reason.Contains(AtlasForm.Variable, StringComparison.Ordinal));
    }
}
