using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game.Tests.Hero;

/// <summary>Run intent, jumps and facing of the hero, driven by input through the real scene.</summary>
public class HeroMovementTests
{
    [Theory]
    [InlineData(1f, new[] { Key.D }, 0f, 40f)]   // joystick right + axis right: runSpeed, not twice it
    [InlineData(1f, new[] { Key.A }, 0f, 0f)]    // joystick right + axis left cancel
    [InlineData(0f, new[] { Key.A, Key.D }, 0f, 0f)] // both keys: the axis reads 0
    [InlineData(0f, new Key[0], 0.5f, 20f)]      // half a stick: half the speed
    [InlineData(-1f, new[] { Key.Left }, -1f, -40f)] // three inputs left clamp to −runSpeed
    [InlineData(0.5f, new Key[0], 0.25f, 30f)]   // joystick and stick add up
    [InlineData(0f, new[] { Key.D }, -0.5f, 20f)] // stick against the keys: they add up, the stick does not take over
    [InlineData(0f, new Key[0], 0f, 0f)]
    public void RunIntentSumsPadJoystickAndAxisAndClamps(float joystick, Key[] keys, float pad, float expected)
    {
        var h = new HeroRig();
        h.Run.BeforeFrame = input =>
        {
            input.PadConnected = pad != 0;
            input.PadLeftStick = new Vector2(pad, 0);
        };
        foreach (var k in keys) h.Run.Hold(k);
        if (joystick != 0)
        {
            // The HUD joystick where the layout put it (canvas pixels are window pixels at 1280 × 720).
            var stick = h.Movement.joystick.Element!.Rect;
            h.Run.Input.MousePosition = stick.Center;
            h.Run.HoldMouse(MouseButtons.Left);
            h.Run.Step();
            h.Run.Input.MousePosition = stick.Center + new Vector2(joystick * stick.Width / 2, 0);
        }
        h.Run.Step(2);
        Assert.Equal(joystick, h.Movement.joystick.Horizontal, 3);
        Assert.Equal(expected, h.Movement.horizontalMove, 3);
        Assert.Equal(Math.Abs(expected), h.Animator.GetFloat("Speed"), 3);
    }

    [Fact]
    public void TopSpeedIsRunSpeedTimesTheStepTimesTen()
    {
        var h = new HeroRig();
        h.StandAtLeftEnd();
        float start = h.Position.X;
        h.Run.Hold(Key.D);
        h.Run.Step(50);
        Assert.Equal(40f * HeroRig.Step * 10f, h.Body.Velocity.X, 4);
        Assert.Equal(0f, h.Body.Velocity.Y, 3);
        Assert.True(h.Position.X - start > 7f, $"the hero ran only from {start} to {h.Position.X}");
    }

