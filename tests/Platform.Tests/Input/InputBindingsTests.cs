/*
 * Checks the named axis and buttons of InputBindings against keys, mouse and gamepad in a headless
 * scene. Start builds an empty scene and takes the bindings that the runner has installed as a
 * service. Tests set input with Hold, HoldMouse and Release or through the BeforeFrame callback;
 * it takes effect at the next Step, and down and up results last for that one frame.
 */
using System.Numerics;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Platform.Tests;

public class InputBindingsTests
{
    private static (SceneRunner Run, InputBindings Bindings) Start()
    {
        var run = new SceneRunner(_ => { });
        return (run, run.Scene.RequireService<InputBindings>());
    }

    /// <summary>
    /// The columns are held keys, pad connected, stick X and expected axis. Opposite keys cancel to
    /// 0 before the stick is compared, so A and D with a stick of 0.3 give 0.3.
    /// </summary>
    public static TheoryData<Key[], bool, float, float> AxisCases => new()
    {
        { [], false, 0f, 0f },
        { [Key.A], false, 0f, -1f },
        { [Key.Left], false, 0f, -1f },
        { [Key.D], false, 0f, 1f },
        { [Key.Right], false, 0f, 1f },
        { [Key.A, Key.D], false, 0f, 0f },
        { [Key.Left, Key.D], false, 0f, 0f },
        { [Key.A, Key.Left], false, 0f, -1f },
        { [], true, 0.6f, 0.6f },
        { [], true, -0.25f, -0.25f },
        // A stick left over from an unplugged pad counts for nothing.
        { [], false, 0.6f, 0f },
        // Keys and stick are not added: the one pushed further wins.
        { [Key.D], true, -0.5f, 1f },
        { [Key.A, Key.D], true, 0.3f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(AxisCases))]
    public void HorizontalAxisReadsKeysRawOrTheLeftStick(Key[] held, bool padConnected, float stickX, float expected)
    {
        var (run, bindings) = Start();
        foreach (var k in held) run.Hold(k);
        // The callback writes the pad state before the frame reads it. The Y value of 0.9 must not
        // leak into the horizontal result.
        run.BeforeFrame = input =>
        {
            input.PadConnected = padConnected;
            input.PadLeftStick = new Vector2(stickX, 0.9f);
        };
        run.Step();
        Assert.Equal(expected, bindings.GetAxisRaw(InputBindings.Horizontal));
    }

    [Theory]
    [InlineData(InputBindings.Jump, Key.Space)]
    [InlineData(InputBindings.Jump, Key.W)]
    [InlineData(InputBindings.Jump, Key.Up)]
    [InlineData(InputBindings.Fire1, Key.LeftControl)]
    public void ButtonGoesDownOncePerPressOfAnyOfItsKeys(string button, Key key)
    {
        var (run, bindings) = Start();
        run.Hold(key);
        run.Step();
        Assert.True(bindings.GetButtonDown(button));
        Assert.True(bindings.GetButton(button));
        run.Step();
        Assert.False(bindings.GetButtonDown(button));
        Assert.True(bindings.GetButton(button));
        run.Release(key);
        run.Step();
        Assert.True(bindings.GetButtonUp(button));
        Assert.False(bindings.GetButton(button));
    }

    /// <summary>
    /// Jump is down while at least one of its keys is. W starts the press, Space adds nothing,
    /// letting W go leaves Space holding it, and the release comes when Space goes up too.
    /// </summary>
    [Fact]
    public void SecondKeyOfAHeldButtonIsNoNewPressAndTheButtonStaysDownUntilBothAreUp()
    {
        var (run, bindings) = Start();
        run.Hold(Key.W);
        run.Step();
        run.Hold(Key.Space);
        run.Step();
        Assert.False(bindings.GetButtonDown(InputBindings.Jump));
        run.Release(Key.W);
        run.Step();
        Assert.False(bindings.GetButtonUp(InputBindings.Jump));
        run.Release(Key.Space);
        run.Step();
        Assert.True(bindings.GetButtonUp(InputBindings.Jump));
    }

    [Fact]
    public void Fire1FollowsTheLeftMouseButtonAndDigitsGoDownByFrame()
    {
        var (run, bindings) = Start();
        // The right button stays held for the rest of the test, so the later press shows that left
        // counts beside it.
        run.HoldMouse(MouseButtons.Right);
        run.Step();
        Assert.False(bindings.GetButton(InputBindings.Fire1));
        run.HoldMouse(MouseButtons.Left);
        run.Hold(Key.D2);
        run.Step();
        Assert.True(bindings.GetButtonDown(InputBindings.Fire1));
        Assert.True(bindings.GetKeyDown(Key.D2));
        Assert.False(bindings.GetKeyDown(Key.D1));
        run.Step();
        Assert.False(bindings.GetButtonDown(InputBindings.Fire1));
        Assert.False(bindings.GetKeyDown(Key.D2));
    }

    [Fact]
    public void GamepadFaceButtonsAndRightTriggerCountOnceAndOnlyWhileConnected()
    {
        var (run, bindings) = Start();
        bool connected = true;
        float trigger = 0.3f;
        bool north = true;
        // The lambda captures the three locals, so assigning them between steps changes what the
        // next frame reads.
        run.BeforeFrame = input =>
        {
            input.PadConnected = connected;
            input.PadRightTrigger = trigger;
            input.SetPad(PadButton.Y, north);
        };
        run.Step();
        Assert.True(bindings.GetPadButtonDown(PadButton.Y));
        // A trigger at 0.3 is no pull yet and 0.8 is one; staying at 0.8 is no second pull.
        Assert.False(bindings.GetRightTriggerDown());

        trigger = 0.8f;
        run.Step();
        Assert.False(bindings.GetPadButtonDown(PadButton.Y));
        Assert.True(bindings.GetRightTriggerDown());
        run.Step();
        Assert.False(bindings.GetRightTriggerDown());

        connected = false;
        // Y is let go and pressed again, and the trigger goes from 0 to 1, all while unplugged.
        // With a connected pad both would count as new presses.
        north = false;
        run.Step();
        north = true;
        trigger = 0f;
        run.Step();
        trigger = 1f;
        run.Step();
        Assert.False(bindings.GetPadButtonDown(PadButton.Y));
        Assert.False(bindings.GetRightTriggerDown());
        Assert.Equal(Vector2.Zero, bindings.PadLeftStick);
    }

    /// <summary>
    /// A wrong name throws instead of reading as 0 or false, so a typo shows up at its first use.
    /// </summary>
    [Fact]
    public void UnknownAxisOrButtonNameIsRefused()
    {
        var (_, bindings) = Start();
        Assert.Throws<ArgumentException>(() => bindings.GetAxisRaw("Vertical"));
        Assert.Throws<ArgumentException>(() => bindings.GetButtonDown("Fire2"));
    }
}
