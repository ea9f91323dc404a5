using System.Numerics;

namespace BarrelDeck.Platform.Tests;

public class DeviceStateTests
{
    private readonly InputSnapshot _snapshot = new();
    private readonly DeviceState _devices = new();
    private readonly InputBindings _bindings;

    public DeviceStateTests()
    {
        var scene = new Scene("input", new GameClock(), new GameRandom(1), Log.Discard()) { Input = _snapshot };
        _bindings = InputBindings.Install(scene);
    }

    private void Frame() => _devices.WriteTo(_snapshot);

    /// <summary>
    /// Nothing on _devices is released when focus goes: keys, mouse and pad still say held, and
    /// WriteTo has to report them as up. That counts as a real release, with went-up for D and
    /// Jump.
    /// </summary>
    [Fact]
    public void LosingFocusReleasesEverythingTheDevicesStillClaimIsHeld()
    {
        _devices.SetKey(Key.D, true);
        _devices.SetKey(Key.Space, true);
        _devices.Mouse = MouseButtons.Left;
        _devices.PadConnected = true;
        _devices.PadLeftStick = new Vector2(1, 0);
        _devices.SetPad(PadButton.A, true);
        Frame();
        Assert.Equal(1f, _bindings.GetAxisRaw(InputBindings.Horizontal));
        Assert.True(_bindings.GetButton(InputBindings.Fire1));

        // Alt-tab away while running: the key-up goes to another window and never reaches us.
        _devices.Focused = false;
        // Typed while unfocused, so it must be dropped for good: the text is still empty after
        // focus returns.
        _devices.AddTyped('x');
        Frame();
        Assert.False(_snapshot.HasFocus);
        Assert.Equal(0f, _bindings.GetAxisRaw(InputBindings.Horizontal));
        Assert.True(_snapshot.WentUp(Key.D));
        Assert.True(_bindings.GetButtonUp(InputBindings.Jump));
        Assert.False(_bindings.GetButton(InputBindings.Fire1));
        Assert.False(_snapshot.IsDown(PadButton.A));
        Assert.Equal(0, _snapshot.TextLength);
        Frame();
        Assert.Equal(0f, _bindings.GetAxisRaw(InputBindings.Horizontal));

        // Back with the key still held: it counts again, as a new press.
        _devices.Focused = true;
        Frame();
        Assert.True(_snapshot.WentDown(Key.D));
        Assert.True(_bindings.GetButtonDown(InputBindings.Jump));
        Assert.Equal(0, _snapshot.TextLength);
    }

    /// <summary>
    /// The stick, trigger and X keep their last values on _devices after unplugging; PadConnected
    /// alone makes the snapshot neutral. Because the snapshot went to zero, the same trigger value
    /// of 1 is a new pull on return.
    /// </summary>
    [Fact]
    public void GamepadUnpluggedMidGameReadsNeutralWhateverItsLastState()
    {
        _devices.PadConnected = true;
        _devices.PadLeftStick = new Vector2(-0.8f, 0.2f);
        _devices.PadRightTrigger = 1f;
        _devices.SetPad(PadButton.X, true);
        Frame();
        Assert.Equal(-0.8f, _bindings.GetAxisRaw(InputBindings.Horizontal));
        Assert.True(_snapshot.IsDown(PadButton.X));

        _devices.PadConnected = false;
        Frame();
        Assert.False(_snapshot.PadConnected);
        Assert.Equal(Vector2.Zero, _snapshot.PadLeftStick);
        Assert.Equal(0f, _snapshot.PadRightTrigger);
        Assert.False(_snapshot.IsDown(PadButton.X));
        Assert.Equal(0f, _bindings.GetAxisRaw(InputBindings.Horizontal));

        // Plugged back in with the trigger held: a fresh pull.
        _devices.PadConnected = true;
        Frame();
        Assert.True(_bindings.GetRightTriggerDown());
    }

