namespace BarrelDeck.Platform.Desktop;

/// <summary>Ends the process when the window's teardown (the sound device, the graphics device, the
/// window) is stuck: armed once everything is saved, so a device whose close never returns cannot
/// keep a closed game running. Under Wine on a loaded machine the sound device's close has hung.</summary>
internal sealed class CloseGuard : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly ManualResetEventSlim _done = new();

    /// <summary>Starts waiting; <paramref name="end"/> is called with the line to log when
    /// <paramref name="patience"/> runs out before <see cref="Dispose"/>.</summary>
    public CloseGuard(Log log, TimeSpan patience, Action end)
    {
        var thread = new Thread(() =>
        {
            if (_done.Wait(patience)) return;
            log.Warning($"{LogLines.CloseStuck}the sound and graphics devices were still closing after {patience.TotalSeconds:0} s; everything is saved, so the game ends here");
            end();
        }) { IsBackground = true, Name = "close guard" };
        thread.Start();
    }

    /// <summary>The teardown finished in time.</summary>
    public void Dispose() => _done.Set();
}
