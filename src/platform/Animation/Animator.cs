namespace BarrelDeck.Platform;

/// <summary>Runs an <see cref="AnimatorController"/> for one object: named bool, float and trigger
/// parameters choose the state, and the state's flip-book sets the sprite of the object's
/// <see cref="SpriteRenderer"/>. Runs on scaled time, so it stands still (no frame advances, no
/// transitions) while the game is paused. Reading a parameter nobody set gives false or 0.</summary>
public sealed class Animator : Component, IFrameStep
{
    public AnimatorController? Controller;

    /// <summary>The renderer whose sprite the states set; null uses the one on this object.</summary>
    public SpriteRenderer? Renderer;

    /// <summary>Multiplies the time the states advance by.</summary>
    public float PlaybackSpeed = 1f;

    /// <summary>Advance on real time instead (keeps moving while paused), for UI animations.</summary>
    public bool UseUnscaledTime;

    private Dictionary<string, bool> _bools = [];
    private Dictionary<string, float> _floats = [];
    private int _state = -1;
    private float _time;

    /// <summary>The current state, or null before the first state is entered.</summary>
    public AnimatorState? CurrentState => Controller is { } c && _state >= 0 ? c.States[_state] : null;

    public string CurrentStateName => CurrentState?.Name ?? "";

    /// <summary>Seconds the current state has run.</summary>
    public float StateTime => _time;

    /// <summary>Index of the flip-book frame shown, −1 when the state has none.</summary>
    public int FrameIndex => CurrentState?.Animation?.FrameAt(_time) ?? -1;

    /// <summary>True once the current state has played one full pass.</summary>
    public bool IsStateFinished => CurrentState is { } s && _time >= s.Length - FinishTolerance;

    // Frame times summed in floats fall a hair short of an exact length.
    private const float FinishTolerance = 1e-5f;

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name) => _bools[name] = true;

    public void ResetTrigger(string name) => _bools[name] = false;

    /// <summary>Enters the named state now, from its first frame.</summary>
    public void Play(string state)
    {
        var c = Controller ?? throw new InvalidOperationException($"{this} has no controller");
        int i = c.IndexOf(state);
        if (i < 0) throw new ArgumentException($"no state named '{state}'", nameof(state));
        Enter(i);
    }

    /// <summary>Plays the current state again from its first frame.</summary>
    public void Replay()
    {
        if (!EnsureState()) return;
        Enter(_state);
    }

    protected internal override void OnCreated()
    {
        Renderer ??= GetComponent<SpriteRenderer>();
        EnsureState();
    }

    protected internal override void OnCopied(Component original)
    {
        var o = (Animator)original;
        _bools = new Dictionary<string, bool>(o._bools);
        _floats = new Dictionary<string, float>(o._floats);
    }

    public void OnFrame()
    {
        if (!EnsureState()) return;
        var clock = Scene.Clock;
        float dt = (UseUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime) * PlaybackSpeed;
        if (dt <= 0) return;
        _time += dt;
        if (!TryTransition()) Apply();
    }

    private bool EnsureState()
    {
        if (Controller is not { } c || c.States.Count == 0) return false;
        if (_state < 0 || _state >= c.States.Count) Enter(0);
        return true;
    }

    private void Enter(int state)
    {
        _state = state;
        _time = 0;
        Apply();
    }

    private bool TryTransition()
    {
        var c = Controller!;
        foreach (var t in c.AnyStateTransitions)
            if (t.To != _state && Take(t)) return true;
        foreach (var t in c.TransitionsFrom(_state))
            if (Take(t)) return true;
        return false;
    }

    private bool Take(AnimatorTransition t)
    {
        if (t.AtEnd && !IsStateFinished) return false;
        foreach (var cond in t.Conditions)
            if (!Holds(cond)) return false;
        foreach (var cond in t.Conditions)
            if (cond.Kind == ConditionKind.Trigger) _bools[cond.Parameter] = false;
        Enter(t.To);
        return true;
    }

    private bool Holds(in AnimatorCondition c) => c.Kind switch
    {
        ConditionKind.IsTrue or ConditionKind.Trigger => GetBool(c.Parameter),
        ConditionKind.IsFalse => !GetBool(c.Parameter),
        ConditionKind.Greater => GetFloat(c.Parameter) > c.Threshold,
        ConditionKind.Less => GetFloat(c.Parameter) < c.Threshold,
        _ => false,
    };

    private void Apply()
    {
        var s = Controller!.States[_state];
        if (s.Animation is { } a && Renderer != null && a.FrameAt(_time) is >= 0 and var frame)
            Renderer.Sprite = a.Frames[frame];
        if (s.Tracks.Length == 0) return;
        var owner = Owner;
        foreach (var track in s.Tracks) track.Apply(owner, track.Curve.Evaluate(_time));
    }
}
