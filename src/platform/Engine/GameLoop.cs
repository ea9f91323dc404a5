namespace BarrelDeck.Platform;

/// <summary>Runs one frame of a loaded scene, in this order: input snapshot (already written by the
/// host) → clock → fixed steps (components, then systems, then contact reports) → per-frame steps →
/// due delayed calls and timed routines → main-thread queue → queued additions and removals, with the
/// frame hooks (<see cref="IFrameHook"/>) told before the clock and after the removals.
/// The host draws after <see cref="RunFrame"/>.</summary>
public sealed class GameLoop(Scene scene)
{
    public Scene Scene { get; } = scene;

    /// <summary>When set, each frame records where its time went here.</summary>
    public FramePhases? Phases { get; set; }

    /// <summary>Told by the host each time a frame it drew is on the screen.</summary>
    public void FrameShown() => Scene.Clock.CountShown();

    public void RunFrame(double realElapsed)
    {
        var s = Scene;
        if (!s.IsLoaded) s.Load();
        var phases = Phases;
        phases?.Start();
        s.RunFrameBegin();
        int fixedSteps = s.Clock.BeginFrame(realElapsed);
        s.RunPendingStarts();
        phases?.Mark(FramePhase.Begin);
        for (int i = 0; i < fixedSteps; i++)
        {
            s.Clock.InFixedStep = true;
            try
            {
                s.RunFixedSteps();
                phases?.Mark(FramePhase.FixedSteps);
                var systems = s.Systems;
                for (int k = 0; k < systems.Count; k++)
                {
                    try { systems[k].Step(s.Clock.FixedDeltaTime); }
                    catch (Exception e) { s.LogFault(systems[k], "fixed step", e); }
                }
                phases?.Mark(FramePhase.Systems);
                for (int k = 0; k < systems.Count; k++)
                {
                    try { systems[k].Report(); }
                    catch (Exception e) { s.LogFault(systems[k], "contact reports", e); }
                }
            }
            finally { s.Clock.InFixedStep = false; }
            s.RunPendingStarts();
            phases?.Mark(FramePhase.Reports);
        }
        s.RunFrameSteps();
        phases?.Mark(FramePhase.FrameSteps);
        s.Scheduler.RunDue();
        phases?.Mark(FramePhase.Scheduled);
        s.MainThread.Drain(s);
        phases?.Mark(FramePhase.MainThread);
        s.Flush();
        s.RunFrameEnd();
        phases?.Mark(FramePhase.End);
    }
}
