/*
 * Checks which colliders OverlapCircle finds, using a fixed layout of a square, a turned square, a
 * ball and a capsule on two layers. The table cases place a circle just inside or just outside a
 * shape's real outline, so a test by bounding boxes alone would fail them. The last test moves
 * objects without stepping and expects the query to see the new poses at no cost in allocations.
 */
using System.Numerics;
using static BarrelDeck.Platform.Tests.PhysicsTestScene;

namespace BarrelDeck.Platform.Tests;

public class PhysicsQueryTests
{
    private const int Ground = 3;
    private const int Props = 5;

    private static (Headless.SceneRunner Run, PhysicsWorld World) Layout()
    {
        var run = Run(s =>
        {
            // Without gravity nothing drifts, so the distances in the table stay exact.
            PhysicsWorld.Install(s).Gravity = Vector2.Zero;
            Box(s, "Square", new(0, 0), new(1, 1)).Layer = Ground;
            var diamond = Box(s, "Diamond", new(0, 4), new(1, 1));
            diamond.Transform.LocalRotation = 45;
            diamond.Layer = Ground;
            Ball(s, "Ball", new(3, 0), 0.5f, body: null).Layer = Props;
            var hero = Capsule(s, "Hero", new(-3, 0), new(0.5f, 2), CapsuleDirection.Vertical);
            hero.Layer = Ground;
            hero.Body().BodyType = RigidBodyType.Kinematic;
        });
        return (run, run.Scene.RequireService<PhysicsWorld>());
    }

    /// <summary>
    /// The first pair as an example: the square's corner is at (0.5, 0.5), which is 0.566 from
    /// (0.9, 0.9), so radius 0.5 misses and 0.6 hits.
    /// </summary>
    public static TheoryData<float, float, float, int, string> Cases => new()
    {
        // Near the square's corner: its bounds overlap the circle but its shape does not.
        { 0.9f, 0.9f, 0.5f, 1 << Ground, "" },
        { 0.9f, 0.9f, 0.6f, 1 << Ground, "Square" },
        // The diamond's corner points along x, 0.707 from its centre.
        { 1.0f, 4f, 0.3f, 1 << Ground, "Diamond" },
        { 1.1f, 4f, 0.3f, 1 << Ground, "" },
        // Touching counts.
        { 1.5f, 0f, 1.0f, 1 << Ground, "Square" },
        // A capsule is found once though made of three shapes; its cap reaches y = 1.
        { -3f, 0f, 2f, 1 << Ground, "Hero" },
        { -3f, 1.4f, 0.39f, 1 << Ground, "" },
        { -3f, 1.4f, 0.41f, 1 << Ground, "Hero" },
        // Layers: the ball is only found through its own layer's bit.
        { 2f, 0f, 1.6f, 1 << Ground, "Square" },
        { 2f, 0f, 1.6f, 1 << Props, "Ball" },
        { 2f, 0f, 1.6f, (1 << Ground) | (1 << Props), "Square,Ball" },
        { 2f, 0f, 1.6f, 0, "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OverlapCircleFindsExactShapesOnTheMaskedLayers(float x, float y, float radius, int mask, string expected)
    {
        var (_, world) = Layout();
        var found = new List<Collider2D>();
        world.OverlapCircle(new Vector2(x, y), radius, mask, found);
        // Joined in the order found, so "Square,Ball" pins down the order of the results too.
        Assert.Equal(expected, string.Join(",", found.Select(c => c.Owner.Name)));
    }

    [Fact]
    public void OverlapCircleSeesThePoseTheGameJustSetAndAllocatesNothing()
    {
        var (run, world) = Layout();
        run.Step(3);
        var square = run.Scene.Find("Square")!;
        var hero = run.Scene.Find("Hero")!;
        // No step follows these moves; the queries themselves must take up the new poses.
        square.Transform.LocalPosition = new Vector3(10, 0, 0);
        hero.Transform.LocalPosition = new Vector3(10, 5, 0);

        var found = new List<Collider2D>(8);
        Assert.Equal(0, world.OverlapCircle(Vector2.Zero, 0.6f, ~0, found));
        Assert.Equal(1, world.OverlapCircle(new Vector2(10, 0.7f), 0.3f, ~0, found));
        Assert.Same(square, found[0].Owner);
        Assert.Equal(1, world.OverlapCircle(new Vector2(10, 5), 0.1f, ~0, found));
        // The same list is passed each time and must be refilled, not added to: otherwise the
        // square would still be first.
        Assert.Same(hero, found[0].Owner);

        Assert.Equal(0, Allocations.LeastOf(5, () =>
        {
            for (int i = 0; i < 1000; i++) world.OverlapCircle(new Vector2(10, 0.7f), 0.3f, ~0, found);
        }));
    }
}
