/*
 * Plays haptic requests through RumbleHaptics on a fake motor and checks the record of what the
 * motor was told. Run moves the clock and then the haptics one tick at a time; the motor stamps
 * each change with the clock's unscaled time, and Pulses turns that list into starts, lengths and
 * strengths. Expected timings are read from HapticPattern instead of being written out here.
 */
namespace BarrelDeck.Platform.Tests;

public sealed class HapticsTests
{
    /// <summary>
    /// Time moves in steps of 5 ms, so a measured length can be off by about that much; the checks
    /// allow one tick plus a rounding margin.
    /// </summary>
    private const double Tick = 0.005;

    private sealed class FakeMotor : IRumbleMotor
    {
        public bool IsConnected { get; set; } = true;

        /// <summary>Every change of the motors, with the clock's unscaled time.</summary>
        public List<(double At, float Low, float High)> Changes { get; } = [];

        public Func<double> Now { get; set; } = () => 0;

        public void Set(float lowMotor, float highMotor) => Changes.Add((Now(), lowMotor, highMotor));
    }

    private readonly GameClock _clock = new();
    private readonly MemoryLogSink _lines = new();
    private readonly FakeMotor _motor = new();
    private readonly RumbleHaptics _haptics;

    public HapticsTests()
    {
        _motor.Now = () => _clock.UnscaledTime;
        _haptics = new RumbleHaptics(_motor, _clock, new Log().AddSink(_lines, LogLevel.Debug));
    }

    /// <summary>
    /// The clock goes first so that OnFrameEnd sees the new time and can end a pulse that is due.
    /// </summary>
    private void Run(double seconds)
    {
        for (double t = 0; t < seconds; t += Tick)
        {
            _clock.BeginFrame(Tick);
            _haptics.OnFrameEnd();
        }
    }

    /// <summary>The pulses the motor actually played: (start, length, strongest motor speed).</summary>
    private List<(double Start, double Length, float Peak)> Pulses()
    {
        var pulses = new List<(double, double, float)>();
        for (int i = 0; i < _motor.Changes.Count; i++)
        {
            var c = _motor.Changes[i];
            if (c.Low == 0 && c.High == 0) continue;
            // Reading the next entry relies on the motors being switched off last: a list that
            // ends on a running motor throws here. A running motor followed by another running
            // speed is a replaced pulse and is left out.
            var next = _motor.Changes[i + 1];
            if (next.Low == 0 && next.High == 0) pulses.Add((c.At, next.At - c.At, Math.Max(c.Low, c.High)));
        }
        return pulses;
    }

    [Theory]
    [InlineData(HapticFeedback.Failure, 3)]
    [InlineData(HapticFeedback.Success, 2)]
    [InlineData(HapticFeedback.LightImpact, 1)]
    [InlineData(HapticFeedback.HeavyImpact, 1)]
    public void EachKindPlaysItsPulsesAndEndsWithTheMotorsOff(HapticFeedback kind, int pulses)
    {
        _clock.BeginFrame(Tick);
        _haptics.Play(kind);
        Run(1.0);

        var played = Pulses();
        Assert.Equal(pulses, played.Count);
        var expected = HapticPattern.For(kind);
        for (int i = 0; i < pulses; i++)
        {
            Assert.Equal(expected[i].Duration, played[i].Length, Tick + 1e-6);
            Assert.Equal(expected[i].Start, played[i].Start - played[0].Start, Tick + 1e-6);
        }
        Assert.Equal((0f, 0f), (_motor.Changes[^1].Low, _motor.Changes[^1].High));
        Assert.Contains(_lines.Lines, l => l.Level == LogLevel.Debug && l.Line.Contains($"{kind} requested", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLightImpactIsWeakerAndShorterThanTheHeavyOne()
    {
        var light = HapticPattern.For(HapticFeedback.LightImpact).Single();
        var heavy = HapticPattern.For(HapticFeedback.HeavyImpact).Single();
        Assert.True(Math.Max(light.LowMotor, light.HighMotor) < 0.5f * Math.Max(heavy.LowMotor, heavy.HighMotor));
        Assert.True(light.Duration < heavy.Duration);
    }

    /// <summary>
    /// Without a pad the request is still logged, but the motor gets no call at all, not even one
    /// to switch it off.
    /// </summary>
    [Fact]
    public void NothingPlaysWithoutAGamepad()
    {
        _motor.IsConnected = false;
        _haptics.Play(HapticFeedback.HeavyImpact);
        Run(0.5);
        Assert.Empty(_motor.Changes);
        Assert.Contains(_lines.Lines, l => l.Line.Contains("HeavyImpact requested", StringComparison.Ordinal));
    }

    /// <summary>
    /// Game time stands still here, so the pulse can end only if its length is measured in unscaled
    /// time.
    /// </summary>
    [Fact]
    public void APausedGameStillEndsThePulseItStarted()
    {
        _clock.TimeScale = 0;
        _haptics.Play(HapticFeedback.HeavyImpact);
        Run(0.5);
        Assert.Single(Pulses());
        Assert.Equal((0f, 0f), (_motor.Changes[^1].Low, _motor.Changes[^1].High));
    }

    [Fact]
    public void ANewRequestReplacesTheOnePlaying()
    {
        _haptics.Play(HapticFeedback.Failure);
        Run(0.03);
        _haptics.Play(HapticFeedback.LightImpact);
        Run(1.0);
        var played = Pulses();
        // The failure's first pulse is cut short by the light one, and no failure pulse follows.
        Assert.Equal(HapticPattern.For(HapticFeedback.LightImpact)[0].Duration, played[^1].Length, Tick + 1e-6);
        // The second request comes about 0.03 s in. The light pulse has to be over within 0.1 s of
        // it, and a later change of the motors would break this limit.
        Assert.True(_motor.Changes[^1].At < 0.03 + 0.1);
    }
}
