using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game.Tests.Hero;

/// <summary>The controller's ground check, crouch rule, and input that must not outlive its key.</summary>
public class HeroControllerTests
{
    [Fact]
    public void SomethingOnTheGroundLayersOverTheHeadSlowsTheHeroAndRaisesBothCrouchEvents()
    {
        var h = new HeroRig();
        var crouches = new List<bool>();
        h.Controller.OnCrouchEvent.AddListener(crouches.Add);
        // An extra shape on the hero for the crouch rule to switch.
        var head = h.Game.Hero.AddComponent<CircleCollider2D>();
        head.Radius = 0.2f;
        head.Offset = new Vector2(0, 0.4f);
        h.Controller.m_CrouchDisableCollider = head;

        // A beam on the barrel layer just over the head: the ceiling circle reaches it, the body does not.
        float headTop = HeroRig.DeckY + MainScene.HeroSize.Y / 2;
        var beam = h.Run.Scene.CreateObject("Beam");
        beam.Layer = MainScene.Layer.Barrels;
        beam.Transform.Position = new Vector3(0, headTop + 0.15f + 0.1f, 0);
        beam.AddComponent<BoxCollider2D>().Size = new Vector2(30, 0.2f);

        h.StandAtLeftEnd();
        h.Run.Hold(Key.D);
        h.Run.Step(40);
        Assert.Equal([true], crouches);
        Assert.Equal(40f * HeroRig.Step * 0.36f * 10f, h.Body.Velocity.X, 3);
        Assert.False(head.Enabled);

        beam.SetActive(false);
        h.Run.Step(40);
        Assert.Equal([true, false], crouches);
        Assert.Equal(8f, h.Body.Velocity.X, 3);
        Assert.True(head.Enabled);
    }

    [Fact]
    public void LandingAcrossTwoGroundCollidersRaisesTheLandEventTwice()
    {
        var h = new HeroRig();
        var landings = new List<long>();
        h.Controller.OnLandEvent.AddListener(() => landings.Add(h.Run.Clock.FrameCount));
        // Two ground barrels side by side under the hero, which falls onto both edges at once.
        h.Game.Place(4, 0);
        h.Game.Place(5, 0);
        h.Game.Hero.Transform.Position = new Vector3(0, -2.5f, 0);
        h.Run.Step();
        h.Run.StepUntil(() => h.Controller.m_Grounded, 200, "landing on the barrels");
        h.Run.Step(30);
        Assert.Equal(2, landings.Count);
        Assert.Equal(landings[0], landings[1]);
        Assert.True(h.Position.Y > -3.7f, $"the hero is at {h.Position.Y}, not on the barrels");
        Assert.Equal(2, h.Game.BarrelsInGrid()); // standing on a ground-row barrel smashes nothing
    }

    [Fact]
    public void LeavingTheGroundWithoutAirControlCarriesTheTakeOffSpeed()
    {
        var h = new HeroRig();
        h.StandAtLeftEnd();
        h.Run.Hold(Key.D);
        h.Run.Step(30);
        h.Press(Key.Space);
        h.Run.Step(2);
        h.Run.ReleaseAll();
        h.Run.Hold(Key.A);
        h.Run.Step(10);
        Assert.False(h.Controller.m_Grounded);
        Assert.Equal(8f, h.Body.Velocity.X, 3);
    }

    public static TheoryData<string, Action<DeviceState>> LostInputs => new()
    {
        { "the window loses the focus with D held", d => d.Focused = false },
        { "the gamepad is unplugged with its stick right", d => d.PadConnected = false },
    };

    [Theory]
    [MemberData(nameof(LostInputs))]
    public void TheHeroStopsWhenItsInputIsGone(string what, Action<DeviceState> lose)
    {
        var h = new HeroRig();
        // Input as the desktop backend reads it, through the device rules.
        var devices = new DeviceState();
        h.Run.BeforeFrame = devices.WriteTo;
        devices.SetKey(Key.D, what.Contains("D held", StringComparison.Ordinal));
        devices.PadConnected = true;
        devices.PadLeftStick = new Vector2(what.Contains("stick", StringComparison.Ordinal) ? 1 : 0, 0);
        h.Run.Step(30);
        Assert.Equal(40f, h.Movement.horizontalMove);
        Assert.Equal(8f, h.Body.Velocity.X, 3);

        lose(devices);
        h.Run.Step(30);
        Assert.Equal(0f, h.Movement.horizontalMove);
        Assert.Equal(0f, h.Body.Velocity.X, 3);
        Assert.Equal("idle", h.Animator.CurrentStateName);
    }
}
