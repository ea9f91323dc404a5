using System.Numerics;

namespace BarrelDeck.Platform;

/// <summary>Hands one frame's mouse (left button; touch arrives as the mouse) and keyboard to the UI.
/// The press goes to the topmost element under the pointer that stops presses, and from it to the
/// nearest control among its object and ancestors; that control becomes the selection (a press on
/// anything else clears it). Drags and the release go to the pressed control.</summary>
internal sealed class UiInput(UiTree tree)
{
    private UiSelectable? _pressed;
    private UiSelectable? _hovered;

    public bool PointerOverUi { get; private set; }

    public void Process(InputSnapshot input)
    {
        if (!input.HasFocus)
        {
            if (_pressed != null) CancelPress(_pressed);
            UpdateHover(null);
            PointerOverUi = false;
            return;
        }
        var screen = input.MousePosition;
        var (blocked, handler) = HitTest(screen);
        PointerOverUi = blocked;
        var target = handler is { Reachable: true } ? handler : null;

        if (input.WentDown(MouseButtons.Left))
        {
            if (_pressed != null) CancelPress(_pressed);
            tree.Select(target);
            if (target != null)
            {
                _pressed = target;
                target.SetPointerState(true, true);
                try { target.OnPointerDown(ToCanvas(target, screen)); }
                catch (Exception e) { Fault(target, "pointer down", e); }
            }
        }
        else if (_pressed is { } held && input.IsDown(MouseButtons.Left))
        {
            if (!held.Reachable) CancelPress(held);
            else
            {
                try { held.OnPointerDrag(ToCanvas(held, screen)); }
                catch (Exception e) { Fault(held, "pointer drag", e); }
            }
        }
        else if (_pressed is { } released && !input.IsDown(MouseButtons.Left))
        {
            _pressed = null;
            released.SetPointerState(false, released == target);
            try
            {
                if (released.Reachable) released.OnPointerUp(ToCanvas(released, screen), released == target);
                else released.OnPointerCancel();
            }
            catch (Exception e) { Fault(released, "pointer up", e); }
        }

        UpdateHover(_pressed != null ? (target == _pressed ? _pressed : null) : input.IsDown(MouseButtons.Left) ? null : target);

        if (tree.Selected is { Reachable: true } selected)
        {
            try { selected.OnKeys(input); }
            catch (Exception e) { Fault(selected, "keys", e); }
        }
    }

    public void CancelPress(UiSelectable control)
    {
        if (_pressed != control) return;
        _pressed = null;
        control.SetPointerState(false, false);
        if (_hovered == control) _hovered = null;
        try { control.OnPointerCancel(); }
        catch (Exception e) { Fault(control, "pointer cancel", e); }
    }

    public void Forget(UiSelectable control)
    {
        if (_pressed == control) _pressed = null;
        if (_hovered == control) _hovered = null;
    }

    private void UpdateHover(UiSelectable? hover)
    {
        if (_hovered != hover)
        {
            _hovered?.SetPointerState(_hovered == _pressed, false);
            _hovered = hover;
            // Said once per change, so a test can wait for the frame that shows the hover.
            if (hover != null) hover.Scene.Log.Debug(LogLines.PointerOver + hover.Owner.Name);
        }
        hover?.SetPointerState(hover == _pressed, true);
        _pressed?.SetPointerState(true, hover == _pressed);
    }

    private static void Fault(UiSelectable c, string what, Exception e) => c.Scene.LogFault(c, what, e);

    private static Vector2 ToCanvas(UiSelectable c, Vector2 screen) =>
        c.Canvas is { IsLaidOut: true } canvas ? canvas.ScreenToCanvas(screen) : screen;

    /// <summary>The topmost element under the screen point: whether one stops the press there, and the
    /// control that takes it (null when the element belongs to none).</summary>
    private (bool Blocked, UiSelectable? Handler) HitTest(Vector2 screen)
    {
        var canvases = tree.Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsLaidOut) continue;
            var point = canvas.ScreenToCanvas(screen);
            if (HitObject(canvas.Owner, point) is { } hit) return (true, HandlerOf(hit, canvas.Owner));
        }
        return (false, null);
    }

    // Children draw over their parent and later siblings over earlier ones, so search in reverse.
    private static SceneObject? HitObject(SceneObject o, Vector2 point)
    {
        var children = o.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            if (HitObject(child, point) is { } hit) return hit;
        }
        var components = o.Components;
        for (int k = 0; k < components.Count; k++)
        {
            switch (components[k])
            {
                case UiElement { Enabled: true } e when e.Blocks(point): return o;
                case UiSelectable { Enabled: true } s when s.HitRect.Contains(point): return o;
            }
        }
        return null;
    }

    private static UiSelectable? HandlerOf(SceneObject hit, SceneObject canvasRoot)
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (int k = 0; k < components.Count; k++)
                if (components[k] is UiSelectable { Enabled: true, IsDestroyed: false } s) return s;
            if (o == canvasRoot) break;
        }
        return null;
    }
}
