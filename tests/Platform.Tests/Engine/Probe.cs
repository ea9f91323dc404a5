namespace BarrelDeck.Platform.Tests.Engine;

/// <summary>A shared record of callbacks; not a plain list, so copies keep sharing it.</summary>
internal sealed class Journal : List<string>;

/// <summary>A component that records its callbacks into a shared journal.</summary>
internal sealed class Probe : Component, IFrameStep, IFixedStep
{
    public Journal Journal = null!;
    public string Label = "";
    public Action<Probe>? OnFrameAction;

    protected internal override void OnCreated() => Journal.Add($"{Label}:created");
    protected internal override void OnEnabled() => Journal.Add($"{Label}:enabled");
    protected internal override void OnDisabled() => Journal.Add($"{Label}:disabled");
    protected internal override void OnFirstFrame() => Journal.Add($"{Label}:first");
    protected internal override void OnDestroyed() => Journal.Add($"{Label}:destroyed");
    public void OnFixedStep() => Journal.Add($"{Label}:fixed");

    public void OnFrame()
    {
        Journal.Add($"{Label}:frame");
        OnFrameAction?.Invoke(this);
    }

    public void Ping() => Journal.Add($"{Label}:ping@{Scene.Clock.Time:0.00}");

    public IEnumerator<float> Waits(float seconds)
    {
        Journal.Add($"{Label}:routine-start");
        yield return seconds;
        Journal.Add($"{Label}:routine-end@{Scene.Clock.Time:0.00}");
    }
}

/// <summary>A component without steps: it must never be walked per frame.</summary>
internal sealed class Holder : Component
{
    public SceneObject? Target;
    public Holder? Peer;
    public List<SceneObject> Items = [];
    public List<int> Counts = [];
    public int Value;
}
