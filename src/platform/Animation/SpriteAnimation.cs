namespace BarrelDeck.Platform;

/// <summary>A flip-book of atlas sprites. A looping animation starts over after its last frame; one
/// that does not loop holds its last frame.</summary>
public sealed class SpriteAnimation
{
    public SpriteAnimation(string[] frames, float framesPerSecond = 10f, bool loop = true)
    {
        ArgumentNullException.ThrowIfNull(frames);
        if (framesPerSecond <= 0 || float.IsNaN(framesPerSecond))
            throw new ArgumentOutOfRangeException(nameof(framesPerSecond), "frames per second must be positive");
        Frames = frames;
        FramesPerSecond = framesPerSecond;
        Loop = loop;
    }

    /// <summary>A still picture: one frame, held.</summary>
    public static SpriteAnimation Still(string sprite) => new([sprite], 1f, loop: false);

    public string[] Frames { get; }

    public float FramesPerSecond { get; }

    public bool Loop { get; }

    /// <summary>Seconds of one pass through the frames.</summary>
    public float Length => Frames.Length / FramesPerSecond;

    /// <summary>The frame shown <paramref name="seconds"/> after the animation started.</summary>
    public int FrameAt(float seconds)
    {
        int n = Frames.Length;
        if (n == 0) return -1;
        // A small tolerance keeps frame boundaries reached by summed frame times on the later frame.
        int i = (int)MathF.Floor(seconds * FramesPerSecond + 1e-4f);
        if (i < 0) return 0;
        return Loop ? i % n : Math.Min(i, n - 1);
    }
}

/// <summary>A value an animation state drives over its own time (seconds since the state began),
/// for what a sprite flip-book cannot show: a label's pop, a fade. <paramref name="Apply"/> writes the
/// curve's value onto the animated object.</summary>
public sealed record AnimationTrack(Curve Curve, Action<SceneObject, float> Apply);
