namespace BarrelDeck.Platform;

/// <summary>One playing sound inside the <see cref="Mixer"/>. Its read position is a 32.32
/// fixed-point index into the clip's samples, so advancing by n frames in one go lands exactly where
/// n single steps would.</summary>
internal sealed class MixerVoice
{
    internal const int FractionBits = 32;
    internal const double One = 1L << FractionBits;

    private short[] _samples = [];
    private PcmStream? _stream;
    private int _length;
    private int _clipRate = 1;
    private int _outputRate = 1;
    private float _pitch = 1;

    public bool Active { get; internal set; }

    public bool Paused { get; set; }

    public bool Loop { get; set; }

    /// <summary>Target gain; the mixer ramps to it over one block so a change never clicks.</summary>
    public float Gain { get; set; } = 1;

    internal float RampGain { get; set; }

    internal long Cursor { get; set; }

    internal long Step { get; private set; }

    internal long End => (long)_length << FractionBits;

    /// <summary>The held samples; empty for a streamed clip.</summary>
    internal short[] Samples => _samples;

    /// <summary>The streamed clip's ring, or null for a held clip.</summary>
    internal PcmStream? Stream => _stream;

    internal int Length => _length;

    /// <summary>What the voice plays (its samples or its stream), to find voices that play the same.</summary>
    internal object? Identity => _stream != null ? _stream.Pcm : _samples;

    internal bool Reserved { get; set; }

    /// <summary>Turned down by the mixer while effects sound (the ambience bed).</summary>
    public bool Ducked { get; set; }

    /// <summary>The mixer's block count when the voice was last started, to find starts of one clip
    /// in the same block.</summary>
    internal long StartBlock { get; set; } = -1;

    /// <summary>This voice's share of a stack of the same clip started together (1 alone).</summary>
    internal float Share { get; set; } = 1;

    public float Pitch
    {
        get => _pitch;
        set { _pitch = value; UpdateStep(); }
    }

    /// <summary>Position in seconds of the clip's own time.</summary>
    public double Position
    {
        get => Cursor / One / _clipRate;
        set => Cursor = Math.Clamp((long)(value * _clipRate * One), 0, End);
    }

    internal void Bind(short[] samples, int clipRate, int outputRate)
    {
        DropStream();
        _samples = samples;
        _length = samples.Length;
        BindRates(clipRate, outputRate);
    }

    internal void Bind(StreamedPcm pcm, int clipRate, int outputRate)
    {
        if (_stream?.Pcm != pcm) DropStream();
        _stream ??= new PcmStream(pcm);
        _stream.Rewind();
        _samples = [];
        _length = pcm.Length;
        BindRates(clipRate, outputRate);
    }

    /// <summary>Reads a streamed clip's blocks at <paramref name="position"/> seconds now, before the
    /// voice starts or seeks there; nothing for a held clip.</summary>
    internal void Prime(double position) =>
        _stream?.Prime((int)Math.Clamp(position * _clipRate, 0, Math.Max(0, _length - 1)));

    internal void DropStream()
    {
        _stream?.Close();
        _stream = null;
    }

    private void BindRates(int clipRate, int outputRate)
    {
        _clipRate = clipRate;
        _outputRate = outputRate;
        Cursor = 0;
        UpdateStep();
    }

    public void Start(double position)
    {
        Position = position;
        RampGain = Gain;
        Active = Cursor < End || (Loop && End > 0);
        if (Loop && End > 0) Cursor %= End;
    }

    public void Stop() => Active = false;

    private void UpdateStep() => Step = (long)((double)_clipRate / _outputRate * _pitch * One);
}
