using BarrelDeck.Platform;

namespace BarrelDeck.PrefsKillProbe;

/// <summary>Runs a scene whose one component writes preferences in every frame, over the file store in
/// the directory given as the first argument. Each line on standard output is the counter of a frame
/// that has completed, so its values are on the disk. It stops by itself after a bounded run.</summary>
internal static class Program
{
    public const int MaxFrames = 20_000;

    private static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: PrefsKillProbe DIRECTORY");
            return 2;
        }
        var log = new Log().AddSink(new ConsoleLogSink(), LogLevel.Info);
        var scene = new Scene("kill probe", new GameClock(), new GameRandom(1), log);
        FilePreferenceStore.Install(scene, args[0]);
        scene.CreateObject("writer").AddComponent<CounterWriter>();
        var loop = new GameLoop(scene);
        for (int i = 0; i < MaxFrames; i++) loop.RunFrame(1.0 / 60);
        return 0;
    }
}

/// <summary>Carries on from the counter the last run left, writes the next one in every frame, and
/// prints the previous frame's counter: that frame has completed once this one runs.</summary>
internal sealed class CounterWriter : Component, IFrameStep
{
    private IPreferenceStore _store = null!;
    private int _next;
    private int _written = -1;

    protected override void OnCreated()
    {
        _store = Scene.RequireService<IPreferenceStore>();
        _next = _store.GetInt(ProbeValues.CounterKey, 0) + 1;
    }

    public void OnFrame()
    {
        if (_written >= 0) Console.WriteLine(_written);
        ProbeValues.Write(_store, _next);
        _written = _next++;
    }
}
