namespace BarrelDeck.Platform.Headless;

/// <summary>Builds a scene with no window and steps it frame by frame with a fixed elapsed time and
/// scripted input. The same builder and seed give the same frames. Tests and benches share it.</summary>
public sealed class SceneRunner
{
    private readonly HashSet<Key> _held = [];
    private MouseButtons _mouse;

    public SceneRunner(Action<Scene> build, ulong seed = 1, double frameSeconds = 1.0 / GameClock.DefaultFramesPerSecond, Log? log = null)
    {
        FrameSeconds = frameSeconds;
        LogLines = new MemoryLogSink();
        Log = log ?? new Log();
        Log.AddSink(LogLines, LogLevel.Debug);
        Scene = new Scene("headless", new GameClock(), new GameRandom(seed), Log);
        Scene.Input = Input;
        HeadlessServices.Install(Scene);
        build(Scene);
        Loop = new GameLoop(Scene);
        if (!Scene.IsLoaded) Scene.Load();
    }

    public Scene Scene { get; }

    public GameLoop Loop { get; }

    public Log Log { get; }

    /// <summary>Every line logged, debug included.</summary>
    public MemoryLogSink LogLines { get; }

    public InputSnapshot Input { get; } = new();

    public double FrameSeconds { get; set; }

    public Action<InputSnapshot>? BeforeFrame { get; set; }

    public GameClock Clock => Scene.Clock;

    public void Hold(Key key) => _held.Add(key);

    public void Release(Key key) => _held.Remove(key);

    public void HoldMouse(MouseButtons b) => _mouse |= b;

    public void ReleaseMouse(MouseButtons b) => _mouse &= ~b;

    public void ReleaseAll()
    {
        _held.Clear();
        _mouse = MouseButtons.None;
    }

    /// <summary>Presses a key for one frame.</summary>
    public void Tap(Key key)
    {
        Hold(key);
        Step();
        Release(key);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Input.BeginFrame();
            for (var k = Key.None + 1; k < Key.Count; k++) Input.SetKey(k, _held.Contains(k));
            Input.Mouse = _mouse;
            BeforeFrame?.Invoke(Input);
            Loop.RunFrame(FrameSeconds);
            Loop.FrameShown();
        }
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of real (unscaled) time have passed.</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds / FrameSeconds - 1e-9));

    /// <summary>Steps until the condition holds and returns the number of frames stepped; fails the
    /// run with a clear message when it does not hold within <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 10_000, string? what = null)
    {
        for (int i = 0; i <= maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        throw new TimeoutException($"condition {what ?? "(unnamed)"} not met within {maxFrames} frames");
    }
}