    [Fact]
    public void TheFirstStepsFromRestFollowTheSmoothingSpring()
    {
        // Hand-computed: target 8, smoothing time 0.05, step 0.02 (ω = 40, e = 1/2.22752).
        var h = new HeroRig();
        h.Run.Hold(Key.D);
        h.Run.Step(); // read by this frame's per-frame step, moved from the next fixed step on
        Assert.Equal(0f, h.Body.Velocity.X);
        var seen = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            h.Run.Step();
            seen.Add(h.Body.Velocity.X);
        }
        Assert.Equal(1.53542f, seen[0], 3);
        Assert.Equal(3.80802f, seen[1], 3);
        Assert.Equal(5.53905f, seen[2], 3);
    }

    [Fact]
    public void TheHeroTurnsOnlyWhenTheMoveChangesSign()
    {
        var h = new HeroRig();
        var facing = new List<float>();
        void Phase(Key? key, int frames)
        {
            h.Run.ReleaseAll();
            if (key is { } k) h.Run.Hold(k);
            h.Run.Step(frames);
            facing.Add(h.Game.Hero.Transform.LocalScale.X);
        }
        Phase(Key.D, 10);   // already facing right: no flip
        Phase(Key.A, 2);    // turns
        Phase(Key.A, 20);   // keeps facing left while running left
        Phase(null, 10);    // standing still keeps the last facing
        Phase(Key.D, 2);
        Assert.Equal([1f, -1f, -1f, -1f, 1f], facing);
        Assert.True(h.Controller.m_FacingRight);
    }

    [Fact]
    public void ASecondPressWithinTheJumpLockIsDroppedNotQueued()
    {
        var h = new HeroRig();
        h.Run.Tap(Key.Space);
        Assert.Equal(0.2f, h.Movement.jumpLock, 4);
        Assert.True(h.Movement.jump);
        h.Run.Step();
        Assert.False(h.Movement.jump); // the next fixed step carried it out
        float rising = h.Body.Velocity.Y;
        Assert.True(rising > 5f, $"no jump: vy = {rising}");

        h.Run.Step(3);
        h.Run.Tap(Key.W); // 0.1 s after the accepted press: dropped
        Assert.False(h.Movement.jump);
        Assert.True(h.Movement.jumpLock is > 0 and < 0.2f);
        h.Run.Step(30);
        Assert.False(h.Movement.jump);

        // The on-screen button sets the request itself and is not held back by the lock.
        h.StandAt(0);
        h.Run.Tap(Key.Up);
        h.StandAt(0);
        Assert.True(h.Movement.jumpLock > 0);
        h.Movement.jump = true;
        h.Run.Step();
        Assert.True(h.Body.Velocity.Y > 5f);
    }

    [Fact]
    public void AGroundJumpSoundsAndKeepsAnArmedDoubleJump()
    {
        var h = new HeroRig();
        h.ArmDoubleJump();
        int mark = h.Mark;
        h.Press(Key.Space);
        // A force of 400 for one 0.02 s step on 1.25 kg, less that step's gravity.
        float expected = 400f * HeroRig.Step / MainScene.HeroMass - 9.81f * MainScene.HeroGravityScale * HeroRig.Step;
        Assert.Equal(expected, h.Body.Velocity.Y, 3);
        Assert.Equal(["jump"], h.PlayedSince(mark));
        Assert.True(h.Controller.doubleJumpEnabled);
        Assert.Empty(h.Haptics.Requests);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AJumpInTheAirNeedsAnArmedDoubleJump(bool armed)
    {
        var h = new HeroRig();
        h.Press(Key.Space);
        h.Run.Step(35); // past the lock, near the top of the jump
        Assert.False(h.Controller.m_Grounded);
        h.ArmDoubleJump(armed);
        h.Ui.jumpParticles.Play();
        int mark = h.Mark;
        h.Run.Tap(Key.Space);
        float before = h.Body.Velocity.Y;
        h.Run.Step();
        float after = h.Body.Velocity.Y;
        if (armed)
        {
            // The fall so far is cancelled, then the jump's push.
            float expected = 400f * HeroRig.Step / MainScene.HeroMass - 9.81f * MainScene.HeroGravityScale * HeroRig.Step;
            Assert.Equal(expected, after, 3);
            Assert.Equal(["fart"], h.PlayedSince(mark));
            Assert.Equal([HapticFeedback.HeavyImpact], h.Haptics.Requests);
            Assert.False(h.Controller.doubleJumpEnabled);
            Assert.True(h.Controller.fartParticleSystem.IsEmitting);
            Assert.False(h.Ui.jumpParticles.IsEmitting);
        }
        else
        {
            Assert.Equal(before - 9.81f * MainScene.HeroGravityScale * HeroRig.Step, after, 3);
            Assert.Empty(h.PlayedSince(mark));
            Assert.Empty(h.Haptics.Requests);
            Assert.True(h.Ui.jumpParticles.IsEmitting);
        }
    }

    [Theory]
    [InlineData(Key.D)]
    [InlineData(Key.Space)]
    public void MovingOrJumpingCancelsAHealingMeal(Key key)
    {
        var h = new HeroRig();
        h.Ui.healingCast = 1.5f;
        h.Run.Step(5);
        Assert.Equal(1.5f - 5 * HeroRig.Step, h.Ui.healingCast, 4); // standing still does not: the cast runs on
        int mark = h.Mark;
        h.Press(key);
        Assert.Equal(0f, h.Ui.healingCast);
        Assert.Contains("choking", h.PlayedSince(mark));
    }

    [Fact]
    public void ADeadHeroTakesNoInputUntilHealthComesBack()
    {
        var h = new HeroRig();
        h.Run.Hold(Key.D);
        h.Run.Step(20);
        h.Ui.healthInt = 0;
        h.Run.Tap(Key.Space);
        h.Run.Step(30);
        Assert.Equal(0f, h.Movement.horizontalMove);
        Assert.Equal(0f, h.Animator.GetFloat("Speed"));
        Assert.True(h.Animator.GetBool("Dead"));
        Assert.Equal("dead", h.Animator.CurrentStateName);
        Assert.Equal(0f, h.Body.Velocity.X, 3);
        Assert.True(h.Controller.m_Grounded);

        h.Ui.healthInt = 3;
        h.Run.Step();
        Assert.False(h.Animator.GetBool("Dead"));
        Assert.Equal(40f, h.Movement.horizontalMove);
    }
}