    [Fact]
    public void ATapReleasedBeforeALateFrameReadsItStillCountsOnce()
    {
        // Down and up both arrived while the last frame ran: the device reads up, the events say it was pressed.
        _devices.NotePressed(Key.F12);
        _devices.NotePressed(MouseButtons.Left);
        Frame();
        Assert.True(_snapshot.WentDown(Key.F12));
        Assert.True(_snapshot.WentDown(MouseButtons.Left));
        Frame();
        Assert.True(_snapshot.WentUp(Key.F12));
        Assert.True(_snapshot.WentUp(MouseButtons.Left));
        Frame();
        Assert.False(_snapshot.IsDown(Key.F12) || _snapshot.IsDown(MouseButtons.Left));

        // A key held across frames is one press, and a tap noted while unfocused is dropped.
        _devices.SetKey(Key.Space, true);
        _devices.NotePressed(Key.Space);
        Frame();
        // The key was already down in the last frame, so this note must not make a second press.
        _devices.NotePressed(Key.Space);
        Frame();
        Assert.True(_snapshot.IsDown(Key.Space) && !_snapshot.WentDown(Key.Space));
        _devices.SetKey(Key.Space, false);
        _devices.Focused = false;
        _devices.NotePressed(Key.A);
        Frame();
        _devices.Focused = true;
        // A tap kept from the unfocused frame would show up here.
        Frame();
        Assert.False(_snapshot.IsDown(Key.A));
    }

    [Fact]
    public void TwoTapsInOneLateFrameAreTwoPressesAndEachClickKeepsItsPlace()
    {
        // F12 held in one frame; while the next runs late it is let go and pressed again.
        _devices.NotePressed(Key.F12);
        _devices.SetKey(Key.F12, true);
        Frame();
        Assert.True(_snapshot.WentDown(Key.F12));
        _devices.NoteReleased(Key.F12);
        _devices.NotePressed(Key.F12);
        Frame();
        Assert.True(_snapshot.WentUp(Key.F12));
        Frame();
        Assert.True(_snapshot.WentDown(Key.F12));
        Frame();
        Assert.True(_snapshot.IsDown(Key.F12) && !_snapshot.WentDown(Key.F12));

        // A click on one control and the press of the next, all in one late frame, the pointer now
        // on the second: the press, the release and the new press each have a frame, where they were made.
        Vector2 first = new(100, 50), second = new(400, 300);
        _devices.MousePosition = second;
        _devices.NotePressed(MouseButtons.Left, first);
        _devices.NoteReleased(MouseButtons.Left, first);
        _devices.NotePressed(MouseButtons.Left, second);
        _devices.Mouse = MouseButtons.Left;
        var frames = new List<(bool Down, Vector2 At)>();
        for (int i = 0; i < 4; i++)
        {
            Frame();
            frames.Add((_snapshot.IsDown(MouseButtons.Left), _snapshot.MousePosition));
        }
        Assert.Equal([(true, first), (false, first), (true, second), (true, second)], frames);

        // Keys and buttons the events do not speak of read as the devices say, meanwhile too.
        _devices.NoteReleased(MouseButtons.Left, second);
        _devices.NotePressed(MouseButtons.Left, first);
        _devices.SetKey(Key.D, true);
        Frame();
        Assert.True(_snapshot.WentUp(MouseButtons.Left) && _snapshot.WentDown(Key.D));
        Frame();
        Assert.True(_snapshot.WentDown(MouseButtons.Left) && _snapshot.IsDown(Key.D));
    }

    [Fact]
    public void TypedTextIsHandedOverOnceWithoutControlCharacters()
    {
        // Five characters go in; the backspace and the newline are dropped and not acted on, so
        // the b stays.
        foreach (char c in "ab\bc\n") _devices.AddTyped(c);
        Frame();
        Assert.Equal("abc", _snapshot.Text.ToString());
        Frame();
        Assert.Equal(0, _snapshot.TextLength);
    }
}
