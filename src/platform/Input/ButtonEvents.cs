using System.Numerics;

namespace BarrelDeck.Platform;

/// <summary>Key and mouse-button presses and releases as the window reported them between two frames,
/// in order, and the rule that turns them into frames: each frame takes them in order until one would
/// change a key or button a second time, and that one and all after it wait for the next frame. So a
/// tap that began and ended while a frame ran late still reads down for one frame, and a release and a
/// new press of the same key (or a click and the next one) in one late frame read as two presses, not
/// as one key held throughout. A mouse event keeps the pointer position it happened at.</summary>
internal sealed class ButtonEvents
{
    private struct Event
    {
        public bool IsMouse;
        public int Key;
        public MouseButtons Button;
        public bool Down;
        public bool HasPosition;
        public Vector2 Position;
    }

    // More than a late frame of typing and clicking; past it the oldest are dropped and the
    // devices' own reading stands for them.
    private const int Capacity = 64;
    private readonly Event[] _events = new Event[Capacity];
    private readonly bool[] _keyChanged = new bool[(int)Platform.Key.Count];
    private int _first, _count;

    public void Key(Key key, bool down)
    {
        if (key > Platform.Key.None && key < Platform.Key.Count) Add(new Event { Key = (int)key, Down = down });
    }

    public void Mouse(MouseButtons button, bool down, Vector2? at) =>
        Add(new Event { IsMouse = true, Button = button, Down = down, HasPosition = at.HasValue, Position = at ?? default });

    public void Clear() => _count = 0;

    private void Add(in Event e)
    {
        if (_count == Capacity)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }
        _events[(_first + _count) % Capacity] = e;
        _count++;
    }

    /// <summary>Applies this frame's share of the events to <paramref name="keys"/> and
    /// <paramref name="mouse"/> (the last frame's state on entry) and leaves the rest for the next frame.
    /// <paramref name="keyHeard"/> and <paramref name="mouseHeard"/> say which keys and buttons the
    /// events decided (applied now or waiting), so the devices' reading stands only for the others;
    /// <paramref name="position"/> is where the last mouse event applied happened, if any.</summary>
    public void TakeFrame(bool[] keys, ref MouseButtons mouse, bool[] keyHeard, out MouseButtons mouseHeard, out Vector2? position)
    {
        Array.Clear(_keyChanged);
        Array.Clear(keyHeard);
        var mouseChanged = MouseButtons.None;
        mouseHeard = MouseButtons.None;
        position = null;
        int taken = 0;
        for (; taken < _count; taken++)
        {
            ref var e = ref _events[(_first + taken) % Capacity];
            if (e.IsMouse)
            {
                mouseHeard |= e.Button;
                if (((mouse & e.Button) != 0) == e.Down) continue;
                if ((mouseChanged & e.Button) != 0) break;
                mouse ^= e.Button;
                mouseChanged |= e.Button;
                if (e.HasPosition) position = e.Position;
            }
            else
            {
                keyHeard[e.Key] = true;
                if (keys[e.Key] == e.Down) continue; // a repeat of a held key, or a release already read
                if (_keyChanged[e.Key]) break;
                keys[e.Key] = e.Down;
                _keyChanged[e.Key] = true;
            }
        }
        _first = (_first + taken) % Capacity;
        _count -= taken;
        // Keys and buttons whose events wait keep what the taken ones made of them.
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _events[(_first + i) % Capacity];
            if (e.IsMouse) mouseHeard |= e.Button;
            else keyHeard[e.Key] = true;
        }
    }
}
