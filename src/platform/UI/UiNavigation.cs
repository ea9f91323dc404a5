using System.Numerics;

namespace BarrelDeck.Platform;

/// <summary>Moves the selection with the keyboard and the gamepad among the controls of the focus
/// scope (<see cref="UiTree.FocusScope"/>): the arrow keys, the d-pad or the left stick step to the
/// nearest control in that direction, Enter or the gamepad's A button presses the selected one
/// (Enter through the control's own keys, A here, one frame later), and Left and Right move a selected slider. The
/// first of these keys while nothing in the scope is selected selects the scope's first control (the
/// topmost, then leftmost), so Enter on a fresh menu presses its first button. The mouse hides the
/// focus again: <see cref="UiTree.FocusVisible"/> is on only while the keys drive the selection.</summary>
internal sealed class UiNavigation(UiTree tree)
{
    /// <summary>How far the stick must be pushed to count as a step, and how far back to re-arm.</summary>
    private const float StickPress = 0.6f, StickRest = 0.3f;
    private const float SliderStep = 0.1f;

    private bool _stickHeld;
    private UiSelectable? _padPressed;
    private Vector2 _lastMouse = new(float.NaN);

    public void Process(InputSnapshot input)
    {
        // A press with A lands one frame late: the game's own use of the same button (a shortcut read
        // later in the frame) then comes before what the press opens, and a new screen that resets
        // the game's state clears it.
        var scope = tree.FocusScope;
        if (_padPressed is { } pressed)
        {
            _padPressed = null;
            if (pressed.Reachable && scope != null && pressed.Owner.IsDescendantOf(scope)) pressed.Submit();
        }
        bool mouseMoved = input.MousePosition != _lastMouse && !float.IsNaN(_lastMouse.X);
        _lastMouse = input.MousePosition;
        if (mouseMoved || input.WentDown(MouseButtons.Left)) tree.FocusVisible = false;
        if (scope == null || !scope.ActiveInHierarchy || tree.IsTextInputActive || !input.HasFocus)
        {
            _stickHeld = false;
            return;
        }

        var step = Direction(input);
        bool enter = input.WentDown(Key.Enter), padA = input.PadConnected && input.WentDown(PadButton.A);
        if (step == Vector2.Zero && !enter && !padA) return;
        tree.FocusVisible = true;

        if (tree.Selected is not { Reachable: true } current || !current.Owner.IsDescendantOf(scope))
        {
            // The first key only puts the focus on the scope's first control; Enter (handled by the
            // control's own keys, after this) and A also press it.
            tree.Select(First(scope));
            if (padA) _padPressed = tree.Selected;
            return;
        }

        if (padA) _padPressed = current;
        else if (current is UiSlider slider && step.X != 0 && step.Y == 0) slider.Value += step.X * SliderStep;
        else if (step != Vector2.Zero && Nearest(scope, current, step) is { } next) tree.Select(next);
    }

    /// <summary>One step of the arrows, the d-pad or the stick this frame (y down, as on the canvas).</summary>
    private Vector2 Direction(InputSnapshot input)
    {
        if (input.WentDown(Key.Up)) return new Vector2(0, -1);
        if (input.WentDown(Key.Down)) return new Vector2(0, 1);
        if (input.WentDown(Key.Left)) return new Vector2(-1, 0);
        if (input.WentDown(Key.Right)) return new Vector2(1, 0);
        if (!input.PadConnected) return Vector2.Zero;
        if (input.WentDown(PadButton.DPadUp)) return new Vector2(0, -1);
        if (input.WentDown(PadButton.DPadDown)) return new Vector2(0, 1);
        if (input.WentDown(PadButton.DPadLeft)) return new Vector2(-1, 0);
        if (input.WentDown(PadButton.DPadRight)) return new Vector2(1, 0);
        var stick = input.PadLeftStick;
        float push = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
        if (_stickHeld)
        {
            if (push < StickRest) _stickHeld = false;
            return Vector2.Zero;
        }
        if (push < StickPress) return Vector2.Zero;
        _stickHeld = true;
        return MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, -MathF.Sign(stick.Y));
    }

    private static bool Navigable(UiSelectable s, SceneObject scope) =>
        s.Reachable && s is not UiJoystick && !(s is UiSlider { Interactable: false }) && s.Owner.IsDescendantOf(scope);

    private UiSelectable? First(SceneObject scope)
    {
        UiSelectable? best = null;
        var controls = tree.Selectables;
        for (int i = 0; i < controls.Count; i++)
        {
            var s = controls[i];
            if (!Navigable(s, scope)) continue;
            if (best == null) { best = s; continue; }
            Vector2 a = s.HitRect.Center, b = best.HitRect.Center;
            // Rows count as one when their centres are within a few pixels.
            if (a.Y < b.Y - 4 || (MathF.Abs(a.Y - b.Y) <= 4 && a.X < b.X)) best = s;
        }
        return best;
    }

    /// <summary>The control nearest to <paramref name="from"/> in the direction <paramref name="step"/>:
    /// among those within about 40° of it, the least distance along it plus half the distance across; when
    /// none is that close to the line, the least distance along plus twice across.</summary>
    private UiSelectable? Nearest(SceneObject scope, UiSelectable from, Vector2 step)
    {
        var origin = from.HitRect.Center;
        UiSelectable? best = null;
        bool bestInCone = false;
        float bestScore = float.MaxValue;
        var controls = tree.Selectables;
        for (int i = 0; i < controls.Count; i++)
        {
            var s = controls[i];
            if (s == from || !Navigable(s, scope)) continue;
            var d = s.HitRect.Center - origin;
            float along = Vector2.Dot(d, step);
            if (along <= 1) continue;
            float across = MathF.Abs(d.X * step.Y - d.Y * step.X);
            bool inCone = across <= 0.9f * along;
            if (bestInCone && !inCone) continue;
            float score = inCone ? along + across / 2 : along + 2 * across;
            if ((inCone && !bestInCone) || score < bestScore) (best, bestScore, bestInCone) = (s, score, inCone);
        }
        return best;
    }
}
