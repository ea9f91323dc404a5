using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>A barrel's fall state. The field advances it; the component has no step of its own.</summary>
public sealed class BoxParameters : Component
{
    public float initialGravityScale = 0.2f;
    public float initialSpeed = 3f;
    public float speed;
    public float gravityScale;

    protected override void OnFirstFrame() => resetSpeed();

    public void resetSpeed()
    {
        speed = initialSpeed;
        gravityScale = initialGravityScale;
    }

    public void updateWithBoxParameters(BoxParameters other)
    {
        initialGravityScale = other.initialGravityScale;
        initialSpeed = other.initialSpeed;
        speed = other.speed;
        gravityScale = other.gravityScale;
    }
}
