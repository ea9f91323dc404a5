using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Keeps the HUD's controls off the barrel grid at any window shape. Where the field leaves
/// room at its sides (a landscape window), the joystick and the right-hand column stay in the side
/// margins, the joystick shrinking to fit. Where there is room under the deck (a tall window), the
/// joystick, the skills and the jump button move into a row there, and the top bar (counters, record,
/// combo and the top-right buttons) comes down to sit just above the field. It lays out again only
/// when the screen or the camera changes.</summary>
public sealed class HudLayout : Component, IFrameStep
{
    [SceneRef] public Camera camera = null!;
    [SceneRef] public UiCanvas canvas = null!;
    /// <summary>The HUD panel whose top-anchored children form the top bar.</summary>
    [SceneRef] public SceneObject panel = null!;
    [SceneRef] public UiElement joystick = null!;
    [SceneRef] public UiElement jump = null!;
    public UiElement[] skills = [];

    /// <summary>The world rectangle no control may cover: the grid's cells.</summary>
    public Vector2 fieldMin = new(-5, -5.3f), fieldMax = new(5, -0.3f);
    /// <summary>World x the joystick keeps left of: where the hero's walk ends on that side, so the
    /// hero is never behind it.</summary>
    public float walkLeft = -5.8f;
    /// <summary>World heights of the lowest part of the ship the controls keep clear of in a tall
    /// window, and of the highest point a barrel is seen at (the spawn point's top).</summary>
    public float shipBottom = -5.9f, spawnTop = 2f;

    /// <summary>Canvas pixels kept between a control and the field or the window's edge.</summary>
    public float margin = 16;
    /// <summary>Room under the ship (canvas pixels) from which the controls move below the field.</summary>
    public float roomForRow = 260;
    public float smallestJoystick = 90;
    public float skillSpacing = 110;

    private readonly List<(UiElement Element, Vector2 Offset)> _topBar = [];
    private Placement _joystickBase, _jumpBase;
    private Placement[] _skillBases = [];
    private Vector2 _laidOutScreen;
    private float _laidOutSize;
    private float _topBarBottom;

    /// <summary>True when the last layout put the controls in a row under the field.</summary>
    public bool ControlsBelowField { get; private set; }

    private readonly record struct Placement(Vector2 Anchor, Vector2 Pivot, Vector2 Offset, Vector2 Size)
    {
        public static Placement Of(UiElement e) => new(e.Anchor, e.Pivot, e.Offset, e.Size);

        public void ApplyTo(UiElement e)
        {
            e.Anchor = Anchor;
            e.Pivot = Pivot;
            e.Offset = Offset;
            e.Size = Size;
        }
    }

    protected override void OnFirstFrame()
    {
        _joystickBase = Placement.Of(joystick);
        _jumpBase = Placement.Of(jump);
        _skillBases = new Placement[skills.Length];
        for (int i = 0; i < skills.Length; i++) _skillBases[i] = Placement.Of(skills[i]);
        _topBar.Clear();
        foreach (var child in panel.Children)
            if (child.GetComponent<UiElement>() is { Stretch: false, Anchor.Y: 0 } e) _topBar.Add((e, e.Offset));
        _topBarBottom = BarBottom(_topBar);
        Refit();
    }

    public void OnFrame()
    {
        if (camera.ScreenSize != _laidOutScreen || camera.OrthographicSize != _laidOutSize) Refit();
    }

    /// <summary>Lays the controls out for the camera's current screen and view.</summary>
    public void Refit()
    {
        _laidOutScreen = camera.ScreenSize;
        _laidOutSize = camera.OrthographicSize;
        var screen = Vector2.Max(camera.ScreenSize, Vector2.One);
        float scale = Math.Max(1e-6f, Math.Min(screen.X / canvas.ReferenceResolution.X, screen.Y / canvas.ReferenceResolution.Y));
        var size = screen / scale;
        var min = ToCanvas(new Vector2(fieldMin.X, fieldMax.Y), scale);
        var max = ToCanvas(new Vector2(fieldMax.X, fieldMin.Y), scale);
        float below = size.Y - ToCanvas(new Vector2(0, shipBottom), scale).Y;

        _joystickBase.ApplyTo(joystick);
        _jumpBase.ApplyTo(jump);
        for (int i = 0; i < skills.Length; i++) _skillBases[i].ApplyTo(skills[i]);
        ControlsBelowField = below >= roomForRow;
        float topShift = 0;
        if (ControlsBelowField)
        {
            PlaceInRow(size.Y - below, below);
            topShift = Math.Max(0, ToCanvas(new Vector2(0, spawnTop), scale).Y - _topBarBottom - margin);
        }
        else
        {
            KeepInSideMargins(Math.Min(min.X, ToCanvas(new Vector2(walkLeft, 0), scale).X), size.X - max.X, size);
        }
        foreach (var (e, offset) in _topBar) e.Offset = offset + new Vector2(0, topShift);
    }

    private Vector2 ToCanvas(Vector2 world, float scale) => camera.WorldToScreen(world) / scale;

    private void PlaceInRow(float top, float room)
    {
        float y = top + Math.Min(room / 2, 220);
        float stick = Math.Clamp(room - 2 * margin, smallestJoystick, _joystickBase.Size.X);
        Place(joystick, new Vector2(0, 0), new Vector2(margin * 2.5f + stick / 2, y), new Vector2(stick));
        Place(jump, new Vector2(1, 0), new Vector2(-(margin * 2.5f + _jumpBase.Size.X / 2), y), _jumpBase.Size);
        float first = -(skills.Length - 1) * skillSpacing / 2;
        for (int i = 0; i < skills.Length; i++)
            Place(skills[i], new Vector2(0.5f, 0), new Vector2(first + i * skillSpacing, y), _skillBases[i].Size);
    }

    private void KeepInSideMargins(float left, float right, Vector2 size)
    {
        // The joystick keeps its corner and shrinks until it clears the field and the hero's walk.
        float stick = Math.Clamp(left - 2 * margin, smallestJoystick, _joystickBase.Size.X);
        if (_joystickBase.Offset.X + stick > left - margin)
        {
            joystick.Size = new Vector2(stick);
            joystick.Offset = new Vector2(Math.Max(margin, (left - stick) / 2), _joystickBase.Offset.Y);
        }
        // The right-hand column moves to the middle of the right margin when its place would cover the field.
        float fieldRight = size.X - right;
        foreach (var e in (ReadOnlySpan<UiElement>)[jump, .. skills])
        {
            float leftEdge = size.X + e.Offset.X - e.Size.X * e.Pivot.X;
            if (e.Anchor.X == 1 && leftEdge < fieldRight + margin)
                e.Offset = new Vector2(-right / 2 + (e.Pivot.X - 0.5f) * e.Size.X, e.Offset.Y);
        }
    }

    // The bar's depth as built, from what shows at the start (a hidden cast bar does not count).
    private static float BarBottom(List<(UiElement Element, Vector2 Offset)> bar)
    {
        float bottom = 0;
        foreach (var (e, offset) in bar)
            if (e.Owner.ActiveSelf) bottom = Math.Max(bottom, offset.Y + e.Size.Y * (1 - e.Pivot.Y));
        return bottom;
    }

    private static void Place(UiElement e, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        e.Anchor = anchor;
        e.Pivot = new Vector2(0.5f, 0.5f);
        e.Offset = offset;
        e.Size = size;
    }
}
