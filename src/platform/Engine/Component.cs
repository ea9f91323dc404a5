namespace BarrelDeck.Platform;

/// <summary>
/// Base of every behaviour attached to a <see cref="SceneObject"/>.
/// <para>Lifecycle, in the order the engine calls it:</para>
/// <list type="number">
/// <item><see cref="OnCreated"/> — once, when the component exists with its values set: for a scene
///   being built, when the scene finishes loading (after every reference is set); for a component
///   added or copied later, right after adding or copying. Inactive objects are created too.</item>
/// <item><see cref="OnEnabled"/> — whenever the component becomes enabled and its object active in the
///   hierarchy (the first time included); <see cref="OnDisabled"/> when that stops being true.</item>
/// <item><see cref="OnFirstFrame"/> — once, at the start of the first frame (or fixed step) in which the
///   component is enabled and active. A pooled copy that starts inactive runs it on first activation.</item>
/// <item>Per-frame and fixed steps — only for components that implement <see cref="IFrameStep"/> or
///   <see cref="IFixedStep"/>, and only while enabled and active. A component without steps costs
///   nothing per frame.</item>
/// <item>Contact reports (see the physics types), after each fixed physics step.</item>
/// <item><see cref="OnDestroyed"/> — once, when the object or component is destroyed.</item>
/// </list>
/// Objects and components added or removed while a step list is walked join or leave the lists at
/// one point of the frame: after delayed calls and the main-thread queue, before drawing. A fault
/// thrown from any callback is logged with its stack and ends only that callback.
/// </summary>
public abstract class Component
{
    private SceneObject? _owner;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Scene Scene => Owner.Scene;

    public Transform Transform => Owner.Transform;

    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            bool wasLive = IsActiveAndEnabled;
            _enabled = value;
            if (_owner != null && Created) Scene.OnLiveChanged(this, wasLive);
        }
    }

    public bool IsActiveAndEnabled => _enabled && _owner != null && !IsDestroyed && _owner.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }

    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal bool LiveNotified { get; set; }

    internal void Attach(SceneObject owner) => _owner = owner;

    protected internal virtual void OnCreated() { }

    protected internal virtual void OnEnabled() { }

    protected internal virtual void OnDisabled() { }

    protected internal virtual void OnFirstFrame() { }

    protected internal virtual void OnDestroyed() { }

    /// <summary>Called on a fresh copy after its fields were copied and its inner references remapped,
    /// so a component can rebuild state that must not be shared with the original.</summary>
    protected internal virtual void OnCopied(Component original) { }

    internal Component ShallowCopy() => (Component)MemberwiseClone();

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    /// <summary>Runs the named method of this component after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds) => Scene.Scheduler.Invoke(this, methodName, seconds);

    /// <summary>Starts a timed routine owned by this component. Each value it yields is a wait in
    /// seconds of game time (0 waits for the next frame).</summary>
    public RoutineHandle StartRoutine(IEnumerator<float> routine) => Scene.Scheduler.StartRoutine(this, routine);

    public override string ToString() => $"{GetType().Name} on '{_owner?.Name}'";
}

/// <summary>A component with a per-frame step.</summary>
public interface IFrameStep
{
    void OnFrame();
}

/// <summary>A component with a fixed step (before physics, every <see cref="GameClock.FixedDeltaTime"/>).</summary>
public interface IFixedStep
{
    void OnFixedStep();
}

/// <summary>Marks a field that the scene must set. A scene whose loading finds one unset fails at once,
/// naming the object and the field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneRefAttribute : Attribute;
