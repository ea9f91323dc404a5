using BarrelDeck.Platform;

namespace BarrelDeck.PrefsKillProbe;

/// <summary>Runs a scene whose one component writes preferences in every frame, over the file store in
/// the directory given as the first argument. It prints "start N" with the first counter it writes,
/// then each counter the store reports saved whole. It stops by itself after a bounded run.</summary>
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

/// <summary>Carries on from the counter the last run left and writes the next one in every frame. It
/// notes which of the store's saves carries each counter and prints a counter once its save is done.</summary>
internal sealed class CounterWriter : Component, IFrameStep
{
    private readonly Queue<(long Save, int Counter)> _unsaved = new();
    private FilePreferenceStore _store = null!;
    private int _next;

    protected override void OnCreated()
    {
        _store = (FilePreferenceStore)Scene.RequireService<IPreferenceStore>();
        _next = _store.GetInt(ProbeValues.CounterKey, 0) + 1;
        Console.WriteLine($"start {_next}");
    }

    public void OnFrame()
    {
        int saved = -1;
        while (_unsaved.Count > 0 && _unsaved.Peek().Save <= _store.CompletedSave) saved = _unsaved.Dequeue().Counter;
        if (saved >= 0) Console.WriteLine(saved);
        ProbeValues.Write(_store, _next);
        // This frame's end hands the store's next save over.
        _unsaved.Enqueue((_store.SubmittedSaves + 1, _next++));
    }
}
