using System.Numerics;

namespace BarrelDeck.Platform;

/// <summary>One contact between two bodies as seen from one of them. Contacts are counted per body
/// pair: a body made of several shapes (a capsule) touching another still makes one contact.</summary>
public readonly struct Contact2D
{
    /// <summary>A report as the physics world makes it; public so that a contact can be relayed or
    /// staged by hand.</summary>
    public Contact2D(SceneObject other, RigidBody2D? otherBody, Collider2D otherCollider, Collider2D collider, Vector2 relativeVelocity)
    {
        Other = other;
        OtherBody = otherBody;
        OtherCollider = otherCollider;
        Collider = collider;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The object carrying the other body (for a collider without a body, the collider's object).</summary>
    public SceneObject Other { get; }

    /// <summary>The other rigid body, or null when the other side is a collider without one.</summary>
    public RigidBody2D? OtherBody { get; }

    /// <summary>One of the other side's colliders that touches.</summary>
    public Collider2D OtherCollider { get; }

    /// <summary>One of this side's colliders that touches.</summary>
    public Collider2D Collider { get; }

    /// <summary>The other body's velocity minus this body's, both as they were before the step's
    /// solver ran. A kinematic or static body moved by setting its transform counts with the velocity
    /// its movement implies.</summary>
    public Vector2 RelativeVelocity { get; }
}

/// <summary>Implemented by components that want to hear of contacts of the body on their object.
/// Reports run after each fixed physics step, only for enabled components on active objects:
/// begin once, stay on every following step while the bodies touch, end once when they part (also
/// when the other side is switched off, deactivated or destroyed).</summary>
public interface IContactListener
{
    void OnContactBegin(in Contact2D contact) { }

    void OnContactStay(in Contact2D contact) { }

    void OnContactEnd(in Contact2D contact) { }
}
