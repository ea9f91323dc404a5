using System.Numerics;

namespace BarrelDeck.Platform;

/// <summary>The scene's canvases and controls, and the current selection (the control last pressed).
/// Once the scene has a canvas, the tree's step runs at the start of every frame, before the fixed and
/// per-frame steps: it lays the canvases out for the screen and hands the frame's pointer and keyboard
/// to the controls, so click listeners run, and the joystick moves, before the game's steps see the frame.</summary>
public sealed class UiTree : IFrameHook
{
    private static readonly Vector2 s_fallbackScreen = new(1280, 720);
    private readonly List<UiCanvas> _canvases = [];
    private readonly List<UiSelectable> _selectables = [];
    private readonly UiInput _input;
    private readonly UiNavigation _navigation;
    private Scene? _scene;
    private bool _focusVisible;

    public UiTree()
    {
        _input = new UiInput(this);
        _navigation = new UiNavigation(this);
    }

    /// <summary>The panel whose controls the keyboard and the gamepad move the selection between, or
    /// null when they drive none (the game's own keys have them).</summary>
    public SceneObject? FocusScope { get; set; }

    /// <summary>The selection was last moved by the keyboard or the gamepad, so the selected control
    /// shows itself as focused; the mouse turns it off again.</summary>
    public bool FocusVisible
    {
        get => _focusVisible;
        internal set
        {
            if (_focusVisible == value) return;
            _focusVisible = value;
            Selected?.ApplyLookNow();
        }
    }

    /// <summary>Canvases from the bottom of the drawing order to the top.</summary>
    public IReadOnlyList<UiCanvas> Canvases => _canvases;

    /// <summary>The control last pressed (or focused), or null.</summary>
    public UiSelectable? Selected { get; private set; }

    /// <summary>A text field has the keyboard: keys typed now are text, not game input.</summary>
    public bool IsTextInputActive => Selected is UiTextField { IsEditing: true };

    /// <summary>The pointer was over a UI element that stops presses, at the last step.</summary>
    public bool IsPointerOverUi => _input.PointerOverUi;

    /// <summary>Makes <paramref name="control"/> the selection (null clears it); the previous one is told first.</summary>
    public void Select(UiSelectable? control)
    {
        if (Selected == control) return;
        var previous = Selected;
        Selected = control;
        previous?.ApplyLookNow();
        control?.ApplyLookNow();
        if (previous != null) previous.Scene.Guard(previous, "deselect", static c => c.OnDeselected());
        if (control != null) control.Scene.Guard(control, "select", static c => c.OnSelected());
    }

    public void ClearSelection() => Select(null);

    /// <summary>Runs after the listeners of every button clicked (by the pointer, Enter or code), with
    /// the button: one place for what every click shares, such as its sound.</summary>
    public event Action<UiButton>? ButtonClicked;

    internal void NoteClicked(UiButton button)
    {
        if (ButtonClicked is { } handlers) button.Scene.Guard(button, "click hook", handlers);
    }

    /// <summary>Ends a press on <paramref name="control"/> without a release.</summary>
    public void CancelPress(UiSelectable control) => _input.CancelPress(control);

    internal IReadOnlyList<UiSelectable> Selectables => _selectables;

    internal void Add(UiCanvas c)
    {
        if (_scene == null)
        {
            _scene = c.Scene;
            _scene.AddFrameHook(this);
        }
        _canvases.Add(c);
        SortCanvases();
    }

    internal void Remove(UiCanvas c) => _canvases.Remove(c);

    internal void Register(UiSelectable s) => _selectables.Add(s);

    internal void Unregister(UiSelectable s)
    {
        _selectables.Remove(s);
        _input.Forget(s);
        if (Selected == s) Selected = null;
    }

    void IFrameHook.OnFrameBegin()
    {
        if (_scene != null) Step(_scene);
    }

    void IFrameHook.OnFrameEnd() { }

    private void Step(Scene scene)
    {
        Layout(scene.GetService<IScreen>()?.Size ?? s_fallbackScreen);
        if (Selected is { Reachable: false }) ClearSelection();
        _navigation.Process(scene.Input);
        _input.Process(scene.Input);
        for (int i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            if (s.IsActiveAndEnabled) scene.Guard(s, "refresh", static x => x.Refresh());
        }
    }

    /// <summary>Lays every active canvas out for a screen of this pixel size.</summary>
    public void Layout(Vector2 screen)
    {
        SortCanvases();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled) c.Layout(screen);
    }

    // Stable: canvases of equal order keep their creation order.
    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortingOrder > c.SortingOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }
}
