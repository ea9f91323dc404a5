using System.Numerics;
using BarrelDeck.Platform;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Game.Tests.PistolTest;

public sealed class PistolTests
{
    /// <summary>The recoil scene, headless; with <paramref name="still"/> the pistol has no gravity and
    /// no drag, so only shots change its motion.</summary>
    private sealed class Rig
    {
        public Rig(bool still = true)
        {
            Run = new SceneRunner(PistolTestScene.Build);
            Pistol = Run.Scene.Find("Pistol")!.GetComponent<Pistol>()!;
            Body = Pistol.GetComponent<RigidBody2D>()!;
            if (still)
            {
                Body.GravityScale = 0;
                Body.Drag = 0;
                Body.AngularDrag = 0;
            }
            Wall = Run.Scene.Find("Background")!.GetComponent<TiledSprite>()!;
            Bounds = Run.Scene.Find("PistolBounds")!.GetComponent<PistolBounds>()!;
            Audio = Run.Scene.RequireService<AudioEngine>();
            Run.Step();
        }

        public SceneRunner Run { get; }
        public Pistol Pistol { get; }
        public RigidBody2D Body { get; }
        public TiledSprite Wall { get; }
        public PistolBounds Bounds { get; }
        public AudioEngine Audio { get; }

        public int Shots => Audio.Played.Count(p => p.Clip == "pistol_shot");

        /// <summary>Puts the recoil point and its marker at points of the pistol's own frame (unscaled).</summary>
        public void Aim(Vector2 point, Vector2 marker)
        {
            Pistol.recoilPoint.LocalPosition = new Vector3(point, 0);
            Pistol.recoilDirection.LocalPosition = new Vector3(marker, 0);
        }

        public void Click()
        {
            Run.Input.MousePosition = new Vector2(640, 300);
            Run.HoldMouse(MouseButtons.Left);
            Run.Step();
            Run.ReleaseMouse(MouseButtons.Left);
            Run.Step(3);
        }
    }

    [Theory]
    [InlineData(0.5f, 0f, 0.5f, 0f, false, false)]   // point and marker together: no force
    [InlineData(0.5f, 0f, 0f, 0f, true, false)]      // the line through the centre of mass: no spin
    [InlineData(0.5f, 0.2f, 0f, 0.2f, true, true)]   // above it: the muzzle kicks up
    public void AShotPushesAtTheMuzzleAndAlwaysFlashesAndSounds(float px, float py, float dx, float dy, bool moves, bool spins)
    {
        var rig = new Rig();
        rig.Aim(new Vector2(px, py), new Vector2(dx, dy));
        rig.Click();
        Assert.Equal(1, rig.Shots);
        Assert.True(rig.Pistol.particleSystem.IsPlaying, "no muzzle flash");
        Assert.Equal(moves, rig.Body.Velocity.X < -0.5f);
        Assert.Equal(0f, rig.Body.Velocity.Y, 3);
        if (spins) Assert.True(rig.Body.AngularVelocity > 5, $"spin {rig.Body.AngularVelocity}");
        else Assert.Equal(0f, rig.Body.AngularVelocity, 3);
        Assert.Equal(Vector3.Zero, rig.Pistol.Transform.Position);
    }

    [Theory]
    [InlineData(Key.LeftControl, false, 0f)]
    [InlineData(Key.None, false, 1f)]  // the gamepad's right trigger
    [InlineData(Key.None, true, 0f)]   // the left mouse button
    public void Fire1IsTheLeftMouseButtonLeftCtrlAndTheRightTrigger(Key key, bool mouse, float trigger)
    {
        var rig = new Rig();
        rig.Run.BeforeFrame = input =>
        {
            input.PadConnected = true;
            input.PadRightTrigger = trigger;
        };
        if (key != Key.None) rig.Run.Hold(key);
        if (mouse) rig.Run.HoldMouse(MouseButtons.Left);
        rig.Run.Step(5); // held: one shot, not one a frame
        Assert.Equal(1, rig.Shots);
    }

