/*
 * Turns run intent and jump requests into velocity and force on the hero's rigid body. The fixed
 * step refreshes the grounded flag from a circle query at the feet, and Move reads that flag to
 * decide whether the hero may steer and jump. Move then handles crouching, smooths the horizontal
 * speed, turns the hero to face its direction and applies the jump last. Both circle queries share
 * one result list, so hits must be used before the next query.
 */
using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>The hero's physical behaviour: ground check, smoothing, facing, jumps and crouch.
/// <see cref="PlayerMovement"/> hands it the run intent and jump requests once per fixed step.</summary>
public sealed class CharacterController2D : Component, IFixedStep
{
    public float m_JumpForce = 400f;
    public float m_CrouchSpeed = .36f;
    public float m_MovementSmoothing = .05f;
    public bool m_AirControl;
    public int m_WhatIsGround;
    [SceneRef] public Transform m_GroundCheck = null!;
    [SceneRef] public Transform m_CeilingCheck = null!;
    public Collider2D? m_CrouchDisableCollider;
    [SceneRef] public ParticleEffect fartParticleSystem = null!;
    [SceneRef] public AudioPlayer audioPlayer = null!;
    /// <summary>
    /// One charge for a jump in the air. A jump from the ground does not use it up.
    /// </summary>
    public bool doubleJumpEnabled;

    private const float k_GroundedRadius = .2f;
    public bool m_Grounded;
    private const float k_CeilingRadius = .2f;
    private RigidBody2D m_Rigidbody2D = null!;
    /// <summary>
    /// Must agree with the sign of the hero's X scale from the start, because Flip toggles both and
    /// sets neither outright.
    /// </summary>
    public bool m_FacingRight;
    /// <summary>
    /// The rate of change that SmoothDamp carries from one call to the next, not the hero's own
    /// speed. Resetting it between steps would break the smoothing.
    /// </summary>
    private Vector3 m_Velocity = Vector3.Zero;

    public SceneEvent OnLandEvent = null!;
    [SceneRef] public UIActions uiActions = null!;

    public sealed class BoolEvent : SceneEvent<bool>;

    public BoolEvent OnCrouchEvent = null!;
    private bool m_wasCrouching;

    // Reused by the circle queries, so a step allocates nothing.
    private readonly List<Collider2D> m_Overlaps = new(16);
    private PhysicsWorld m_Physics = null!;

    protected override void OnCreated()
    {
        m_Rigidbody2D = GetComponent<RigidBody2D>()
            ?? throw new InvalidOperationException($"{this} needs a RigidBody2D on its object");
        m_Physics = PhysicsWorld.Install(Scene);
        // Events assigned before creation are kept, along with their listeners.
        OnLandEvent ??= new SceneEvent();
        OnCrouchEvent ??= new BoolEvent();
    }

    /// <summary>The ground check: every collider on the ground layers under the feet that is not the
    /// hero's own grounds it, and each one raises the land event if the hero was in the air.</summary>
    public void OnFixedStep()
    {
        // The old value is saved before the flag is cleared, so that landing can be told from
        // standing.
        bool wasGrounded = m_Grounded;
        m_Grounded = false;
        var p = m_GroundCheck.Position;
        int found = m_Physics.OverlapCircle(new Vector2(p.X, p.Y), k_GroundedRadius, m_WhatIsGround, m_Overlaps);
        for (int i = 0; i < found; i++)
        {
            // The hero's own collider may lie within the circle and would otherwise ground it in
            // mid-air.
            if (m_Overlaps[i].Owner == Owner) continue;
            m_Grounded = true;
            if (!wasGrounded) OnLandEvent.Invoke();
        }
    }

    /// <summary>One fixed step of motion: <paramref name="move"/> is the run intent times the step length.</summary>
    public void Move(float move, bool crouch, bool jump)
    {
        if (move != 0) uiActions.cancelHealing();

        // A ceiling overhead forces a crouch even when none was asked for, so the hero cannot
        // stand up into it.
        if (!crouch)
        {
            var c = m_CeilingCheck.Position;
            if (m_Physics.OverlapCircle(new Vector2(c.X, c.Y), k_CeilingRadius, m_WhatIsGround, m_Overlaps) > 0) crouch = true;
        }

        // In the air without air control, velocity, facing and crouch state all stay as they were.
        if (m_Grounded || m_AirControl)
        {
            if (crouch)
            {
                // The event is raised on the change only, not on every crouched step.
                if (!m_wasCrouching)
                {
                    m_wasCrouching = true;
                    OnCrouchEvent.Invoke(true);
                }
                move *= m_CrouchSpeed;
                if (m_CrouchDisableCollider != null) m_CrouchDisableCollider.Enabled = false;
            }
            else
            {
                if (m_CrouchDisableCollider != null) m_CrouchDisableCollider.Enabled = true;
                if (m_wasCrouching)
                {
                    m_wasCrouching = false;
                    OnCrouchEvent.Invoke(false);
                }
            }

            var v = m_Rigidbody2D.Velocity;
            // For a 0.02 s step, a run intent of 40 arrives as 0.8 and gives a target of 8 units
            // per second, or 2.88 when crouched. The target keeps the current Y, so smoothing
            // leaves falls and jumps alone.
            var targetVelocity = new Vector3(move * 10f, v.Y, 0);
            var smoothed = Smoothing.SmoothDamp(new Vector3(v.X, v.Y, 0), targetVelocity, ref m_Velocity,
                m_MovementSmoothing, float.PositiveInfinity, Scene.Clock.DeltaTime);
            m_Rigidbody2D.Velocity = new Vector2(smoothed.X, smoothed.Y);

            // Zero matches neither case, so a standing hero keeps its facing.
            if (move > 0 && !m_FacingRight) Flip();
            else if (move < 0 && m_FacingRight) Flip();
        }

        if (jump && (m_Grounded || doubleJumpEnabled))
        {
            uiActions.cancelHealing();
            if (!m_Grounded && doubleJumpEnabled)
            {
                doubleJumpEnabled = false;
                fartParticleSystem.Play();
                uiActions.jumpParticles.Stop();
                audioPlayer.play(AudioClips.Fart);
                VibroController.vibrate(VibroController.VibrationType.doubleJumpUsed);
            }
            // Cleared at once, so another Move before the next ground check cannot jump from the
            // ground again.
            m_Grounded = false;
            // Without this, a fall would eat into an air jump and a rise would add to it.
            // Horizontal speed is kept.
            m_Rigidbody2D.Velocity = m_Rigidbody2D.Velocity with { Y = 0 };
            m_Rigidbody2D.AddForce(up * m_JumpForce);
        }
    }

    /// <summary>The hero's up direction in the world.</summary>
    private Vector2 up
    {
        get
        {
            // Rotation is in degrees: 0 gives (0, 1) and 90 gives (-1, 0), so a tilted hero jumps
            // along its own tilt.
            var (sin, cos) = MathF.SinCos(Transform.Rotation * (MathF.PI / 180f));
            return new Vector2(-sin, cos);
        }
    }

    /// <summary>
    /// Negating the X scale mirrors the hero's children along with it, including any check points
    /// attached there.
    /// </summary>
    private void Flip()
    {
        m_FacingRight = !m_FacingRight;
        var scale = Transform.LocalScale;
        scale.X *= -1;
        Transform.LocalScale = scale;
    }
}
