namespace BarrelDeck.Platform;

/// <summary>The headless haptics: records every request, in order, and logs it.</summary>
public sealed class RecordingHaptics(Log log) : IHaptics
{
    private readonly List<HapticFeedback> _requests = [];

    public IReadOnlyList<HapticFeedback> Requests => _requests;

    public void Play(HapticFeedback feedback)
    {
        log.Debug(HapticPattern.RequestLine(feedback));
        _requests.Add(feedback);
    }

    public void Clear() => _requests.Clear();
}
