using BarrelDeck.Platform.Desktop;

namespace BarrelDeck.Desktop.Tests;

/// <summary>The drawing path follows the renderer's name; the start option, and else the environment
/// variable, force either, and a value that names neither is said and left out.</summary>
public sealed class DrawingPathTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "Compositor")]
    [InlineData("softpipe", "Compositor")]
    [InlineData("Software Rasterizer", "Compositor")]
    [InlineData("Mesa Offscreen (SWRAST)", "Compositor")]
    [InlineData("GDI Generic", "Compositor")]
    [InlineData("Microsoft Basic Render Driver", "Compositor")]
    [InlineData("Google SwiftShader", "Compositor")]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", "Direct")]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", "Direct")]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", "Direct")]
    [InlineData("Apple M1", "Direct")]
    [InlineData("NOOP", "Direct")]
    [InlineData("", "Direct")]
    public void TheRendererNamePicksThePath(string renderer, string expected)
    {
        var (path, _, warning) = DrawingPaths.Choose(renderer, [], null);
        Assert.Equal(expected, path.ToString());
        Assert.Null(warning);
    }

    [Theory]
    [InlineData(new[] { "--drawing", "direct" }, null, "Direct", "--drawing", false)]
    [InlineData(new[] { "--debug-keys", "--drawing", "Compositor" }, "direct", "Compositor", "--drawing", false)]
    [InlineData(new string[0], "direct", "Direct", "BARREL_DECK_DRAWING", false)]
    [InlineData(new string[0], " compositor ", "Compositor", "BARREL_DECK_DRAWING", false)]
    [InlineData(new[] { "--drawing", "fast" }, "direct", "Direct", "BARREL_DECK_DRAWING", true)]
    [InlineData(new[] { "--drawing" }, null, "Compositor", "software", true)]
    [InlineData(new string[0], "gpu", "Compositor", "software", true)]
    public void AnOptionOrTheEnvironmentForcesEitherPath(string[] arguments, string? environment, string expected, string reason, bool warned)
    {
        var (path, why, warning) = DrawingPaths.Choose("llvmpipe (LLVM 15.0.6, 256 bits)", arguments, environment);
        Assert.Equal(expected, path.ToString());
        Assert.Contains(reason, why, StringComparison.Ordinal);
        Assert.Equal(warned, warning != null);
    }

    [Fact]
    public void AWarningShowsOnlyAShortPrintableValue()
    {
        var (_, _, warning) = DrawingPaths.Choose("NOOP", ["--drawing", "x\u001b[2J" + new string('y', 100)], null);
        Assert.NotNull(warning);
        Assert.DoesNotContain('\u001b', warning);
        Assert.True(warning.Length < 120, warning);
    }

    /// <summary>Only Mesa's software renderers on X11, which show a frame by copying their own back
    /// buffer, are probed for painting in part onto it; any other renderer, or Mesa's on Wayland,
    /// keeps the frame in a picture from the start, as does the environment's choice.</summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "x11", false, null)]
    [InlineData("softpipe", "x11", false, null)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "wayland", false, false)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "windows", false, false)]
    [InlineData("GDI Generic", "windows", false, false)]
    [InlineData("Google SwiftShader", "x11", false, false)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "x11", true, false)]
    public void OnlyACopyingRendererIsProbedForAKeptBackBuffer(string renderer, string videoDriver, bool forcePicture, bool? verdict)
    {
        var probe = new BackBufferProbe(renderer, videoDriver, forcePicture);
        Assert.Equal(verdict, probe.Verdict);
    }
}
