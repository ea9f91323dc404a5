/*
 * Checks the mixer's arithmetic by rendering short blocks and comparing them with samples worked
 * out by hand. Most tests use a ramp clip, where sample i has the value i/1000, so each output
 * value tells which clip position it was read from. Voice sets up and starts a voice, Render pulls
 * the next block, and successive calls on one mixer continue from where the last block ended. The
 * last two tests compare skipping frames with rendering them, and check that neither allocates.
 */
namespace BarrelDeck.Platform.Tests;

public sealed class AudioMixerTests
{
    /// <summary>
    /// Binds the clip and sets pitch, loop and gain before Start, so they hold from the first
    /// sample: the tests expect full gain at once, not a ramp up to it. The start position is in
    /// seconds, so 0.002 in a 1000 Hz clip is sample 2.
    /// </summary>
    private static MixerVoice Voice(Mixer mixer, AudioClip clip, float pitch = 1, bool loop = false, float gain = 1, double from = 0)
    {
        var v = mixer.Acquire();
        mixer.Bind(v, clip);
        v.Pitch = pitch;
        v.Loop = loop;
        v.Gain = gain;
        v.Start(from);
        return v;
    }

    private static float[] Render(Mixer mixer, int frames)
    {
        var block = new float[frames];
        mixer.Render(block);
        return block;
    }

    // Clips hold 16-bit samples: a value is within half a step (1/65536) of the one it was made from.
    private static void AssertClose(float[] expected, float[] actual) =>
        Assert.Equal(expected, actual, (a, b) => Math.Abs(a - b) < 1.6e-5f);

    [Fact]
    public void PitchAndRatePickTheSamplesTheResamplingImplies()
    {
        var ramp = AudioFixtures.Ramp("ramp", 1000, 100);

        var same = new Mixer(1000);
        Voice(same, ramp);
        AssertClose([0f, .001f, .002f, .003f], Render(same, 4));

        var faster = new Mixer(1000);
        Voice(faster, ramp, pitch: 2);
        AssertClose([0f, .002f, .004f, .006f], Render(faster, 4));

        // Twice the output rate: every other output sample lies halfway between two clip samples.
        var upsampled = new Mixer(2000);
        // Each output frame moves 1000/2000 × 0.5 = 0.25 clip samples, so the five outputs read
        // positions 0, 0.25, 0.5, 0.75 and 1, and the ones between samples are interpolated
        // linearly.
        Voice(upsampled, ramp, pitch: 0.5f);
        AssertClose([0f, .00025f, .0005f, .00075f, .001f], Render(upsampled, 5));
    }

    [Fact]
    public void AVoiceStartsFromItsPositionEndsAtTheClipEndOrWrapsWhenLooping()
    {
        var clip = AudioFixtures.Ramp("ramp", 1000, 4);

        var once = new Mixer(1000);
        var v = Voice(once, clip, from: 0.002);
        AssertClose([.002f, .003f, 0f, 0f], Render(once, 4));
        Assert.False(v.Active);

        var looped = new Mixer(1000);
        var l = Voice(looped, clip, loop: true, from: 0.002);
        AssertClose([.002f, .003f, 0f, .001f, .002f, .003f, 0f], Render(looped, 7));
        Assert.True(l.Active);
        // The seven frames read samples 2, 3, 0, 1, 2, 3, 0, so the next one due is sample 1, at
        // 0.001 s.
        Assert.Equal(0.001, l.Position, 9);
    }

    [Fact]
    public void VoicesAddUpAndPausedVoicesHoldTheirPlace()
    {
        var mixer = new Mixer(1000);
        Voice(mixer, AudioFixtures.Tone("a", 1, rate: 1000), gain: 0.5f);
        var b = Voice(mixer, AudioFixtures.Ramp("b", 1000, 10));
        AssertClose([.25f, .251f], Render(mixer, 2));

        // Two frames of the ramp have been heard, so the paused voice waits at sample 2. After the
        // pause the sum is 0.25 + 0.002, not 0.25 + 0.004.
        b.Paused = true;
        AssertClose([.25f, .25f], Render(mixer, 2));
        b.Paused = false;
        AssertClose([.252f], Render(mixer, 1));
    }

    [Fact]
    public void AVolumeChangeIsRampedOverOneBlock()
    {
        var mixer = new Mixer(1000);
        var v = Voice(mixer, AudioFixtures.Tone("a", 1, rate: 1000), gain: 1);
        Render(mixer, 4);
        // The voice has already rendered at gain 1, so the change is spread over the next block.
        // Its four frames use gains 1, 0.75, 0.5 and 0.25 on a level of 0.5, and 0 is reached only
        // as the following block begins.
        v.Gain = 0;
        var block = Render(mixer, 4);
        AssertClose([.5f, .375f, .25f, .125f], block);
        AssertClose([0f, 0f], Render(mixer, 2));
    }

    /// <summary>
    /// At pitch 1 a frame moves 22050/48000 ≈ 0.459 clip samples, and the start at 0.01 s is sample
    /// 220.5 of 1000. A voice that doesn't loop therefore ends after about 1697 frames: 500 frames
    /// leave it playing and 2000 run past the end. The looping rows cover one wrap, about fifteen
    /// wraps and none.
    /// </summary>
    public static TheoryData<float, bool, long> Spans => new()
    {
        { 1f, false, 500 }, { 1f, false, 2000 }, { 0.37f, false, 1999 }, { 2.5f, false, 777 },
        { 1f, true, 2345 }, { 3.3f, true, 10_001 }, { 0.05f, true, 123 },
    };

    [Theory]
    [MemberData(nameof(Spans))]
    public void AdvancingLandsWhereRenderingTheSameFramesDoes(float pitch, bool loop, long frames)
    {
        var clip = AudioFixtures.Ramp("ramp", 22050, 1000);
        var rendered = new Mixer(48000);
        var skipped = new Mixer(48000);
        var r = Voice(rendered, clip, pitch, loop, from: 0.01);
        var s = Voice(skipped, clip, pitch, loop, from: 0.01);

        // None of the frame counts is a multiple of 97, so the last block is a short one, and the
        // rendered voice gets there in many steps where the other takes one.
        var block = new float[97];
        for (long left = frames; left > 0; left -= block.Length)
            rendered.Render(block.AsSpan(0, (int)Math.Min(block.Length, left)));
        skipped.Advance(frames);

        Assert.Equal(r.Active, s.Active);
        // The cursors are compared without a tolerance, so any drift between the two ways of
        // moving fails.
        Assert.Equal(r.Cursor, s.Cursor);
    }

    [Fact]
    public void RenderingAndAdvancingAllocateNothingPerBlock()
    {
        var mixer = new Mixer(48000);
        var clip = AudioFixtures.Ramp("ramp", 22050, 22050);
        for (int i = 0; i < 12; i++) Voice(mixer, clip, pitch: 0.5f + i * 0.1f, loop: i % 2 == 0);
        var block = new float[960];
        mixer.Render(block);

        long least = Allocations.LeastOf(5, () =>
        {
            for (int i = 0; i < 2000; i++)
            {
                mixer.Render(block);
                mixer.Advance(960);
            }
        });
        Assert.Equal(0, least);
        // The even-numbered voices loop, which makes six that cannot end. Without this check, a
        // mixer that had fallen silent would pass the allocation test with no work done.
        Assert.True(mixer.SoundingVoices >= 6);
    }
}
