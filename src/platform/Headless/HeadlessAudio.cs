namespace BarrelDeck.Platform;

/// <summary>The sound backend with no device: plays nothing, keeps time from the scene's clock and
/// records every start (clip, source, volume, pitch, when) for tests to assert on.</summary>
public static class HeadlessAudio
{
    public static AudioEngine Install(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var engine = AudioEngine.Install(scene, new ClockPacedOutput(scene.Clock));
        engine.RecordPlays = true;
        return engine;
    }
}
