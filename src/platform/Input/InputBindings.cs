namespace BarrelDeck.Platform;

/// <summary>Named axes and buttons over the frame's <see cref="InputSnapshot"/>, one set per scene
/// (a service: <c>Scene.RequireService&lt;InputBindings&gt;()</c>). The defaults:
/// <list type="bullet">
/// <item>axis "Horizontal": A or ← for −1, D or → for +1 (both at once: 0), or the gamepad's left
///   stick when it is pushed further than the keys;</item>
/// <item>button "Jump": Space, W or ↑;</item>
/// <item>button "Fire1": the left mouse button, Left Ctrl or the gamepad's right trigger.</item>
/// </list>
/// A button is down while any of its inputs is down, and goes down in the frame the first of them
/// does. The gamepad reads neutral while none is connected.</summary>
public sealed class InputBindings
{
    public const string Horizontal = "Horizontal";
    public const string Jump = "Jump";
    public const string Fire1 = "Fire1";

    private readonly Scene _scene;
    private readonly Dictionary<string, AxisBinding> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonBinding> _buttons = new(StringComparer.Ordinal);

    private InputBindings(Scene scene)
    {
        _scene = scene;
        BindAxis(Horizontal, [Key.A, Key.Left], [Key.D, Key.Right], PadAxis.LeftStickX);
        BindButton(Jump, [Key.Space, Key.W, Key.Up]);
        BindButton(Fire1, [Key.LeftControl], MouseButtons.Left, rightTrigger: true);
    }

    /// <summary>Installs the bindings service with the defaults, or returns the scene's.</summary>
    public static InputBindings Install(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.GetService<InputBindings>() is { } existing) return existing;
        var bindings = new InputBindings(scene);
        scene.SetService(bindings);
        return bindings;
    }

    private InputSnapshot Input => _scene.Input;

    public void BindAxis(string name, Key[] negative, Key[] positive, PadAxis pad = PadAxis.None) =>
        _axes[name] = new AxisBinding(negative, positive, pad);

    public void BindButton(string name, Key[] keys, MouseButtons mouse = MouseButtons.None, PadButton[]? pad = null, bool rightTrigger = false) =>
        _buttons[name] = new ButtonBinding(keys, mouse, pad ?? [], rightTrigger);

    /// <summary>The axis without smoothing: −1, 0 or 1 from keys, or the stick's value when it is
    /// pushed further.</summary>
    public float GetAxisRaw(string name)
    {
        var (keys, stick) = GetAxisParts(name);
        return MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
    }

    /// <summary>The axis's two inputs apart: its keys (−1, 0 or 1) and its gamepad axis (0 while no
    /// gamepad is connected), for a reader that combines them its own way.</summary>
    public (float Keys, float Pad) GetAxisParts(string name)
    {
        var axis = Axis(name);
        var input = Input;
        float keys = (AnyDown(input, axis.Positive) ? 1f : 0f) - (AnyDown(input, axis.Negative) ? 1f : 0f);
        float stick = !input.PadConnected ? 0f : axis.Pad switch
        {
            PadAxis.LeftStickX => input.PadLeftStick.X,
            PadAxis.LeftStickY => input.PadLeftStick.Y,
            _ => 0f,
        };
        return (keys, stick);
    }

    public bool GetButton(string name) => IsDown(Button(name), previous: false);

    /// <summary>The button went down this frame.</summary>
    public bool GetButtonDown(string name)
    {
        var button = Button(name);
        return IsDown(button, previous: false) && !IsDown(button, previous: true);
    }

    /// <summary>The button went up this frame.</summary>
    public bool GetButtonUp(string name)
    {
        var button = Button(name);
        return !IsDown(button, previous: false) && IsDown(button, previous: true);
    }

    /// <summary>A keyboard key (digits included) went down this frame.</summary>
    public bool GetKeyDown(Key key) => Input.WentDown(key);

    /// <summary>The gamepad is connected and <paramref name="button"/> went down this frame.</summary>
    public bool GetPadButtonDown(PadButton button) => Input.PadConnected && Input.WentDown(button);

    /// <summary>The gamepad is connected and its right trigger was pulled this frame.</summary>
    public bool GetRightTriggerDown() => Input.PadConnected && Input.RightTriggerWentDown;

    /// <summary>The gamepad's left stick, zero while no gamepad is connected.</summary>
    public System.Numerics.Vector2 PadLeftStick => Input.PadConnected ? Input.PadLeftStick : System.Numerics.Vector2.Zero;

    public bool PadConnected => Input.PadConnected;

    private static bool AnyDown(InputSnapshot input, Key[] keys)
    {
        foreach (var k in keys)
            if (input.IsDown(k)) return true;
        return false;
    }

    private bool IsDown(ButtonBinding button, bool previous)
    {
        var input = Input;
        foreach (var k in button.Keys)
            if (previous ? input.WasDown(k) : input.IsDown(k)) return true;
        if (button.Mouse != MouseButtons.None && (previous ? input.WasDown(button.Mouse) : input.IsDown(button.Mouse))) return true;
        if (!input.PadConnected) return false;
        if (button.RightTrigger && input.RightTriggerDown(previous)) return true;
        foreach (var b in button.Pad)
            if (previous ? input.WasDown(b) : input.IsDown(b)) return true;
        return false;
    }

    private AxisBinding Axis(string name) =>
        _axes.TryGetValue(name, out var a) ? a : throw new ArgumentException($"no input axis named '{name}'", nameof(name));

    private ButtonBinding Button(string name) =>
        _buttons.TryGetValue(name, out var b) ? b : throw new ArgumentException($"no input button named '{name}'", nameof(name));

    private sealed record AxisBinding(Key[] Negative, Key[] Positive, PadAxis Pad);

    private sealed record ButtonBinding(Key[] Keys, MouseButtons Mouse, PadButton[] Pad, bool RightTrigger);
}

/// <summary>A gamepad axis an input axis can follow.</summary>
public enum PadAxis { None, LeftStickX, LeftStickY }
