/*
 * Calls the scene's frame hooks in the order they were added; a throwing one is logged and the
 * rest still run.
 */
namespace BarrelDeck.Platform;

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
        // By index, since a hook may add another here, which would make a foreach throw.
        for (int i = 0; i < _frameHooks.Count; i++) Guard(_frameHooks[i], "frame begin", static h => h.OnFrameBegin());
    }

    internal void RunFrameEnd()
    {
        for (int i = 0; i < _frameHooks.Count; i++) Guard(_frameHooks[i], "frame end", static h => h.OnFrameEnd());
    }
}
