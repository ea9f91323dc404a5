namespace BarrelDeck.Platform;

/// <summary>A service told where each frame begins (before the clock advances) and ends (after the
/// queued additions and removals, before drawing). A store flushes what the frame wrote at its end;
/// a device plays timed output from it.</summary>
public interface IFrameHook
{
    void OnFrameBegin();

    void OnFrameEnd();
}
