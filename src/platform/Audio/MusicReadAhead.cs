namespace BarrelDeck.Platform;

/// <summary>The one background thread that reads every streamed clip's blocks ahead of its voices.
/// It wakes when a voice moves into another block (or every 50 ms) and tops each ring up. It holds
/// the rings weakly: a voice dropped without being released (its scene let go) takes its ring and
/// its file with it.</summary>
internal static class MusicReadAhead
{
    private static readonly Lock s_gate = new();
    private static readonly List<WeakReference<PcmStream>> s_streams = [];
    private static readonly AutoResetEvent s_signal = new(false);
    private static Thread? s_thread;

    internal static void Add(PcmStream stream)
    {
        lock (s_gate)
        {
            s_streams.Add(new WeakReference<PcmStream>(stream));
            if (s_thread != null) return;
            s_thread = new Thread(Run) { IsBackground = true, Name = "Music read-ahead", Priority = ThreadPriority.AboveNormal };
            s_thread.Start();
        }
    }

    internal static void Wake() => s_signal.Set();

    private static void Run()
    {
        var round = new List<PcmStream>();
        while (true)
        {
            s_signal.WaitOne(50);
            round.Clear();
            lock (s_gate)
            {
                for (int i = s_streams.Count - 1; i >= 0; i--)
                {
                    if (!s_streams[i].TryGetTarget(out var stream)) s_streams.RemoveAt(i);
                    else
                    {
                        round.Add(stream);
                        if (stream.Closed) s_streams.RemoveAt(i);
                    }
                }
            }
            foreach (var stream in round)
            {
                if (stream.Closed) stream.Release();
                else stream.FillAhead();
            }
            round.Clear();
        }
    }
}
