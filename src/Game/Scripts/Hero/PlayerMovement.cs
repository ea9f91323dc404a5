using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Reads the player's input each frame and hands run intent and jump requests to the
/// controller each fixed step.</summary>
public sealed class PlayerMovement : Component, IFrameStep, IFixedStep
{
    /// <summary>Seconds after an accepted jump press during which further presses are dropped.</summary>
    private const float jumpLockTime = 0.2f;

    [SceneRef] public CharacterController2D controller = null!;
    [SceneRef] public UiJoystick joystick = null!;
    [SceneRef] public Animator animator = null!;
    [SceneRef] public AudioPlayer audioPlayer = null!;
    public float runSpeed = 40f;
    public float horizontalMove;
    public bool jump;
    public float jumpLock;

    private InputBindings input = null!;

    protected override void OnCreated() => input = Scene.RequireService<InputBindings>();

    public void OnFrame()
    {
        if (controller.uiActions.healthInt <= 0)
        {
            animator.SetBool("Dead", true);
            horizontalMove = 0;
            animator.SetFloat("Speed", 0);
            audioPlayer.runSound(false);
            return;
        }

        jumpLock -= Scene.Clock.DeltaTime;

        // The stick adds to the keys and the on-screen joystick rather than taking over from them.
        var (keys, gamepad) = input.GetAxisParts(InputBindings.Horizontal);
        // While a text field has the keyboard (the stream panel's host name), typed letters are not moves.
        bool typing = Scene.Ui.IsTextInputActive;
        if (typing) keys = 0;
        horizontalMove = runSpeed * (gamepad + (joystick.Horizontal + keys));
        horizontalMove = Math.Clamp(horizontalMove, -runSpeed, runSpeed);
        animator.SetFloat("Speed", Math.Abs(horizontalMove));

        // On a gamepad the right trigger jumps; each face button is a skill's (see UIActions.readShortcuts),
        // so none of them jumps as well.
        bool pressed = (!typing && input.GetButtonDown(InputBindings.Jump)) || input.GetRightTriggerDown();
        if (pressed && jumpLock < 0)
        {
            jumpLock = jumpLockTime;
            jump = true;
        }

        animator.SetBool("Jump", !controller.m_Grounded);
        audioPlayer.runSound(horizontalMove != 0 && controller.m_Grounded);
    }

    public void OnFixedStep()
    {
        if (jump && controller.m_Grounded) audioPlayer.play(AudioClips.Jump);
        animator.SetBool("Dead", controller.uiActions.healthInt < 1);
        controller.Move(horizontalMove * Scene.Clock.DeltaTime, false, jump);
        jump = false;
    }
}
