using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Reads the player's input each frame and hands run intent and jump requests to the
/// controller each fixed step.</summary>
public sealed class PlayerMovement : Component
{
    public CharacterController2D controller = null!;
    public UiJoystick joystick = null!;
    public Animator animator = null!;
    public AudioPlayer audioPlayer = null!;
    public float runSpeed = 40f;
    public float horizontalMove;
    public bool jump;
    public float jumpLock;
}
