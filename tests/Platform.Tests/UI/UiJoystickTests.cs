/*
 * Checks that a UiJoystick turns mouse drags into horizontal and vertical values. Each test gets a
 * fresh rig from Stick(), drives the mouse in window pixels one frame per call, then reads the
 * stick's values, or has a Reader component sample them in the fixed step. The offsets rest on the
 * 200 px base around s_centre, so changing its size changes the expected numbers.
 */
using System.Numerics;

namespace BarrelDeck.Platform.Tests;

public class UiJoystickTests
{
    // Base 200×200 centred at (200, 500): the knob travels 100 px each way; dead zone 0.2.
    private static readonly Vector2 s_centre = new(200, 500);

    private static (UiRig Rig, UiJoystick Stick) Stick()
    {
        UiJoystick stick = null!;
        var rig = new UiRig((scene, root) =>
        {
            var area = UiRig.Place<UiElement>(scene, root, "Joystick", s_centre, new Vector2(200, 200));
            stick = area.Owner.AddComponent<UiJoystick>();
            stick.DeadZone = 0.2f;
        });
        return (rig, stick);
    }

    /// <summary>
    /// Value is offset / 100 with y negated. (300, 400) is 500 px long, so it shrinks to (60, 80)
    /// and reads 0.6, -0.8. The dead zone works per axis and does not rescale: 0.5 stays 0.5.
    /// </summary>
    [Theory]
    [InlineData(50, 0, 0.5f, 0f)]
    [InlineData(-100, 0, -1f, 0f)]
    [InlineData(400, 0, 1f, 0f)]       // beyond the rim: clamped
    [InlineData(10, -5, 0f, 0f)]        // inside the dead zone
    [InlineData(-15, -60, 0f, 0.6f)]    // up is positive; x alone is in the dead zone
    [InlineData(300, 400, 0.6f, -0.8f)] // clamped along its direction
    public void DraggingTheKnobGivesItsOffsetWithADeadZone(float dx, float dy, float horizontal, float vertical)
    {
        var (rig, stick) = Stick();
        rig.Press(s_centre);
        rig.MoveTo(s_centre + new Vector2(dx, dy));
        Assert.Equal(horizontal, stick.Horizontal, 3);
        Assert.Equal(vertical, stick.Vertical, 3);
    }

    private sealed class Reader : Component, IFixedStep
    {
        public UiJoystick Stick = null!;
        public List<float> Seen { get; } = [];

        public void OnFixedStep() => Seen.Add(Stick.Horizontal);
    }

    [Fact]
    public void TheGameReadsADragInTheFrameItHappens()
    {
        var (rig, stick) = Stick();
        var reader = rig.Scene.CreateObject("Hero").AddComponent<Reader>();
        reader.Stick = stick;
        rig.Runner.FrameSeconds = 0.02; // one fixed step a frame
        rig.Runner.Step();
        rig.Press(s_centre);
        rig.MoveTo(s_centre + new Vector2(100, 0));
        rig.Release(s_centre);
        // The last three samples belong to the press, move and release frames, so the 1 shows that
        // input is handled before that frame's fixed step.
        Assert.Equal([0f, 1f, 0f], reader.Seen.TakeLast(3));
    }

    [Fact]
    public void ReleaseSnapsTheKnobBack()
    {
        var (rig, stick) = Stick();
        rig.Press(s_centre + new Vector2(30, 0));
        rig.MoveTo(s_centre + new Vector2(500, 0));
        Assert.Equal(1f, stick.Horizontal);
        rig.Release(s_centre + new Vector2(500, 0));
        Assert.Equal(Vector2.Zero, stick.Knob);
        Assert.Equal(0f, stick.Horizontal);
    }

    [Fact]
    public void ResetToRestCentresTheKnobAndDropsTheDragUntilTheNextPress()
    {
        var (rig, stick) = Stick();
        rig.Press(s_centre);
        rig.MoveTo(s_centre + new Vector2(-80, 0));
        stick.ResetToRest();
        Assert.Equal(0f, stick.Horizontal);
        // The button is still held here, so this move would read -0.9 if the reset had left the
        // drag alive.
        rig.MoveTo(s_centre + new Vector2(-90, 0));
        Assert.Equal(0f, stick.Horizontal);
        rig.Release(s_centre);
        rig.Press(s_centre + new Vector2(90, 0));
        Assert.Equal(0.9f, stick.Horizontal, 3);
    }
}
