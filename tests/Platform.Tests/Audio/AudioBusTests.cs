/*
 * Checks the levels a mixer puts out when several voices sound together. Start takes a voice from
 * the mixer, binds a clip to it and starts it; Render then returns the next block of mixed output.
 * Most clips hold one constant level, so an output sample divided by that level gives the gain
 * applied.
 */
namespace BarrelDeck.Platform.Tests;

/// <summary>What the mixer's bus does over the plain sum: the limiter, stacks of one clip, ducking.</summary>
public sealed class AudioBusTests
{
    /// <summary>
    /// Clips and mixer share this rate, so nothing is resampled and one frame is one millisecond.
    /// </summary>
    private const int Rate = 1000;

    private static AudioClip Constant(string name, float level, int length) => new(name, Rate, Enumerable.Repeat(level, length).ToArray());

    private static MixerVoice Start(Mixer mixer, AudioClip clip, bool loop = false, bool ducked = false)
    {
        var v = mixer.Acquire();
        mixer.Bind(v, clip);
        v.Loop = loop;
        v.Ducked = ducked;
        v.Start(0);
        return v;
    }

    private static float[] Render(Mixer mixer, int frames)
    {
        var block = new float[frames];
        mixer.Render(block);
        return block;
    }

    [Fact]
    public void LoudSumsAreHeldUnderTheCeilingAndQuietOnesPassUntouched()
    {
        var mixer = new Mixer(Rate);
        Start(mixer, Constant("a", 0.8f, 1000));
        // The sum is 1.5 for the first 200 frames and 0.8 for the other 800, which leaves the gain
        // time to recover.
        Start(mixer, Constant("b", 0.7f, 200));
        var loud = Render(mixer, 1000);
        Assert.All(loud, x => Assert.InRange(x, 0f, Mixer.Ceiling + 1e-6f));
        Assert.Equal(Mixer.Ceiling, loud[0], 5);
        // Once the second clip is over the gain recovers toward the first clip's own level.
        Assert.True(loud[999] > 0.79f && loud[999] <= 0.8f, $"no recovery: {loud[999]}");

        var quiet = new Mixer(Rate);
        var wave = Enumerable.Range(0, 300).Select(i => 0.4f * MathF.Sin(i * 0.3f)).ToArray();
        var clip = new AudioClip("wave", Rate, wave);
        var v = quiet.Acquire();
        quiet.Bind(v, clip);
        v.Start(0);
        // The comparison is exact, so the limiter must leave a 0.4 peak wholly alone. It reads the
        // clip's stored samples, not the source wave, because storing them rounds to 16 bits.
        Assert.Equal(Enumerable.Range(0, 300).Select(clip.Sample), Render(quiet, 300));
    }

    /// <summary>
    /// Voices started together sum to the square root of their number, held at 2: nine give 2, not
    /// 3. Two voices a block apart add up plainly.
    /// </summary>
    public static TheoryData<int, bool, float> Stacks => new()
    {
        // n voices of one clip; started in the same block or one block apart; the sum relative to one.
        { 1, true, 1f },
        { 2, true, MathF.Sqrt(2) },
        { 4, true, 2f },
        { 9, true, 2f },
        { 2, false, 2f },
    };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void AStackOfOneClipStartedTogetherSoundsAsOneLouderVoice(int voices, bool together, float expected)
    {
        var mixer = new Mixer(Rate);
        // Even doubled, the level is only 0.1, so the limiter does not disturb the ratio.
        var clip = Constant("hit", 0.05f, 1000);
        Start(mixer, clip);
        if (!together) Render(mixer, 10);
        for (int i = 1; i < voices; i++) Start(mixer, clip);
        var block = Render(mixer, 10);
        Assert.Equal(0.05f * expected, block[^1], 4);
    }

    [Fact]
    public void TheBedDucksWhileAOneShotSoundsAndComesBackAfter()
    {
        var mixer = new Mixer(Rate);
        Start(mixer, Constant("sea", 0.1f, 100), loop: true, ducked: true);
        Start(mixer, Constant("run", 0.1f, 100), loop: true);
        Assert.Equal(0.2f, Render(mixer, 20)[^1], 4); // loops do not duck the bed
        Start(mixer, Constant("jump", 0.1f, 500));
        Render(mixer, 100);
        Assert.InRange(mixer.DuckLevel, Mixer.DuckGain, Mixer.DuckGain + 0.03f);
        // The run loop and the jump give 0.1 each; the ducked sea adds the rest. The jump lasts
        // 500 frames and is still sounding here.
        Assert.InRange(Render(mixer, 20)[^1], 0.2f + 0.1f * Mixer.DuckGain, 0.2f + 0.1f * (Mixer.DuckGain + 0.03f));
        // These 2000 frames outlast the jump and leave the bed over 1600 frames to recover.
        for (int i = 0; i < 100; i++) Render(mixer, 20);
        Assert.InRange(mixer.DuckLevel, 0.98f, 1f);
    }
}
