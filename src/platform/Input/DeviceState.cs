using System.Numerics;

namespace BarrelDeck.Platform;

/// <summary>What the devices report, as a backend reads them, and the rules that turn that into the
/// frame's <see cref="InputSnapshot"/>:
/// <list type="bullet">
/// <item>without the window's focus every key, mouse button and gamepad input reads up, whatever
///   the devices still claim (a key released in another window never reaches us), and nothing typed
///   counts;</item>
/// <item>a gamepad that is not connected reads neutral: stick centred, trigger and buttons up.</item>
/// </list>
/// A key still held when the focus comes back reads as a new press. A press that the devices report
/// between two frames (<see cref="NotePressed(Key)"/>) reads down for one frame even when it was let
/// go before the frame read the devices: a frame that comes late must not lose a tap.</summary>
public sealed class DeviceState
{
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _pressed = new bool[(int)Key.Count];
    private readonly bool[] _pad = new bool[(int)PadButton.Count];
    private MouseButtons _mousePressed;
    private readonly char[] _typed = new char[64];
    private int _typedLength;

    public bool Focused { get; set; } = true;

    public MouseButtons Mouse { get; set; }

    public Vector2 MousePosition { get; set; }

    public bool PadConnected { get; set; }

    public Vector2 PadLeftStick { get; set; }

    public float PadRightTrigger { get; set; }

    public void SetKey(Key key, bool down) => _keys[(int)key] = down;

    /// <summary>Notes that <paramref name="key"/> went down since the last frame, however short the press.</summary>
    public void NotePressed(Key key)
    {
        if (key > Key.None && key < Key.Count) _pressed[(int)key] = true;
    }

    /// <summary>Notes that mouse buttons went down since the last frame, however short the click.</summary>
    public void NotePressed(MouseButtons buttons) => _mousePressed |= buttons;

    public void SetPad(PadButton button, bool down) => _pad[(int)button] = down;

    /// <summary>Notes a typed character; control characters are left to the key reads.</summary>
    public void AddTyped(char c)
    {
        if (!char.IsControl(c) && _typedLength < _typed.Length) _typed[_typedLength++] = c;
    }

    /// <summary>Starts a new frame of <paramref name="snapshot"/> and writes this state into it.
    /// Typed text is handed over once.</summary>
    public void WriteTo(InputSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        snapshot.BeginFrame();
        snapshot.HasFocus = Focused;
        snapshot.MousePosition = MousePosition;
        snapshot.PadConnected = PadConnected;
        var mousePressed = _mousePressed;
        _mousePressed = MouseButtons.None;
        if (!Focused)
        {
            snapshot.ReleaseAll();
            _typedLength = 0;
            Array.Clear(_pressed);
            return;
        }
        for (int k = 0; k < _keys.Length; k++) snapshot.SetKey((Key)k, _keys[k] || _pressed[k]);
        Array.Clear(_pressed);
        snapshot.Mouse = Mouse | mousePressed;
        snapshot.PadLeftStick = PadConnected ? Vector2.Clamp(PadLeftStick, -Vector2.One, Vector2.One) : Vector2.Zero;
        snapshot.PadRightTrigger = PadConnected ? Math.Clamp(PadRightTrigger, 0f, 1f) : 0f;
        for (int b = 0; b < _pad.Length; b++) snapshot.SetPad((PadButton)b, PadConnected && _pad[b]);
        for (int i = 0; i < _typedLength; i++) snapshot.AddText(_typed[i]);
        _typedLength = 0;
    }
}
