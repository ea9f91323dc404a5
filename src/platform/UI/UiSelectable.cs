using System.Numerics;

namespace BarrelDeck.Platform;

public enum UiState { Normal, Hovered, Pressed, Disabled }

/// <summary>How a control shows its state on its target image: a sprite name per state (empty keeps
/// the image's own sprite) and a tint multiplied into the image's colour. The tint is kept apart from
/// <see cref="UiImage.Color"/>, so game code that sets an image's colour and the state look never
/// overwrite each other.</summary>
public struct UiLook
{
    public string HoveredSprite;
    public string PressedSprite;
    public string DisabledSprite;
    public Rgba NormalTint;
    public Rgba HoveredTint;
    public Rgba PressedTint;
    public Rgba DisabledTint;

    public UiLook()
    {
        HoveredSprite = PressedSprite = DisabledSprite = "";
        NormalTint = Rgba.White;
        HoveredTint = new Rgba(1.06f, 1.06f, 1.06f);
        PressedTint = new Rgba(0.8f, 0.8f, 0.8f);
        DisabledTint = new Rgba(0.75f, 0.75f, 0.75f);
    }

    /// <summary>A look that swaps sprites: <paramref name="pressed"/> while pressed, <paramref name="disabled"/>
    /// while not interactable.</summary>
    public static UiLook Sprites(string pressed, string disabled = "") => new() { PressedSprite = pressed, DisabledSprite = disabled };

    public readonly string SpriteFor(UiState state) => state switch
    {
        UiState.Hovered => HoveredSprite,
        UiState.Pressed => PressedSprite,
        UiState.Disabled => DisabledSprite,
        _ => "",
    };

    public readonly Rgba TintFor(UiState state) => state switch
    {
        UiState.Hovered => HoveredTint,
        UiState.Pressed => PressedTint,
        UiState.Disabled => DisabledTint,
        _ => NormalTint,
    };
}

/// <summary>Base of the UI controls (buttons, toggles, sliders, the text field, the joystick). A control
/// takes its rect from the first <see cref="UiElement"/> on its object and receives the pointer and
/// keyboard from the canvas's event handling: a press on it selects it (the scene's current selection,
/// <see cref="UiTree.Selected"/>), drags go to it while the left button stays down, and the release
/// tells it whether the pointer was still over it. A control that is not <see cref="Interactable"/>
/// still stops presses but ignores them.</summary>
public abstract class UiSelectable : Component
{
    private bool _interactable = true;

    /// <summary>The image whose sprite and tint follow the state; the image on this object by default.</summary>
    public UiImage? TargetGraphic;

    public UiLook Look = new();

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            ApplyLook();
        }
    }

    /// <summary>The left button went down on this control and has not been released.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The pointer is over this control (and, while pressed, still over it).</summary>
    public bool IsHovered { get; private set; }

    public bool IsSelected => Owner.Scene.Ui.Selected == this;

    /// <summary>Selected by the keyboard or the gamepad: it looks as if the pointer were over it.</summary>
    public bool IsFocused => IsSelected && Owner.Scene.Ui.FocusVisible;

    /// <summary>An image shown only while the control is hovered, focused or pressed (a glow behind it).</summary>
    public UiImage? Highlight;

    public UiState State =>
        !_interactable ? UiState.Disabled
        : IsPressed && IsHovered ? UiState.Pressed
        : IsHovered || IsFocused ? UiState.Hovered
        : UiState.Normal;

    /// <summary>The element whose rect this control uses.</summary>
    public UiElement? Element => GetComponent<UiElement>();

    /// <summary>The canvas this control is drawn on: the nearest one among its object and ancestors.</summary>
    public UiCanvas? Canvas => UiElement.CanvasOf(Owner);

    /// <summary>Where a press reaches this control, in canvas pixels.</summary>
    public virtual UiRect HitRect => Element?.Rect ?? default;

    /// <summary>Whether the pointer may reach it: interactable, enabled and active.</summary>
    internal bool Reachable => _interactable && IsActiveAndEnabled;

    protected internal override void OnCreated()
    {
        TargetGraphic ??= GetComponent<UiImage>();
        Scene.Ui.Register(this);
        ApplyLook();
    }

    protected internal override void OnDestroyed() => Scene.Ui.Unregister(this);

    protected internal override void OnDisabled()
    {
        IsPressed = IsHovered = false;
        ApplyLook();
    }

    internal void SetPointerState(bool pressed, bool hovered)
    {
        if (IsPressed == pressed && IsHovered == hovered) return;
        IsPressed = pressed;
        IsHovered = hovered;
        ApplyLook();
    }

    internal void ApplyLookNow() => ApplyLook();

    /// <summary>Presses the control as Enter on it would.</summary>
    internal void Submit() => OnSubmit();

    /// <summary>Shows the current state on the target image and the highlight.</summary>
    protected virtual void ApplyLook()
    {
        var state = State;
        if (Highlight != null) Highlight.Enabled = state is UiState.Hovered or UiState.Pressed;
        if (TargetGraphic is not { } img) return;
        var sprite = Look.SpriteFor(state);
        img.SpriteOverride = sprite.Length > 0 ? sprite : null;
        img.Tint = Look.TintFor(state);
    }

    /// <summary>Per-frame upkeep run by the canvas's event handling while the control is live.</summary>
    protected internal virtual void Refresh() { }

    protected internal virtual void OnPointerDown(Vector2 point) { }

    protected internal virtual void OnPointerDrag(Vector2 point) { }

    /// <summary>The left button was released; <paramref name="inside"/> tells whether over this control.</summary>
    protected internal virtual void OnPointerUp(Vector2 point, bool inside) { }

    /// <summary>A press ended without a release on the control (it was disabled, hidden or reset, or the
    /// window lost the focus).</summary>
    protected internal virtual void OnPointerCancel() { }

    protected internal virtual void OnSelected() { }

    protected internal virtual void OnDeselected() { }

    /// <summary>The keyboard of a frame in which this control is selected. By default Enter submits.</summary>
    protected internal virtual void OnKeys(InputSnapshot input)
    {
        if (input.WentDown(Key.Enter)) OnSubmit();
    }

    protected virtual void OnSubmit() { }

    /// <summary>Runs each listener of <paramref name="handlers"/>; a fault in one is logged with its
    /// stack and ends only that listener.</summary>
    protected void Raise(Action? handlers, string what)
    {
        if (handlers == null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(); }
            catch (Exception e) { Scene.LogFault(this, what, e); }
        }
    }

    protected void Raise<T>(Action<T>? handlers, T value, string what)
    {
        if (handlers == null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(value); }
            catch (Exception e) { Scene.LogFault(this, what, e); }
        }
    }
}