    [Fact]
    public void TheSpinStaysWithinItsLimitAfterEveryFrameAndTheRestartBringsThePistolToRest()
    {
        var rig = new Rig();
        rig.Aim(new Vector2(0.5f, 0.25f), new Vector2(0.3f, 0.25f));
        rig.Pistol.recoilForce = 200;
        for (int i = 0; i < 12; i++)
        {
            rig.Run.Input.MousePosition = new Vector2(640, 300);
            rig.Run.HoldMouse(MouseButtons.Left);
            rig.Run.Step();
            Assert.InRange(rig.Body.AngularVelocity, -360.001f, 360.001f);
            rig.Run.ReleaseMouse(MouseButtons.Left);
            rig.Run.Step();
            Assert.InRange(rig.Body.AngularVelocity, -360.001f, 360.001f);
            Assert.Equal(Vector3.Zero, rig.Pistol.Transform.Position);
        }
        Assert.Equal(360f, rig.Body.AngularVelocity, 1);
        rig.Run.Step(2); // the last shot's force acts at the next physics step, which a frame may not hold
        var offset = rig.Wall.TextureOffset;
        Assert.NotEqual(Vector2.Zero, offset);

        rig.Pistol.restart();
        Assert.Equal((Vector2.Zero, 0f, 0f), (rig.Body.Velocity, rig.Body.AngularVelocity, rig.Pistol.Transform.Rotation));
        Assert.Equal(offset, rig.Wall.TextureOffset);
        rig.Run.Step(5);
        Assert.Equal(offset, rig.Wall.TextureOffset);
        Assert.Equal(0f, rig.Pistol.Transform.Rotation, 3);
    }

    [Theory]
    [InlineData(60f, 0f, 1f, 0f)]  // 60 units a second across: one texture width a second
    [InlineData(0f, 1f, 0f, 1f)]   // 1 unit a second up: one texture height a second
    [InlineData(-30f, -2f, -0.5f, -2f)]
    public void TheBackgroundScrollsByThePistolsSpeed(float vx, float vy, float ox, float oy)
    {
        var rig = new Rig();
        var start = rig.Wall.TextureOffset;
        float line = rig.Bounds.endLineY;
        rig.Body.Velocity = new Vector2(vx, vy);
        rig.Run.Step(60);
        var moved = rig.Wall.TextureOffset - start;
        Assert.Equal(ox, moved.X, 2);
        Assert.Equal(oy, moved.Y, 2);
        Assert.Equal(-vy, rig.Bounds.endLineY - line, 2);
        Assert.Equal(Vector3.Zero, rig.Pistol.Transform.Position);
    }

    [Fact]
    public void TheFloorLiesUnderTheViewAndTheDebugLinesShowOnlyInTheDebugView()
    {
        var rig = new Rig(still: false);
        var floor = rig.Bounds.bottomCollider!;
        var floorObject = rig.Run.Scene.Find("BottomCollider")!;
        Assert.Same(floorObject.Transform, floor);
        Assert.NotNull(floorObject.GetComponent<BoxCollider2D>());
        Assert.Same(rig.Bounds.Owner, floorObject.Parent);
        // Half the view at 1280 × 720 and half-height 5; as wide as the view, 40 deep.
        Assert.Equal(new Vector2(8.889f, 5f), new Vector2(MathF.Round(rig.Bounds.screenSize.X, 3), rig.Bounds.screenSize.Y));
        Assert.Equal(new Vector3(17.778f, 40, 40), floor.LocalScale with { X = MathF.Round(floor.LocalScale.X, 3) });
        Assert.Equal(-5f - 20f - 2f, floor.Position.Y, 3); // from the first frame on, 2 units lower than placed first

        var lines = DebugLines.Install(rig.Run.Scene);
        rig.Click();
        Assert.True(lines.Count >= 2, "no recoil or ground line"); // the recoil line lasts 2 s, the ground line a step
        Assert.False(lines.Visible);
        rig.Run.Tap(Key.F3);
        Assert.True(lines.Visible);
        rig.Run.Step();
        rig.Run.Tap(Key.F3);
        Assert.False(lines.Visible);
    }

    [Fact]
    public void AClickOnTheRestartButtonRestartsWithoutAShot()
    {
        var rig = new Rig();
        rig.Click();
        Assert.Equal(1, rig.Shots);
        var restart = rig.Run.Scene.Find("Restart")!.GetComponent<UiElement>()!;
        rig.Run.Input.MousePosition = restart.Rect.Center;
        rig.Run.HoldMouse(MouseButtons.Left);
        rig.Run.Step();
        rig.Run.ReleaseMouse(MouseButtons.Left);
        rig.Run.Step(2);
        Assert.Equal(1, rig.Shots);
        Assert.Equal((Vector2.Zero, 0f), (rig.Body.Velocity, rig.Body.AngularVelocity));
    }
}
