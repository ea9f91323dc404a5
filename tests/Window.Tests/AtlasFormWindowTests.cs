namespace BarrelDeck.Window.Tests;

/// <summary>The atlas ships as BC3 blocks: forced to stay blocks, the software renderer samples them as
/// they are; where a renderer offers no S3TC the game decodes them itself. Both show the same pictures.</summary>
public class AtlasFormWindowTests
{
    /// <summary>Mesa's switch that hides extensions: without these the renderer offers no S3TC.</summary>
    private const string NoS3tc = "-GL_EXT_texture_compression_s3tc -GL_EXT_texture_compression_s3tc_srgb -GL_EXT_texture_compression_dxt1 -GL_ANGLE_texture_compression_dxt3 -GL_ANGLE_texture_compression_dxt5 -GL_S3_s3tc";

    [Fact]
    public void TheAtlasDecodedByTheGameLooksAsTheBlocksTheRendererSamples()
    {
        // The three round buttons at the top right, once they stand still.
        const string steps = GameWindow.StartGame + GameWindow.HudStill + """
            wait_still 280x92+990+8 10
            shot

            """;
        var blocks = GameWindow.Run(steps, environment: new Dictionary<string, string?> { ["BARREL_DECK_ATLAS"] = "blocks" });
        var decoded = GameWindow.Run(steps, environment: new Dictionary<string, string?> { ["BARREL_DECK_ATLAS"] = "blocks", ["MESA_EXTENSION_OVERRIDE"] = NoS3tc });
        try
        {
            Assert.True(blocks.ExitCode == 0, blocks.Output);
            Assert.True(decoded.ExitCode == 0, decoded.Output);
            Assert.Contains("held as BC3 blocks", blocks.Log, StringComparison.Ordinal);
            Assert.Contains("decoded to pixels", decoded.Log, StringComparison.Ordinal);
            Assert.Contains("this renderer samples no BC3 blocks", decoded.Log, StringComparison.Ordinal);
            Assert.DoesNotContain(decoded.Log.Split('\n'), l => l.Contains("[warn]", StringComparison.Ordinal) && l.Contains("atlas", StringComparison.Ordinal));

            // The middle of each button is its own opaque picture, whatever moves behind the buttons (a
            // cloud, snow): the same pixels both ways but for a level or two of how the steps between a
            // block's ends round. Blocks put in the wrong place or decoded wrong would change most of them.
            foreach (int x in new[] { 1013, 1108, 1202 })
            {
                var a = new GameWindow.Region(blocks.Screenshots()[^1], x, 32, 40, 40);
                var b = new GameWindow.Region(decoded.Screenshots()[^1], x, 32, 40, 40);
                int different = a.CountDifferent(b, tolerance: 12);
                Assert.True(different * 50 < 40 * 40, $"{different} of {40 * 40} pixels of the button at {x + 20}, 52 differ by more than 12 levels");
            }
        }
        finally
        {
            blocks.Dispose();
            decoded.Dispose();
        }
    }
}
