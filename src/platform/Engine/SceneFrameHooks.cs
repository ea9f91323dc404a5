namespace BarrelDeck.Platform;

/// <summary>A service told where each frame begins (before the clock advances) and ends (after the
/// queued additions and removals, before drawing). A store flushes what the frame wrote at its end;
/// a device plays timed output from it.</summary>
public interface IFrameHook
{
    void OnFrameBegin();

    void OnFrameEnd();
}

public sealed partial class Scene
{
    private readonly List<IFrameHook> _frameHooks = [];

    public void AddFrameHook(IFrameHook hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        _frameHooks.Add(hook);
    }

    internal void RunFrameBegin()
    {
        for (int i = 0; i < _frameHooks.Count; i++) Guard(_frameHooks[i], "frame begin", static h => h.OnFrameBegin());
    }

    internal void RunFrameEnd()
    {
        for (int i = 0; i < _frameHooks.Count; i++) Guard(_frameHooks[i], "frame end", static h => h.OnFrameEnd());
    }
}
