/*
 * Polls MonoGame's keyboard and mouse on each Read call and copies their state into the caller's
 * InputSnapshot. Typed characters come by another path: the window's TextInput event queues them,
 * and the next focused Read drains the queue in typing order. Both sides lock the queue while they
 * touch it.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Reads the keyboard, mouse and typed text into the frame's snapshot. While the window
/// has no focus every key and button reads up.</summary>
internal sealed class DesktopInput
{
    private static readonly (Key Key, XnaKeys Xna)[] s_map = BuildMap();
    private readonly Queue<char> _typed = new();

    public DesktopInput(GameWindow window) => window.TextInput += (_, e) =>
    {
        // At 256 waiting characters further ones are dropped, so the queue stays bounded when Read
        // is not called for a while.
        lock (_typed) if (_typed.Count < 256) _typed.Enqueue(e.Character);
    };

    public void Read(InputSnapshot input, bool focused)
    {
        input.BeginFrame();
        input.HasFocus = focused;
        if (!focused)
        {
            input.ReleaseAll();
            // Text still waiting when focus is lost is discarded; otherwise it would arrive in the
            // first frame after focus returns.
            lock (_typed) _typed.Clear();
            return;
        }
        var kb = Keyboard.GetState();
        // Sets up as well as down for each mapped key, so a release needs no event of its own.
        foreach (var (key, xna) in s_map) input.SetKey(key, kb.IsKeyDown(xna));
        var m = Mouse.GetState();
        input.MousePosition = new System.Numerics.Vector2(m.X, m.Y);
        var buttons = MouseButtons.None;
        if (m.LeftButton == ButtonState.Pressed) buttons |= MouseButtons.Left;
        if (m.RightButton == ButtonState.Pressed) buttons |= MouseButtons.Right;
        if (m.MiddleButton == ButtonState.Pressed) buttons |= MouseButtons.Middle;
        input.Mouse = buttons;
        lock (_typed) while (_typed.Count > 0) input.AddText(_typed.Dequeue());
    }

    private static (Key, XnaKeys)[] BuildMap()
    {
        var map = new List<(Key, XnaKeys)>();
        // Adding i needs both enums to number these runs consecutively: at i = 2, Key.A + 2 must
        // mean the same key as XnaKeys.A + 2. Reordering Key would mismatch keys without an error.
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, XnaKeys.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.D0 + i, XnaKeys.D0 + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, XnaKeys.F1 + i));
        map.AddRange([
            (Key.Left, XnaKeys.Left), (Key.Right, XnaKeys.Right), (Key.Up, XnaKeys.Up), (Key.Down, XnaKeys.Down),
            (Key.Space, XnaKeys.Space), (Key.Enter, XnaKeys.Enter), (Key.Escape, XnaKeys.Escape),
            (Key.Backspace, XnaKeys.Back), (Key.Tab, XnaKeys.Tab), (Key.Delete, XnaKeys.Delete),
            (Key.Home, XnaKeys.Home), (Key.End, XnaKeys.End),
            (Key.LeftControl, XnaKeys.LeftControl), (Key.RightControl, XnaKeys.RightControl),
            (Key.LeftShift, XnaKeys.LeftShift), (Key.RightShift, XnaKeys.RightShift),
            (Key.LeftAlt, XnaKeys.LeftAlt), (Key.RightAlt, XnaKeys.RightAlt),
        ]);
        return [.. map];
    }
}
