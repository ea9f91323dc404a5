using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>A pistol kicked by its own shots: "Fire1" pushes its body at the muzzle, away from the
/// recoil marker, so it spins and gains speed. It is held at the world origin (the background shows
/// its flight) and its spin is kept within <see cref="maxAnglePerSecond"/>.</summary>
public sealed class Pistol : Component, IFrameStep, IFixedStep
{
    [SceneRef] public ParticleEffect particleSystem = null!;
    [SceneRef] public Transform recoilPoint = null!;
    [SceneRef] public Transform recoilDirection = null!;
    public float recoilForce = 10f;
    public float maxAnglePerSecond = 360f;
    [SceneRef] public AudioSource audioSource = null!;

    private static readonly Rgba s_recoilLine = new(1, 0, 0);

    private RigidBody2D Body => GetComponent<RigidBody2D>() ?? throw new InvalidOperationException($"'{Owner.Name}' has no rigid body");

    public void OnFrame()
    {
        // A click that lands on a button of the scene is the button's, not a shot.
        bool clickOnUi = Scene.Input.WentDown(MouseButtons.Left) && Scene.Ui.IsPointerOverUi;
        if (InputBindings.Install(Scene).GetButtonDown(InputBindings.Fire1) && !clickOnUi) shoot();
        fixRotation();
        moveCamera();
    }

    public void OnFixedStep()
    {
        fixRotation();
        moveCamera();
    }

    /// <summary>One shot: the recoil force for one physics step at the muzzle, the flash and the sound.</summary>
    public void shoot()
    {
        var p = recoilPoint.Position;
        var offset = recoilDirection.Position - p;
        var d = offset.Length() > 0.00001f ? Vector3.Normalize(offset) : Vector3.Zero;
        DebugLines.Install(Scene).Draw(p, p + d * recoilForce, s_recoilLine, 2f);
        Body.AddForceAtPosition(new Vector2(d.X, d.Y) * recoilForce, new Vector2(p.X, p.Y));
        particleSystem.Play();
        audioSource.Play();
    }

    public void fixRotation()
    {
        var body = Body;
        if (body.AngularVelocity < -maxAnglePerSecond) body.AngularVelocity = -maxAnglePerSecond;
        if (body.AngularVelocity > maxAnglePerSecond) body.AngularVelocity = maxAnglePerSecond;
    }

    public void moveCamera() => Transform.Position = Vector3.Zero;

    public void restart()
    {
        Transform.Position = Vector3.Zero;
        Transform.Rotation = 0;
        var body = Body;
        body.AngularVelocity = 0;
        body.Velocity = Vector2.Zero;
    }
}
