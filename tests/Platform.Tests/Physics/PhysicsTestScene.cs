/*
 * Builds and reads the scenes the physics tests share. A test passes a build callback to Run, and
 * inside it calls Box, Ball or Capsule, which go through Place for the object, its position and
 * its optional body before adding the collider. Body, Position2 and Near then help to inspect the
 * result. ContactLog and VelocityLog are components a test attaches to record what happens while
 * the scene steps.
 */
using System.Numerics;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Platform.Tests;

/// <summary>Small scenes for the physics tests: objects with a body and a shape in one call, and a
/// listener that keeps every contact report it hears.</summary>
internal static class PhysicsTestScene
{
    public static SceneRunner Run(Action<Scene> build, double frameSeconds = 1.0 / 60) => new(build, frameSeconds: frameSeconds);

    /// <summary>
    /// A null body means no RigidBody2D is added, and that is the default here, whereas Ball is
    /// dynamic unless told otherwise.
    /// </summary>
    public static SceneObject Box(Scene scene, string name, Vector2 position, Vector2 size, RigidBodyType? body = null)
    {
        var o = Place(scene, name, position, body);
        o.AddComponent<BoxCollider2D>().Size = size;
        return o;
    }

    public static SceneObject Ball(Scene scene, string name, Vector2 position, float radius, RigidBodyType? body = RigidBodyType.Dynamic)
    {
        var o = Place(scene, name, position, body);
        o.AddComponent<CircleCollider2D>().Radius = radius;
        return o;
    }

    /// <summary>
    /// The body is dynamic at first; a caller that wants another type sets it through Body()
    /// afterwards, as there is no parameter for it.
    /// </summary>
    public static SceneObject Capsule(Scene scene, string name, Vector2 position, Vector2 size, CapsuleDirection direction)
    {
        var o = Place(scene, name, position, RigidBodyType.Dynamic);
        var c = o.AddComponent<CapsuleCollider2D>();
        c.Size = size;
        c.Direction = direction;
        return o;
    }

    private static SceneObject Place(Scene scene, string name, Vector2 position, RigidBodyType? body)
    {
        var o = scene.CreateObject(name);
        // The position is set before the body and the collider are added, so both join an object
        // that is already in place.
        o.Transform.LocalPosition = new Vector3(position, 0);
        if (body is { } type) o.AddComponent<RigidBody2D>().BodyType = type;
        return o;
    }

    /// <summary>
    /// Only for objects that have a body: the null-forgiving mark hides a missing one from the
    /// compiler, and the caller then fails on first use.
    /// </summary>
    public static RigidBody2D Body(this SceneObject o) => o.GetComponent<RigidBody2D>()!;

    public static Vector2 Position2(this SceneObject o) => new(o.Transform.Position.X, o.Transform.Position.Y);

    /// <summary>
    /// A distance equal to the tolerance passes, and a NaN coordinate fails because comparing NaN
    /// with &lt;= gives false.
    /// </summary>
    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");
}

/// <summary>Keeps the contact reports its object receives, in order.</summary>
internal sealed class ContactLog : Component, IContactListener
{
    public readonly List<(string Phase, Contact2D Contact, long Frame)> Reports = [];

    public void OnContactBegin(in Contact2D contact) => Reports.Add(("begin", contact, Scene.Clock.FrameCount));

    public void OnContactStay(in Contact2D contact) => Reports.Add(("stay", contact, Scene.Clock.FrameCount));

    public void OnContactEnd(in Contact2D contact) => Reports.Add(("end", contact, Scene.Clock.FrameCount));

    public int Count(string phase) => Reports.Count(r => r.Phase == phase);

    /// <summary>
    /// Throws if no report of that phase was kept, which fails the test.
    /// </summary>
    public (string Phase, Contact2D Contact, long Frame) First(string phase) => Reports.First(r => r.Phase == phase);
}

/// <summary>Notes its body's velocity in every fixed step, which runs just before the physics step.</summary>
internal sealed class VelocityLog : Component, IFixedStep
{
    public readonly List<Vector2> BeforeStep = [];

    /// <summary>
    /// The owner needs a RigidBody2D, or Body() yields null here.
    /// </summary>
    public void OnFixedStep() => BeforeStep.Add(Owner.Body().Velocity);
}
