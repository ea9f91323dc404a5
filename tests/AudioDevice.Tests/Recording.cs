using BarrelDeck.Platform;

namespace BarrelDeck.AudioDevice.Tests;

/// <summary>What a recording of the device's output holds: where sound is, and at what pitch.</summary>
internal sealed class Recording
{
    private const double Window = 0.005;
    private const float SoundingRms = 0.02f;

    private readonly float[] _samples;
    private readonly int _rate;
    private readonly bool[] _sounding;

    public Recording(string path)
    {
        var (pcm, rate) = WavReader.Read(File.ReadAllBytes(path));
        (_samples, _rate) = (Array.ConvertAll(pcm, s => s / 32768f), rate);
        int size = (int)(_rate * Window);
        _sounding = new bool[_samples.Length / size];
        for (int w = 0; w < _sounding.Length; w++)
        {
            double sum = 0;
            for (int i = w * size; i < (w + 1) * size; i++) sum += _samples[i] * _samples[i];
            _sounding[w] = Math.Sqrt(sum / size) > SoundingRms;
        }
    }

    public double Duration => _samples.Length / (double)_rate;

    /// <summary>The loudest sample, full scale 1.</summary>
    public float Peak => _samples.Length == 0 ? 0 : _samples.Max(MathF.Abs);

    /// <summary>The first stretch of sound that begins at or after <paramref name="from"/> seconds,
    /// as (start, end) in seconds; null when there is none.</summary>
    public (double Start, double End)? SoundAfter(double from)
    {
        int w = Math.Max(0, (int)Math.Ceiling(from / Window));
        while (w < _sounding.Length && _sounding[w]) w++;
        while (w < _sounding.Length && !_sounding[w]) w++;
        if (w >= _sounding.Length) return null;
        int end = w;
        while (end < _sounding.Length && _sounding[end]) end++;
        return (w * Window, end * Window);
    }

    /// <summary>True when no window between the two times holds sound.</summary>
    public bool SilentBetween(double from, double to)
    {
        for (int w = (int)Math.Ceiling(from / Window); w < Math.Min(_sounding.Length, to / Window); w++)
            if (_sounding[w]) return false;
        return true;
    }

    /// <summary>The frequency of the sound between two times, from its upward zero crossings.</summary>
    public double FrequencyBetween(double from, double to)
    {
        int a = (int)(from * _rate), b = (int)(to * _rate), crossings = 0, first = -1, last = -1;
        for (int i = a + 1; i < b; i++)
        {
            if (_samples[i - 1] < 0 && _samples[i] >= 0)
            {
                if (first < 0) first = i;
                last = i;
                crossings++;
            }
        }
        return crossings < 2 ? 0 : (crossings - 1) * (double)_rate / (last - first);
    }
}
