namespace BarrelDeck.Platform;

/// <summary>A short "pop" of a text label's size, played each time the component is enabled
/// (deactivating and reactivating its object restarts it). Runs on scaled time.</summary>
public sealed class UiPulse : Component, IFrameStep
{
    public float Duration = 0.3f;

    /// <summary>Peak size as a multiple of the label's own size.</summary>
    public float Peak = 1.35f;

    private TextLabel? _label;
    private float _baseSize;
    private float _elapsed;

    protected internal override void OnCreated()
    {
        _label = GetComponent<TextLabel>();
        _baseSize = _label?.FontSize ?? 0;
        _elapsed = Duration;
    }

    protected internal override void OnEnabled() => _elapsed = 0;

    public bool Playing => _elapsed < Duration;

    public void OnFrame()
    {
        if (_label == null || _elapsed >= Duration) return;
        _elapsed = MathF.Min(Duration, _elapsed + Scene.Clock.DeltaTime);
        float k = _elapsed / Duration;
        _label.FontSize = _baseSize * (1 + (Peak - 1) * MathF.Sin(k * MathF.PI));
    }
}
