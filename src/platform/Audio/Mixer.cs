namespace BarrelDeck.Platform;

/// <summary>Mixes any number of voices into mono float blocks, resampling each clip to the output
/// rate by its pitch (linear interpolation). Neither <see cref="Render"/> nor <see cref="Advance"/>
/// allocates: voices are kept and reused, and the caller owns the block.</summary>
public sealed class Mixer
{
    private readonly List<MixerVoice> _voices = [];

    public Mixer(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
    }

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
        voice.Paused = false;
        voice.Reserved = false;
    }

    internal void Bind(MixerVoice voice, AudioClip clip) => voice.Bind(clip.Samples, clip.SampleRate, SampleRate);

    /// <summary>Writes the next block of the mix into <paramref name="output"/> (overwriting it) and
    /// moves every sounding voice on. Samples are not clipped here.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Active && !v.Paused) RenderVoice(v, output);
        }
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

    private static void RenderVoice(MixerVoice v, Span<float> output)
    {
        var samples = v.Samples;
        int length = samples.Length;
        long end = v.End, step = v.Step, cursor = v.Cursor;
        float gain = v.RampGain, gainStep = (v.Gain - v.RampGain) / output.Length;
        const float fractionScale = (float)(1.0 / MixerVoice.One);
        for (int i = 0; i < output.Length; i++)
        {
            int index = (int)(cursor >> MixerVoice.FractionBits);
            float frac = (cursor & 0xFFFFFFFFL) * fractionScale;
            float a = samples[index];
            float b = index + 1 < length ? samples[index + 1] : v.Loop ? samples[0] : 0f;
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
