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
/// A key still held when the focus comes back reads as a new press.</summary>
public sealed class DeviceState
{
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _pad = new bool[(int)PadButton.Count];
    private readonly char[] _typed = new char[64];
    private int _typedLength;

    public bool Focused { get; set; } = true;

    public MouseButtons Mouse { get; set; }

    public Vector2 MousePosition { get; set; }

    public bool PadConnected { get; set; }

    public Vector2 PadLeftStick { get; set; }

    public float PadRightTrigger { get; set; }

    public void SetKey(Key key, bool down) => _keys[(int)key] = down;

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
            return;
        }
        for (int k = 0; k < _keys.Length; k++) snapshot.SetKey((Key)k, _keys[k]);
        snapshot.Mouse = Mouse;
        snapshot.PadLeftStick = PadConnected ? Vector2.Clamp(PadLeftStick, -Vector2.One, Vector2.One) : Vector2.Zero;
        snapshot.PadRightTrigger = PadConnected ? Math.Clamp(PadRightTrigger, 0f, 1f) : 0f;
        for (int b = 0; b < _pad.Length; b++) snapshot.SetPad((PadButton)b, PadConnected && _pad[b]);
        for (int i = 0; i < _typedLength; i++) snapshot.AddText(_typed[i]);
        _typedLength = 0;
    }
}
