using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Keeps the HUD's controls off the barrel grid at any window shape. Where the field leaves
/// room at its sides (a landscape window), the joystick and the right-hand column stay in the side
/// margins, the joystick shrinking to fit. Where there is room under the deck (a tall window), the
/// joystick, the skills and the jump button move into a row there, and the top bar (counters, record,
/// combo and the top-right buttons) comes down to sit just above the field. After each layout the
/// walls at the deck's ends are set so the hero never stands behind a control or off screen. It lays
/// out again only when the screen or the camera changes.</summary>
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
    /// <summary>World x the jump button keeps right of, where it can shrink to: room for the hero's
    /// figure to stand beside the grid, clear of barrels falling in its last column.</summary>
    public float walkRight = 5.85f;
    /// <summary>World heights of the lowest part of the ship the controls keep clear of in a tall
    /// window, and of the highest point a barrel is seen at (the spawn point's top).</summary>
    public float shipBottom = -5.9f, spawnTop = 2f;

    /// <summary>The walls at the deck's open ends; each layout puts their inner faces at the walk's ends.</summary>
    public BoxCollider2D? leftWall, rightWall;
    /// <summary>World x of the deck's open ends: how far the hero walks where no control is in the way.</summary>
    public float deckLeft = -5.5f, deckRight = 6.6f;
    /// <summary>How far the hero's figure reaches past its body's side, and its standing height.</summary>
    public float heroOverhang = 0.2f, heroHeight = 1.5f;
    /// <summary>The width of the hero's body: a strip beside the grid narrower than this (and a little
    /// play) is closed, the wall meeting the grid.</summary>
    public float heroWidth = 0.6f;
    private const float stripPlay = 0.05f;

    /// <summary>World x of the ends of the hero's walk (its body's outer side) the last layout set; the
    /// deck's ends until the HUD is first laid out.</summary>
    public float WalkLeft => _walkFitted ? _walkLeft : deckLeft;
    public float WalkRight => _walkFitted ? _walkRight : deckRight;
    private float _walkLeft, _walkRight;
    private bool _walkFitted;

    /// <summary>Canvas pixels kept between a control and the field or the window's edge.</summary>
    public float margin = 16;
    /// <summary>Room under the ship (canvas pixels) from which the controls move below the field.</summary>
    public float roomForRow = 260;
    public float smallestJoystick = 90;
    public float smallestJump = 90;
    public float skillSpacing = 102;

    /// <summary>Canvas y from which the controls' row goes when it goes under the field (NaN: right under
    /// the ship), and whether the top bar comes down to sit over the field in a tall window. The
    /// arrangement for the window's shape (<see cref="ShapeLayout"/>) sets both.</summary>
    public float rowTop = float.NaN;
    public bool topBarToField = true;
    /// <summary>Whether the controls go under the field whatever the room there (null: when there is
    /// <see cref="roomForRow"/>), and whether the skills join them there or keep their column.</summary>
    public bool? rowUnderField;
    public bool skillsInRow = true;

    private readonly List<(UiElement Element, Vector2 Offset)> _topBar = [];
    private Placement _joystickBase, _jumpBase;
    private Placement[] _skillBases = [];
    private Placement[] _jumpParts = [];
    private Placement[]? _built;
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
        if (_built == null) Rebase();
    }

    // Every element this layout moves, in one order: the joystick, the jump button and its parts,
    // the skills, then the top bar.
    private IEnumerable<UiElement> Moved() => [joystick, jump, .. JumpParts(), .. skills, .. _topBar.Select(t => t.Element)];

    /// <summary>Puts every control this layout moves back where the scene built it, so an arrangement
    /// can place them afresh before <see cref="Rebase"/>.</summary>
    public void RestoreBuilt()
    {
        if (_built == null) Rebase();
        int i = 0;
        foreach (var e in Moved()) _built![i++].ApplyTo(e);
    }

    /// <summary>Takes the controls' places as they stand now as the places to fit from, and lays out.</summary>
    public void Rebase()
    {
        if (_built == null)
            foreach (var child in panel.Children)
                if (child.GetComponent<UiElement>() is { Stretch: false, Anchor.Y: 0 } e) _topBar.Add((e, e.Offset));
        for (int i = 0; i < _topBar.Count; i++) _topBar[i] = (_topBar[i].Element, _topBar[i].Element.Offset);
        _built ??= [.. Moved().Select(Placement.Of)];
        _joystickBase = Placement.Of(joystick);
        _jumpBase = Placement.Of(jump);
        _jumpParts = [.. JumpParts().Select(Placement.Of)];
        _skillBases = new Placement[skills.Length];
        for (int i = 0; i < skills.Length; i++) _skillBases[i] = Placement.Of(skills[i]);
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
        ScaleJumpParts(1);
        for (int i = 0; i < skills.Length; i++) _skillBases[i].ApplyTo(skills[i]);
        ControlsBelowField = rowUnderField ?? below >= roomForRow;
        float topShift = 0;
        if (ControlsBelowField)
        {
            float rowFrom = float.IsNaN(rowTop) ? size.Y - below : Math.Max(size.Y - below, rowTop);
            PlaceInRow(rowFrom, size.Y - rowFrom, size.X);
            if (topBarToField) topShift = Math.Max(0, ToCanvas(new Vector2(0, spawnTop), scale).Y - _topBarBottom - margin);
        }
        else
        {
            KeepInSideMargins(Math.Min(min.X, ToCanvas(new Vector2(walkLeft, 0), scale).X), size.X - max.X, size);
            ShrinkJumpBesideTheWalk(ToCanvas(new Vector2(walkRight, fieldMin.Y + heroHeight), scale), ToCanvas(new Vector2(0, fieldMin.Y), scale).Y, size);
        }
        foreach (var (e, offset) in _topBar) e.Offset = offset + new Vector2(0, topShift);
        FitWalls(size, scale);
    }

    // The walk ends a margin short of the nearest control beside the hero's standing height, or of
    // the window's edge; never further out than the deck and never inside the grid.
    private void FitWalls(Vector2 size, float scale)
    {
        float top = ToCanvas(new Vector2(0, fieldMin.Y + heroHeight), scale).Y;
        float bottom = ToCanvas(new Vector2(0, fieldMin.Y), scale).Y;
        float middle = ToCanvas(Vector2.Zero, scale).X;
        float left = 0, right = size.X;
        foreach (var e in (ReadOnlySpan<UiElement>)[joystick, jump, .. skills])
        {
            var corner = e.Anchor * size + e.Offset - e.Pivot * e.Size;
            if (!e.Owner.ActiveSelf || corner.Y >= bottom || corner.Y + e.Size.Y <= top) continue;
            if (corner.X + e.Size.X / 2 < middle) left = Math.Max(left, corner.X + e.Size.X + margin);
            else right = Math.Min(right, corner.X - margin);
        }
        _walkLeft = Math.Min(Math.Max(deckLeft, ToWorldX(left, scale) + heroOverhang), fieldMin.X);
        _walkRight = Math.Max(Math.Min(deckRight, ToWorldX(right, scale) - heroOverhang), fieldMax.X);
        // In a strip narrower than the hero its rounded feet wedge between the wall and a barrel in the
        // outer column, below the barrel's top and above the deck, where the ground check finds nothing
        // to stand on: the hero could neither walk nor jump. Such a strip is closed instead.
        if (fieldMin.X - _walkLeft < heroWidth + stripPlay) _walkLeft = fieldMin.X;
        if (_walkRight - fieldMax.X < heroWidth + stripPlay) _walkRight = fieldMax.X;
        _walkFitted = true;
        PlaceWall(leftWall, WalkLeft, -1);
        PlaceWall(rightWall, WalkRight, 1);
    }

    private float ToWorldX(float canvasX, float scale) => camera.ScreenToWorld(new Vector2(canvasX * scale, 0)).X;

    private static void PlaceWall(BoxCollider2D? wall, float innerFace, int side)
    {
        if (wall == null) return;
        var t = wall.Owner.Transform;
        t.Position = new Vector3(innerFace + side * wall.Size.X / 2, t.Position.Y, t.Position.Z);
    }

    private Vector2 ToCanvas(Vector2 world, float scale) => camera.WorldToScreen(world) / scale;

    // One row across the window: the joystick at the left, the skills in the middle, the jump button at
    // the right; in a narrow window the joystick and the jump button shrink so the row fits its width,
    // and in a low band (a square window near 3 : 2) so they fit its height.
    private void PlaceInRow(float top, float room, float width)
    {
        float y = top + Math.Min(room / 2, 220);
        float skillsWidth = skills.Length == 0 || !skillsInRow ? 0 : (skills.Length - 1) * skillSpacing + _skillBases[^1].Size.X;
        float stick = Math.Clamp(room - 2 * margin, smallestJoystick, _joystickBase.Size.X);
        float side = (width - skillsWidth) / 2 - 2 * margin;
        stick = Math.Max(smallestJoystick, Math.Min(stick, side));
        float jumpSide = Math.Clamp(Math.Min(side, room - 2 * margin), smallestJump, _jumpBase.Size.X);
        Place(joystick, new Vector2(0, 0), new Vector2(margin + stick / 2, y), new Vector2(stick));
        Place(jump, new Vector2(1, 0), new Vector2(-(margin + jumpSide / 2), y), new Vector2(jumpSide));
        ScaleJumpParts(jumpSide / _jumpBase.Size.X);
        float first = -(skills.Length - 1) * skillSpacing / 2;
        for (int i = 0; i < skills.Length && skillsInRow; i++)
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

    // The jump button, where it stands beside the hero's height, shrinks (its face and icon with it)
    // and keeps to the right of where the hero stands beside the grid.
    private void ShrinkJumpBesideTheWalk(Vector2 walkTop, float walkBottom, Vector2 size)
    {
        var corner = jump.Anchor * size + jump.Offset - jump.Pivot * jump.Size;
        float left = walkTop.X + margin;
        if (corner.Y >= walkBottom || corner.Y + jump.Size.Y <= walkTop.Y || corner.X >= left) return;
        float side = Math.Clamp(size.X - margin - left, smallestJump, _jumpBase.Size.X);
        var centre = new Vector2(Math.Max(left, size.X - margin - side) + side / 2, corner.Y + jump.Size.Y / 2);
        jump.Size = new Vector2(side);
        jump.Offset = centre - jump.Anchor * size + (jump.Pivot - new Vector2(0.5f)) * side;
        ScaleJumpParts(side / _jumpBase.Size.X);
    }

    private IEnumerable<UiElement> JumpParts() =>
        jump.Owner.Children.Select(c => c.GetComponent<UiElement>()).OfType<UiElement>();

    private void ScaleJumpParts(float k)
    {
        int i = 0;
        foreach (var part in jump.Owner.Children)
            if (part.GetComponent<UiElement>() is { } e && i < _jumpParts.Length)
            {
                var b = _jumpParts[i++];
                e.Offset = b.Offset * k;
                e.Size = b.Size * k;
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
