namespace BarrelDeck.Platform.Tests.Engine;

/// <summary>Both backends' installers end by checking the one list (every headless runner and every
/// desktop start runs it); a backend that misses a service fails with its name.</summary>
public class BackendServicesTests
{
    [Fact]
    public void ABackendThatMissesServicesIsToldWhich()
    {
        var scene = new Scene("bare", new GameClock(), new GameRandom(1), new Log());
        scene.SetService<IScreen>(new HeadlessScreen());
        var e = Assert.Throws<InvalidOperationException>(() => BackendServices.Verify(scene, "test"));
        Assert.Contains("SpriteAtlas", e.Message, StringComparison.Ordinal);
        Assert.Contains("IClipboard", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("IScreen", e.Message, StringComparison.Ordinal);
    }
}
