using System.Numerics;

namespace BarrelDeck.Platform;

/// <summary>A button: a click (the left button pressed and released over it) runs its listeners once.
/// A button that is not interactable ignores clicks. Enter clicks the selected button.</summary>
public class UiButton : UiSelectable
{
    /// <summary>Runs on every click, listeners in the order they were added.</summary>
    public event Action? Clicked;

    /// <summary>Clicks the button as a press and release on it would: nothing happens unless it is
    /// interactable, enabled and active.</summary>
    public void Click()
    {
        if (!Reachable) return;
        OnClick();
        Raise(Clicked, "click listener");
        Scene.Ui.NoteClicked(this);
    }

    protected virtual void OnClick() { }

    protected internal override void OnPointerUp(Vector2 point, bool inside)
    {
        if (inside) Click();
    }

    protected override void OnSubmit() => Click();
}

/// <summary>A two-state switch: each click flips <see cref="IsOn"/>; its image shows
/// <see cref="OnSprite"/> or <see cref="OffSprite"/>.</summary>
public sealed class UiToggle : UiButton
{
    private bool _isOn = true;

    public string OnSprite = "switch_on";
    public string OffSprite = "switch_off";

    /// <summary>Runs with the new value whenever <see cref="IsOn"/> changes.</summary>
    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ApplyLook();
            Raise(ValueChanged, value, "value-changed listener");
        }
    }

    /// <summary>Sets the value without running the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ApplyLook();
    }

    protected override void OnClick() => IsOn = !IsOn;

    protected override void ApplyLook()
    {
        base.ApplyLook();
        if (TargetGraphic is { } img && img.SpriteOverride == null) img.SpriteOverride = _isOn ? OnSprite : OffSprite;
    }
}
