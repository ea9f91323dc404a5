namespace BarrelDeck.Platform;

/// <summary>Mixes any number of voices into mono float blocks, resampling each clip to the output
/// rate by its pitch (linear interpolation; clips made at the output rate play at pitch 1 untouched).
/// The bus does three things on top of the sum: voices marked <see cref="MixerVoice.Ducked"/> (the
/// ambience bed) are turned down while any one-shot sound plays; a stack of one clip started in the
/// same block sounds as one louder voice rather than adding up in phase; and a peak limiter keeps the
/// output within <see cref="Ceiling"/>, so nothing clips. Neither <see cref="Render"/> nor
/// <see cref="Advance"/> allocates: voices are kept and reused, and the caller owns the block.</summary>
public sealed class Mixer
{
    /// <summary>Peak level the limiter holds the output under (−1 dBFS).</summary>
    public const float Ceiling = 0.89f;

    /// <summary>Gain of the ducked voices while one-shot sounds play (−8 dB).</summary>
    public const float DuckGain = 0.4f;

    private const float DuckAttackSeconds = 0.03f, DuckReleaseSeconds = 0.35f, LimiterReleaseSeconds = 0.12f;

    /// <summary>A stack of one clip started together sounds at most this many times one voice.</summary>
    private const float MaxStackGain = 2f;

    private readonly List<MixerVoice> _voices = [];
    private readonly float _limiterRelease;
    private float _duck = 1;
    private float _limit = 1;
    private long _blocks;

    public Mixer(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        _limiterRelease = 1 - MathF.Exp(-1f / (LimiterReleaseSeconds * sampleRate));
    }

    /// <summary>The gain on ducked voices at the end of the last block (1 when not ducked).</summary>
    public float DuckLevel => _duck;

    /// <summary>The limiter's gain at the end of the last block (1 when it is not holding a peak down).</summary>
    public float LimiterGain => _limit;

    public int SampleRate { get; }

    /// <summary>Voices that are sounding now (not paused).</summary>
    public int SoundingVoices
    {
        get
        {
            int n = 0;
            foreach (var v in _voices) if (v.Active && !v.Paused) n++;
            return n;
        }
    }

    internal MixerVoice Acquire()
    {
        foreach (var v in _voices)
            if (!v.Reserved) { v.Reserved = true; return v; }
        var voice = new MixerVoice { Reserved = true };
        _voices.Add(voice);
        return voice;
    }

    internal void Release(MixerVoice voice)
    {
        voice.Stop();
        voice.DropStream();
        voice.Paused = false;
        voice.Reserved = false;
    }

    internal void Bind(MixerVoice voice, AudioClip clip)
    {
        if (clip.Streamed is { } streamed) voice.Bind(streamed, clip.SampleRate, SampleRate);
        else voice.Bind(clip.Pcm, clip.SampleRate, SampleRate);
        voice.StartBlock = _blocks;
        voice.Share = 1;
    }

    /// <summary>Writes the next block of the mix into <paramref name="output"/> (overwriting it) and
    /// moves every sounding voice on. The output never goes beyond <see cref="Ceiling"/>.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        ShareStacks();
        bool oneShot = false;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Active && !v.Paused && !v.Loop && !v.Ducked && v.Gain > 0.01f) { oneShot = true; break; }
        }
        float target = oneShot ? DuckGain : 1f;
        float seconds = target < _duck ? DuckAttackSeconds : DuckReleaseSeconds;
        float duckFrom = _duck, duckTo = target + (_duck - target) * MathF.Exp(-output.Length / (seconds * SampleRate));
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.Active || v.Paused) continue;
            float busFrom = v.Ducked ? duckFrom : 1f, busTo = v.Ducked ? duckTo : 1f;
            if (v.Stream is { } stream) RenderVoice(v, new StreamedSamples(stream), output, busFrom, busTo);
            else RenderVoice(v, new HeldSamples(v.Samples), output, busFrom, busTo);
        }
        _duck = duckTo;
        Limit(output);
        _blocks++;
    }

    /// <summary>Voices started in this block on the same clip at the same place would add up in phase
    /// (n times one voice); each gets a share so that together they sound √n times one, at most
    /// <see cref="MaxStackGain"/>.</summary>
    private void ShareStacks()
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.StartBlock != _blocks || !v.Active) continue;
            int n = 0;
            for (int j = 0; j < _voices.Count; j++)
                if (SameStart(v, _voices[j])) n++;
            v.Share = n > 1 ? MathF.Min(MathF.Sqrt(n), MaxStackGain) / n : 1;
        }
    }

    private bool SameStart(MixerVoice a, MixerVoice b) =>
        b.Active && b.StartBlock == _blocks && ReferenceEquals(a.Identity, b.Identity) && a.Cursor == b.Cursor && a.Step == b.Step;

    /// <summary>A peak limiter with no look-ahead: the gain drops at once to what keeps a sample under
    /// the ceiling and recovers smoothly; below the ceiling, with the gain recovered, the mix passes
    /// untouched.</summary>
    private void Limit(Span<float> output)
    {
        float g = _limit, release = _limiterRelease;
        for (int i = 0; i < output.Length; i++)
        {
            float x = output[i], a = MathF.Abs(x);
            g += (1 - g) * release;
            if (a * g > Ceiling) g = Ceiling / a;
            output[i] = x * g;
        }
        _limit = g > 0.99999f ? 1 : g;
    }

    /// <summary>Moves every sounding voice on by <paramref name="frames"/> output frames without
    /// producing samples: the same positions and endings as rendering them.</summary>
    public void Advance(long frames)
    {
        if (frames <= 0) return;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.Active || v.Paused) continue;
            long end = v.End;
            long cursor = v.Cursor + v.Step * frames;
            if (cursor < end) v.Cursor = cursor;
            else if (v.Loop && end > 0) v.Cursor = cursor % end;
            else { v.Cursor = end; v.Stop(); }
            v.RampGain = v.Gain;
        }
    }

    /// <summary>Where a voice's samples come from; a struct, so each kind gets its own compiled loop.</summary>
    private interface ISamples
    {
        short this[int index] { get; }
    }

    private readonly struct HeldSamples(short[] samples) : ISamples
    {
        public short this[int index] => samples[index];
    }

    private readonly struct StreamedSamples(PcmStream stream) : ISamples
    {
        public short this[int index] => stream.Sample(index);
    }

    private static void RenderVoice<TSamples>(MixerVoice v, TSamples samples, Span<float> output, float busFrom, float busTo)
        where TSamples : struct, ISamples
    {
        int length = v.Length;
        long end = v.End, step = v.Step, cursor = v.Cursor;
        // The 16-bit samples' full scale is folded into the gain.
        float share = v.Share * (1f / 32768f);
        float gain = v.RampGain * share * busFrom, gainStep = (v.Gain * share * busTo - gain) / output.Length;
        const float fractionScale = (float)(1.0 / MixerVoice.One);
        for (int i = 0; i < output.Length; i++)
        {
            int index = (int)(cursor >> MixerVoice.FractionBits);
            float frac = (cursor & 0xFFFFFFFFL) * fractionScale;
            float a = samples[index];
            float b = index + 1 < length ? samples[index + 1] : v.Loop ? samples[0] : 0;
            output[i] += (a + (b - a) * frac) * gain;
            gain += gainStep;
            cursor += step;
            if (cursor >= end)
            {
                if (!v.Loop) { cursor = end; v.Stop(); break; }
                cursor %= end;
            }
        }
        v.Cursor = cursor;
        v.RampGain = v.Gain;
    }
}
