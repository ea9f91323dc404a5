namespace BarrelDeck.Platform;

/// <summary>The game's clock. It never reads the wall: the host hands it each frame's real elapsed
/// time (measured on the desktop, fixed in tests). Scaled time drives the game; the fixed step runs
/// from an accumulator whose backlog is capped by <see cref="MaximumDeltaTime"/>, and a frame runs at
/// most <see cref="MaximumFixedSteps"/> fixed steps: game time gives up the rest, so a slow frame makes
/// the game run slower for a moment instead of making the next frame slower still.</summary>
public sealed class GameClock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>The frame rate the game runs at: the window's, and the headless runner's step.</summary>
    public const int DefaultFramesPerSecond = 60;

    private double _fixedTime;

    /// <summary>Seconds of one fixed step.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Longest real frame the clock accepts; a longer stall (a debugger, a dragged window)
    /// is cut to this, so the fixed steps never spiral.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Fixed steps one frame may run (100 ms of simulation at the default step).</summary>
    public int MaximumFixedSteps { get; set; } = 5;

    /// <summary>Global time scale: 1 is normal, 0 pauses (no fixed steps, zero frame time).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    private float _timeScale = 1f;

    private float _frameDelta;

    /// <summary>Scaled elapsed time of this frame; inside a fixed step, <see cref="FixedDeltaTime"/>.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled game time since start, in seconds.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Frames the host has put on the screen so far (<see cref="GameLoop.FrameShown"/>; the
    /// headless runner counts each frame it runs). Work the first picture does not need waits for 1.</summary>
    public long FramesShown { get; private set; }

    internal void CountShown() => FramesShown++;

    public bool InFixedStep { get; internal set; }

    /// <summary>Starts a frame of <paramref name="realElapsed"/> seconds and returns how many fixed
    /// steps are due in it.</summary>
    public int BeginFrame(double realElapsed)
    {
        if (double.IsNaN(realElapsed) || realElapsed < 0) realElapsed = 0;
        float unscaled = (float)Math.Min(realElapsed, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        UnscaledTime += unscaled;
        _frameDelta = unscaled * _timeScale;
        Time += _frameDelta;
        FrameCount++;
        int steps = 0;
        while (_fixedTime + FixedDeltaTime <= Time + 1e-9)
        {
            if (steps >= MaximumFixedSteps)
            {
                // Whole steps beyond the cap leave game time, so no backlog is carried to the next frame.
                double dropped = Math.Floor((Time + 1e-9 - _fixedTime) / FixedDeltaTime) * FixedDeltaTime;
                Time -= dropped;
                _frameDelta = Math.Max(0, _frameDelta - (float)dropped);
                break;
            }
            _fixedTime += FixedDeltaTime;
            steps++;
        }
        return steps;
    }
}
