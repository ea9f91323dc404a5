using System.Numerics;

namespace BarrelDeck.Platform;

/// <summary>A horizontal slider with a value in 0..1, drawn in its element's rect: the track, the fill
/// up to the value and a knob at the value. A press on the track moves the value there; a press on the
/// knob grabs it where it was pressed; dragging follows the pointer, clamped to the track's ends.
/// A slider that is not interactable is a plain progress bar.</summary>
public sealed class UiSlider : UiSelectable, IUiDrawable
{
    private float _value;
    private float _grabOffset;

    public string TrackSprite = "slider_track";
    public string FillSprite = "slider_fill";

    /// <summary>Empty draws no knob.</summary>
    public string KnobSprite = "slider_knob";

    /// <summary>Knob size in canvas pixels; zero makes it a square as high as the track's rect, times 1.6.</summary>
    public Vector2 KnobSize;

    public Rgba TrackColor = Rgba.White;
    public Rgba FillColor = Rgba.White;
    public Rgba KnobColor = Rgba.White;

    /// <summary>Runs with the new value whenever <see cref="Value"/> changes.</summary>
    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set
        {
            float v = Clamp01(value);
            if (v == _value) return;
            _value = v;
            Raise(ValueChanged, v, "value-changed listener");
        }
    }

    /// <summary>Sets the value (clamped) without running the listeners.</summary>
    public void SetValueWithoutNotify(float value) => _value = Clamp01(value);

    private static float Clamp01(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0, 1);

    private UiRect Track => Element?.Rect ?? default;

    /// <summary>The knob's rect at the current value, in canvas pixels.</summary>
    public UiRect KnobRect
    {
        get
        {
            var t = Track;
            var size = KnobSize == Vector2.Zero ? new Vector2(t.Height * 1.6f) : KnobSize;
            return new UiRect(t.X + t.Width * _value - size.X / 2, t.Y + t.Height / 2 - size.Y / 2, size.X, size.Y);
        }
    }

    public override UiRect HitRect => KnobSprite.Length > 0 ? UiRect.Union(Track, KnobRect) : Track;

    protected internal override void OnPointerDown(Vector2 point)
    {
        var knob = KnobRect;
        _grabOffset = KnobSprite.Length > 0 && knob.Contains(point) ? knob.Center.X - point.X : 0;
        MoveTo(point);
    }

    protected internal override void OnPointerDrag(Vector2 point) => MoveTo(point);

    /// <summary>The knob ends where the pointer was let go, also when a late frame saw the last moves
    /// and the release together.</summary>
    protected internal override void OnPointerUp(Vector2 point, bool inside) => MoveTo(point);

    private void MoveTo(Vector2 point)
    {
        var t = Track;
        if (!(t.Width > 0)) return;
        Value = (point.X + _grabOffset - t.X) / t.Width;
    }

    public void Draw(IUiPainter painter)
    {
        var t = Track;
        painter.DrawSprite(TrackSprite, t, TrackColor);
        if (_value > 0) painter.DrawSprite(FillSprite, t with { Width = t.Width * _value }, FillColor);
        if (KnobSprite.Length > 0) painter.DrawSprite(KnobSprite, KnobRect, Reachable ? KnobColor : KnobColor.WithAlpha(KnobColor.A * 0.6f));
    }
}
