namespace BarrelDeck.Platform;

/// <summary>One sound that started: which clip on which source, how loud and how fast, from where in
/// the clip, and when (game time, real time and frame).</summary>
public readonly record struct PlayedSound(
    string Clip,
    AudioSource Source,
    string SourceName,
    float Volume,
    float Pitch,
    bool Loop,
    double StartPosition,
    double GameTime,
    double RealTime,
    long Frame);
