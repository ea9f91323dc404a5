using System.Numerics;

namespace BarrelDeck.Platform;

/// <summary>The input of one frame, read once at its start by the backend (or written by a test).
/// It keeps the previous frame's state so "went down this frame" can be asked. Reused from frame to
/// frame: nothing is allocated per frame.</summary>
public sealed class InputSnapshot
{
    public static readonly InputSnapshot Empty = new();

    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _previousKeys = new bool[(int)Key.Count];
    private readonly bool[] _pad = new bool[(int)PadButton.Count];
    private readonly bool[] _previousPad = new bool[(int)PadButton.Count];
    private MouseButtons _previousMouse;
    private float _previousRightTrigger;
    private readonly char[] _text = new char[64];

    /// <summary>Mouse position in window pixels, origin top-left.</summary>
    public Vector2 MousePosition { get; set; }

    public MouseButtons Mouse { get; set; }

    public bool PadConnected { get; set; }

    /// <summary>Left stick, x right and y up, each −1..1.</summary>
    public Vector2 PadLeftStick { get; set; }

    /// <summary>Right trigger, 0..1.</summary>
    public float PadRightTrigger { get; set; }

    /// <summary>How far the right trigger must be pulled to count as pressed.</summary>
    public const float TriggerPressPoint = 0.5f;

    /// <summary>The right trigger crossed <see cref="TriggerPressPoint"/> this frame.</summary>
    public bool RightTriggerWentDown => PadRightTrigger >= TriggerPressPoint && _previousRightTrigger < TriggerPressPoint;

    /// <summary>The right trigger is pulled past <see cref="TriggerPressPoint"/> (this frame or the last).</summary>
    public bool RightTriggerDown(bool previous) => (previous ? _previousRightTrigger : PadRightTrigger) >= TriggerPressPoint;

    /// <summary>False while the window does not have the keyboard focus.</summary>
    public bool HasFocus { get; set; } = true;

    public int TextLength { get; private set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public ReadOnlySpan<char> Text => _text.AsSpan(0, TextLength);

    /// <summary>Makes the current state the previous one; the backend calls it before writing a new frame.</summary>
    public void BeginFrame()
    {
        Array.Copy(_keys, _previousKeys, _keys.Length);
        Array.Copy(_pad, _previousPad, _pad.Length);
        _previousMouse = Mouse;
        _previousRightTrigger = PadRightTrigger;
        TextLength = 0;
    }

    public void SetKey(Key key, bool down) => _keys[(int)key] = down;

    public void SetPad(PadButton button, bool down) => _pad[(int)button] = down;

    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_pad);
        Mouse = MouseButtons.None;
        PadLeftStick = Vector2.Zero;
        PadRightTrigger = 0;
    }

    public void AddText(char c)
    {
        if (TextLength < _text.Length) _text[TextLength++] = c;
    }

    public bool IsDown(Key key) => _keys[(int)key];

    public bool WentDown(Key key) => _keys[(int)key] && !_previousKeys[(int)key];

    public bool WentUp(Key key) => !_keys[(int)key] && _previousKeys[(int)key];

    /// <summary>Down in the previous frame.</summary>
    public bool WasDown(Key key) => _previousKeys[(int)key];

    public bool IsDown(PadButton b) => _pad[(int)b];

    public bool WentDown(PadButton b) => _pad[(int)b] && !_previousPad[(int)b];

    public bool IsDown(MouseButtons b) => (Mouse & b) != 0;

    public bool WentDown(MouseButtons b) => (Mouse & b) != 0 && (_previousMouse & b) == 0;

    public bool WentUp(MouseButtons b) => (Mouse & b) == 0 && (_previousMouse & b) != 0;

    public bool WasDown(MouseButtons b) => (_previousMouse & b) != 0;

    public bool WasDown(PadButton b) => _previousPad[(int)b];
}
