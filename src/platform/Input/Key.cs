/*
 * Numbers keys and pad buttons consecutively from 0, while mouse buttons are separate bits that
 * combine.
 */
namespace BarrelDeck.Platform;

/// <summary>Keyboard keys the game can read.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Left, Right, Up, Down,
    Space, Enter, Escape, Backspace, Tab, Delete, Home, End,
    LeftControl, RightControl, LeftShift, RightShift, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>
    /// Equals 67, the number of values above it with None included, only while it stays last.
    /// </summary>
    Count,
}

/// <summary>
/// Buttons held together are ORed: Left with Right is 3.
/// </summary>
[Flags]
public enum MouseButtons { None = 0, Left = 1, Right = 2, Middle = 4 }

/// <summary>Gamepad buttons the game can read.</summary>
public enum PadButton { A, B, X, Y, Start, Back, LeftShoulder, RightShoulder, DPadLeft, DPadRight, DPadUp, DPadDown, Count }
