using System.Numerics;
using BarrelDeck.Platform;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Game.Tests.ScreenFitting;

public sealed class CameraFittingTests
{
    /// <summary>A camera composed for 2 : 1 that starts at half-height 5, on a screen of the given size.</summary>
    private static (SceneRunner Run, Platform.Camera Camera, HeadlessScreen Screen) Fixture(Vector2 screen, float startSize = 5, float target = 2, float roomUnderShare = 0)
    {
        HeadlessScreen? headless = null;
        Platform.Camera? camera = null;
        var run = new SceneRunner(scene =>
        {
            headless = (HeadlessScreen)scene.RequireService<IScreen>();
            headless.Size = screen;
            camera = scene.CreateObject("Main Camera").AddComponent<Platform.Camera>();
            camera.OrthographicSize = startSize;
            camera.Transform.Position = new Vector3(3, -2, -10);
            var adjuster = camera.Owner.AddComponent<CameraAdjuster>();
            adjuster._targetAspectRatio = target;
            adjuster._roomUnder = -6;
            adjuster._roomUnderShare = roomUnderShare;
        });
        return (run, camera!, headless!);
    }

    [Theory]
    [InlineData(2000, 1000, 5f)]     // r = 1: as the scene set it
    [InlineData(3000, 1000, 5f)]     // wider: as the scene set it, more room at the sides
    [InlineData(1000, 1000, 7.3f)]   // r = 0.5: 3.65 / 0.5
    [InlineData(1080, 1920, 12.978f)] // portrait 9 : 16
    public void TheCameraIsFittedWhenCreated(float width, float height, float expected)
    {
        var (_, camera, _) = Fixture(new Vector2(width, height));
        Assert.Equal(expected, camera.OrthographicSize, 3);
        if (expected > 5) Assert.Equal(2 * 3.65f * 2, 2 * camera.OrthographicSize * camera.Aspect, 3);
    }

    // A view that would leave less than a tenth of its height under y = −6 keeps its top edge and
    // reaches down until it leaves that; one that leaves as much or more is not touched.
    [Theory]
    [InlineData(3000, 1000, 5f, -2f)]        // the view ends at −7: 1 of its 10 under −6, as it is
    [InlineData(4000, 1000, 5f, -2f)]        // wider, the same height
    [InlineData(2000, 1000, 5f, -2f)]
    [InlineData(1000, 1000, 7.3f, -2f)]      // narrower: taller, ends at −9.3, more than enough
    public void AViewWithRoomUnderTheMarkIsLeftAsItIs(float width, float height, float size, float centre)
    {
        var (_, camera, _) = Fixture(new Vector2(width, height), roomUnderShare: 0.1f);
        Assert.Equal((size, centre), (camera.OrthographicSize, camera.Center.Y), new Near(1e-3f));
    }

    [Theory]
    [InlineData(2000, 1000, 0.2f)]   // top at 3: 9 units down to −6 are 80 % of 11.25
    [InlineData(3000, 1000, 0.2f)]
    [InlineData(2000, 1000, 0.4f)]   // 9 units are 60 % of 15
    public void AViewShortUnderTheMarkKeepsItsTopAndReachesDown(float width, float height, float share)
    {
        var (run, camera, screen) = Fixture(new Vector2(width, height), roomUnderShare: share);
        float full = 9 / (1 - share);
        Assert.Equal((full / 2, 3 - (full / 2)), (camera.OrthographicSize, camera.Center.Y), new Near(1e-3f));
        Assert.Equal(3f, camera.Transform.Position.X);
        // Made narrower than the composed shape and back, it is fitted afresh each time: the top edge
        // where the field's width puts it, and room enough under the mark.
        screen.Size = new Vector2(1000, 1000);
        run.Step();
        float top = camera.Center.Y + camera.OrthographicSize, bottom = camera.Center.Y - camera.OrthographicSize;
        Assert.Equal(-2 + 7.3f, top, 3);
        Assert.True(-6 - bottom >= (share * (top - bottom)) - 1e-3f, $"{-6 - bottom} under the mark in a view {top - bottom} high");
        screen.Size = new Vector2(width, height);
        run.Step();
        Assert.Equal((full / 2, 3 - (full / 2)), (camera.OrthographicSize, camera.Center.Y), new Near(1e-3f));
    }

    private sealed class Near(float within) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) <= within && MathF.Abs(a.Item2 - b.Item2) <= within;
        public int GetHashCode((float, float) obj) => 0;
    }

    [Fact]
    public void AnUnsetTargetShapeNeverChangesTheCamera()
    {
        var (run, camera, _) = Fixture(new Vector2(500, 1000), target: 0);
        run.Step();
        Assert.Equal(5f, camera.OrthographicSize);
    }

    [Fact]
    public void AResizedWindowIsFittedAgainBothWays()
    {
        var (run, camera, screen) = Fixture(new Vector2(2560, 1080));
        Assert.Equal(5f, camera.OrthographicSize);
        screen.Size = new Vector2(600, 900);
        run.Step();
        Assert.Equal(3.65f / (600f / 900 / 2), camera.OrthographicSize, 3);
        Assert.Equal(new Vector2(600, 900), camera.ScreenSize);
        screen.Size = new Vector2(1280, 540);
        run.Step();
        Assert.Equal(5f, camera.OrthographicSize);
    }

    [Fact]
    public void TheAttachedPanelCoversTheCameraView()
    {
        var (run, camera, _) = Fixture(new Vector2(2000, 1000));
        var panel = run.Scene.CreateObject("Panel").AddComponent<UiCanvas>();
        panel.Space = CanvasSpace.World;
        panel.Owner.AddComponent<CameraAttacher>();
        run.Step();
        Assert.Equal(new Vector2(20, 10), panel.WorldSize);
        Assert.Equal(new Vector3(3, -2, -10), panel.Transform.Position);
        camera.OrthographicSize = 2;
        camera.Transform.Position = Vector3.Zero;
        run.Step();
        Assert.Equal((new Vector2(8, 4), Vector3.Zero), (panel.WorldSize, panel.Transform.Position));
    }

    [Fact]
    public void WithoutACameraOrAWorldRectTheAttacherLogsEveryFrameAndChangesNothing()
    {
        var run = new SceneRunner(scene =>
        {
            var panel = scene.CreateObject("Panel").AddComponent<UiCanvas>();
            panel.Space = CanvasSpace.World;
            panel.Owner.AddComponent<CameraAttacher>();
        });
        run.Step();
        int first = run.LogLines.Count("No main camera found!");
        run.Step(2);
        Assert.True(first >= 1, "no line in the first frame");
        Assert.Equal(first + 2, run.LogLines.Count("No main camera found!"));
        Assert.Equal(new Vector2(10, 10), run.Scene.Find("Panel")!.GetComponent<UiCanvas>()!.WorldSize);

        var (withCamera, _, _) = Fixture(new Vector2(2000, 1000));
        var bare = withCamera.Scene.CreateObject("Bare");
        bare.Transform.Position = new Vector3(1, 1, 0);
        bare.AddComponent<CameraAttacher>();
        const string line = "No world-placed rectangle (a world canvas) found on 'Bare'!";
        withCamera.Step();
        first = withCamera.LogLines.Count(line);
        withCamera.Step(2);
        Assert.True(first >= 1, "no line in the first frame");
        Assert.Equal(first + 2, withCamera.LogLines.Count(line));
        Assert.Equal(new Vector3(1, 1, 0), bare.Transform.Position);
    }
}
