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
/// A key still held when the focus comes back reads as a new press. Presses and releases that the
/// window reports between two frames (<see cref="NotePressed(Key)"/>, <see cref="NoteReleased(Key)"/>)
/// are taken in order, one change of a key or button a frame (<see cref="ButtonEvents"/>): a frame
/// that comes late must lose neither a tap let go before it read the devices nor the second of two
/// taps, and a click keeps the place it was made.</summary>
public sealed class DeviceState
{
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _pad = new bool[(int)PadButton.Count];
    private readonly ButtonEvents _events = new();
    // What the last frame was given, where the events of the next one start from.
    private readonly bool[] _frameKeys = new bool[(int)Key.Count];
    private readonly bool[] _keyHeard = new bool[(int)Key.Count];
    private MouseButtons _frameMouse;
    private readonly char[] _typed = new char[64];
    private int _typedLength;

    public bool Focused { get; set; } = true;

    public MouseButtons Mouse { get; set; }

    public Vector2 MousePosition { get; set; }

    public bool PadConnected { get; set; }

    public Vector2 PadLeftStick { get; set; }

    public float PadRightTrigger { get; set; }

    public void SetKey(Key key, bool down) => _keys[(int)key] = down;

    /// <summary>Notes that <paramref name="key"/> went down since the last frame, however short the
    /// press (a repeat of a held key changes nothing).</summary>
    public void NotePressed(Key key) => _events.Key(key, true);

    /// <summary>Notes that <paramref name="key"/> went up since the last frame.</summary>
    public void NoteReleased(Key key) => _events.Key(key, false);

    /// <summary>Notes that mouse buttons went down since the last frame, however short the click, at
    /// <paramref name="at"/> (window pixels) when the window said where.</summary>
    public void NotePressed(MouseButtons buttons, Vector2? at = null) => NoteMouse(buttons, true, at);

    /// <summary>Notes that mouse buttons went up since the last frame, at <paramref name="at"/>.</summary>
    public void NoteReleased(MouseButtons buttons, Vector2? at = null) => NoteMouse(buttons, false, at);

    private void NoteMouse(MouseButtons buttons, bool down, Vector2? at)
    {
        foreach (var b in s_buttons)
            if ((buttons & b) != 0) _events.Mouse(b, down, at);
    }

    private static readonly MouseButtons[] s_buttons = [MouseButtons.Left, MouseButtons.Right, MouseButtons.Middle];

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
        if (!Focused)
        {
            snapshot.ReleaseAll();
            _typedLength = 0;
            _events.Clear();
            Array.Clear(_frameKeys);
            _frameMouse = MouseButtons.None;
            return;
        }
        // The events decide the keys and buttons they speak of; the devices' reading the others.
        var mouse = _frameMouse;
        _events.TakeFrame(_frameKeys, ref mouse, _keyHeard, out var mouseHeard, out var clickedAt);
        for (int k = 0; k < _keys.Length; k++)
        {
            if (!_keyHeard[k]) _frameKeys[k] = _keys[k];
            snapshot.SetKey((Key)k, _frameKeys[k]);
        }
        _frameMouse = (mouse & mouseHeard) | (Mouse & ~mouseHeard);
        snapshot.Mouse = _frameMouse;
        if (clickedAt is { } at) snapshot.MousePosition = at;
        snapshot.PadLeftStick = PadConnected ? Vector2.Clamp(PadLeftStick, -Vector2.One, Vector2.One) : Vector2.Zero;
        snapshot.PadRightTrigger = PadConnected ? Math.Clamp(PadRightTrigger, 0f, 1f) : 0f;
        for (int b = 0; b < _pad.Length; b++) snapshot.SetPad((PadButton)b, PadConnected && _pad[b]);
        for (int i = 0; i < _typedLength; i++) snapshot.AddText(_typed[i]);
        _typedLength = 0;
    }
}
