using System.Numerics;
using static BarrelDeck.Platform.Tests.PhysicsTestScene;

namespace BarrelDeck.Platform.Tests;

public class PhysicsCapsuleTests
{
    /// <summary>An upright capsule let go beside a box, its round side at or just past the box's top
    /// corner: the corner meets a curve, so the capsule slides down past it. (It once hung there, held
    /// up by the flat bottom of the rectangle between its two circles.)</summary>
    [Theory]
    [InlineData(0.006f, 0.017f)]
    [InlineData(0.0f, 0.005f)]
    [InlineData(-0.004f, 0.017f)]
    [InlineData(-0.004f, 0.03f)]
    [InlineData(-0.01f, 0f)]
    public void UprightCapsuleBesideABoxCornerSlidesDownPastIt(float gap, float above)
    {
        SceneObject capsule = null!;
        const float radius = 0.3f, halfSpine = 0.45f, boxHalf = 0.49f;
        var start = new Vector2(-boxHalf - radius - gap, boxHalf + above + halfSpine);
        var run = Run(s =>
        {
            Box(s, "Box", Vector2.Zero, new(2 * boxHalf, 2 * boxHalf), RigidBodyType.Kinematic);
            capsule = Capsule(s, "Capsule", start, new(2 * radius, 2 * (radius + halfSpine)), CapsuleDirection.Vertical);
            capsule.Body().FixedRotation = true;
            capsule.Body().SleepingAllowed = false;
        }, frameSeconds: 0.02);
        run.Step(50);
        Assert.True(capsule.Position2().Y < start.Y - 1.5f, $"the capsule hangs on the corner at {capsule.Position2()}");
        Assert.True(capsule.Position2().X <= start.X + 0.01f, $"the capsule went over the box to {capsule.Position2()}");
    }
}
