namespace BarrelDeck.Platform;

/// <summary>Haptics as gamepad rumble: each request plays its <see cref="HapticPattern"/>, timed by the
/// scene clock's unscaled time (so a paused game finishes a pulse it started) and advanced at every
/// frame's end. A new request replaces the one playing. With no gamepad connected nothing plays.</summary>
public sealed class RumbleHaptics(IRumbleMotor motor, GameClock clock, Log log) : IHaptics, IFrameHook
{
    private IReadOnlyList<RumblePulse> _playing = [];
    private double _startedAt;
    private float _low;
    private float _high;

    public void Play(HapticFeedback feedback)
    {
        log.Debug(HapticPattern.RequestLine(feedback));
        var pattern = HapticPattern.For(feedback);
        if (pattern.Count == 0) return;
        if (!motor.IsConnected)
        {
            log.Debug("haptics: no gamepad connected; nothing plays");
            return;
        }
        _playing = pattern;
        _startedAt = clock.UnscaledTime;
    }

    public void OnFrameBegin() { }

    public void OnFrameEnd()
    {
        if (_playing.Count == 0) return;
        float t = (float)(clock.UnscaledTime - _startedAt);
        float low = 0f, high = 0f;
        foreach (var p in _playing)
        {
            if (t >= p.Start && t < p.End)
            {
                low = p.LowMotor;
                high = p.HighMotor;
            }
        }
        if (t >= _playing[^1].End) _playing = [];
        Apply(low, high);
    }

    private void Apply(float low, float high)
    {
        if (low == _low && high == _high) return;
        _low = low;
        _high = high;
        motor.Set(low, high);
    }
}
