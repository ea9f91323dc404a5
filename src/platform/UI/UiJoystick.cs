using System.Numerics;

namespace BarrelDeck.Platform;

/// <summary>The on-screen joystick: a base in its element's rect and a knob dragged with the pointer
/// within <see cref="HandleRange"/> of the base's half size. <see cref="Horizontal"/> and
/// <see cref="Vertical"/> are the knob's offset in −1..1 (up is positive), each 0 while its size is
/// under <see cref="DeadZone"/>. On release, and on <see cref="ResetToRest"/>, the knob snaps back
/// to the centre and both read 0.</summary>
public sealed class UiJoystick : UiSelectable, IUiDrawable
{
    private Vector2 _knob;

    public string BaseSprite = "joystick_base";
    public string KnobSprite = "joystick_knob";

    /// <summary>Knob size as a fraction of the base's size.</summary>
    public float KnobScale = 0.45f;

    /// <summary>How far the knob travels, as a fraction of the base's half size.</summary>
    public float HandleRange = 1f;

    /// <summary>Offsets smaller than this (0..1) read 0.</summary>
    public float DeadZone = 0.15f;

    public Rgba Color = Rgba.White;

    /// <summary>The knob's offset from the centre, each axis −1..1 (y up), before the dead zone.</summary>
    public Vector2 Knob => _knob;

    public float Horizontal => Math.Abs(_knob.X) < DeadZone ? 0 : _knob.X;

    public float Vertical => Math.Abs(_knob.Y) < DeadZone ? 0 : _knob.Y;

    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>Centres the knob and drops a drag in progress (the pointer must press again).</summary>
    public void ResetToRest()
    {
        _knob = Vector2.Zero;
        if (IsPressed) Scene.Ui.CancelPress(this);
    }

    private float Radius
    {
        get
        {
            var r = Element?.Rect ?? default;
            return Math.Min(r.Width, r.Height) / 2 * HandleRange;
        }
    }

    protected internal override void OnPointerDown(Vector2 point) => Follow(point);

    protected internal override void OnPointerDrag(Vector2 point) => Follow(point);

    protected internal override void OnPointerUp(Vector2 point, bool inside) => _knob = Vector2.Zero;

    protected internal override void OnPointerCancel() => _knob = Vector2.Zero;

    private void Follow(Vector2 point)
    {
        float radius = Radius;
        if (!(radius > 0)) return;
        var centre = (Element?.Rect ?? default).Center;
        var v = new Vector2(point.X - centre.X, centre.Y - point.Y) / radius;
        float length = v.Length();
        _knob = length > 1 ? v / length : v;
    }

    public void Draw(IUiPainter painter)
    {
        var r = Element?.Rect ?? default;
        painter.DrawSprite(BaseSprite, r, Color);
        var size = new Vector2(r.Width, r.Height) * KnobScale;
        var c = r.Center + new Vector2(_knob.X, -_knob.Y) * Radius;
        painter.DrawSprite(KnobSprite, new UiRect(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y), Color);
    }
}
