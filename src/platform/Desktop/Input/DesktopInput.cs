using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Reads the keyboard, mouse, the current gamepad and typed text into the frame's snapshot,
/// once per frame. The focus and unplugged-gamepad rules are <see cref="DeviceState"/>'s.
/// <para>Reading the devices only tells what is held when the frame reads them, so a tap that began
/// and ended while a frame ran late would be lost, and so would the second of two taps; key and
/// mouse-button presses and releases are therefore also taken from the window's events as they come,
/// and <see cref="DeviceState"/> hands them to the frames in order.</para></summary>
internal sealed class DesktopInput : IDisposable
{
    private static readonly XnaKeys[] s_keys = MonoGameKeys.Build();
    private static readonly Dictionary<XnaKeys, Key> s_ourKeys = OurKeys();
    private readonly DeviceState _state = new();
    private readonly MouseButtonEvents _mouseEvents;

    public DesktopInput(GameWindow window)
    {
        window.TextInput += (_, e) =>
        {
            lock (_state) _state.AddTyped(e.Character);
        };
        window.KeyDown += (_, e) =>
        {
            if (!s_ourKeys.TryGetValue(e.Key, out var key)) return;
            lock (_state) _state.NotePressed(key);
        };
        window.KeyUp += (_, e) =>
        {
            if (!s_ourKeys.TryGetValue(e.Key, out var key)) return;
            lock (_state) _state.NoteReleased(key);
        };
        _mouseEvents = new MouseButtonEvents((button, down, at) =>
        {
            lock (_state)
            {
                if (down) _state.NotePressed(button, at);
                else _state.NoteReleased(button, at);
            }
        });
    }

    public void Dispose() => _mouseEvents.Dispose();

    private static Dictionary<XnaKeys, Key> OurKeys()
    {
        var ours = new Dictionary<XnaKeys, Key>();
        for (var k = Key.None + 1; k < Key.Count; k++) ours.TryAdd(s_keys[(int)k], k);
        return ours;
    }

    public void Read(InputSnapshot input, bool focused)
    {
        lock (_state)
        {
            _state.Focused = focused;
            if (focused)
            {
                ReadKeyboard();
                ReadMouse();
            }
            ReadGamePad();
            _state.WriteTo(input);
        }
    }

    private void ReadKeyboard()
    {
        var kb = Keyboard.GetState();
        for (int k = 1; k < s_keys.Length; k++) _state.SetKey((Key)k, kb.IsKeyDown(s_keys[k]));
    }

    // SDL's own pointer position follows the motion events, also while a button holds the pointer
    // grabbed; MonoGame asks the display server, which under a grab can keep answering the press point.
    // A plain function pointer: nothing to marshal, so no code is made for it while the game starts.
    private static readonly unsafe delegate* unmanaged[Cdecl]<int*, int*, uint> s_sdlMouse =
        (delegate* unmanaged[Cdecl]<int*, int*, uint>)SdlLibrary.Export("SDL_GetMouseState");

    private unsafe void ReadMouse()
    {
        var m = Mouse.GetState();
        int x = m.X, y = m.Y;
        if (s_sdlMouse != null) _ = s_sdlMouse(&x, &y);
        _state.MousePosition = new System.Numerics.Vector2(x, y);
        var buttons = MouseButtons.None;
        if (m.LeftButton == ButtonState.Pressed) buttons |= MouseButtons.Left;
        if (m.RightButton == ButtonState.Pressed) buttons |= MouseButtons.Right;
        if (m.MiddleButton == ButtonState.Pressed) buttons |= MouseButtons.Middle;
        _state.Mouse = buttons;
    }

    /// <summary>The current gamepad is the first connected one; none connected reads neutral.</summary>
    private void ReadGamePad()
    {
        for (int i = 0; i < GamePad.MaximumGamePadCount; i++)
        {
            var pad = GamePad.GetState(i);
            if (!pad.IsConnected) continue;
            _state.PadConnected = true;
            var stick = pad.ThumbSticks.Left;
            _state.PadLeftStick = new System.Numerics.Vector2(stick.X, stick.Y);
            _state.PadRightTrigger = pad.Triggers.Right;
            var b = pad.Buttons;
            var d = pad.DPad;
            _state.SetPad(PadButton.A, b.A == ButtonState.Pressed);
            _state.SetPad(PadButton.B, b.B == ButtonState.Pressed);
            _state.SetPad(PadButton.X, b.X == ButtonState.Pressed);
            _state.SetPad(PadButton.Y, b.Y == ButtonState.Pressed);
            _state.SetPad(PadButton.Start, b.Start == ButtonState.Pressed);
            _state.SetPad(PadButton.Back, b.Back == ButtonState.Pressed);
            _state.SetPad(PadButton.LeftShoulder, b.LeftShoulder == ButtonState.Pressed);
            _state.SetPad(PadButton.RightShoulder, b.RightShoulder == ButtonState.Pressed);
            _state.SetPad(PadButton.DPadLeft, d.Left == ButtonState.Pressed);
            _state.SetPad(PadButton.DPadRight, d.Right == ButtonState.Pressed);
            _state.SetPad(PadButton.DPadUp, d.Up == ButtonState.Pressed);
            _state.SetPad(PadButton.DPadDown, d.Down == ButtonState.Pressed);
            return;
        }
        _state.PadConnected = false;
    }
}
