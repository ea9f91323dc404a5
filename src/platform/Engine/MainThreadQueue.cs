using System.Collections.Concurrent;

namespace BarrelDeck.Platform;

/// <summary>Work posted from any thread and run on the frame loop, in arrival order, once per frame.
/// Work posted while the queue is drained runs in the next frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action work) => _queue.Enqueue(work);

    public int Pending => _queue.Count;

    internal void Drain(Scene scene)
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var work); i++)
        {
            try { work(); }
            catch (Exception e) { scene.LogFault(work.Target ?? scene, "main-thread work", e); }
        }
    }
}
