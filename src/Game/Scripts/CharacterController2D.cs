using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>The hero's physical behaviour: ground check, smoothing, facing, jumps and crouch.</summary>
public sealed class CharacterController2D : Component
{
    public bool doubleJumpEnabled;
    public bool m_Grounded;
}
