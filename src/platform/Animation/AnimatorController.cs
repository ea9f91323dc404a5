namespace BarrelDeck.Platform;

public enum ConditionKind
{
    /// <summary>The bool parameter is set.</summary>
    IsTrue,
    /// <summary>The bool parameter is not set (an unknown parameter counts as not set).</summary>
    IsFalse,
    /// <summary>The float parameter is above the threshold.</summary>
    Greater,
    /// <summary>The float parameter is below the threshold.</summary>
    Less,
    /// <summary>The trigger is set; taking the transition clears it.</summary>
    Trigger,
}

/// <summary>One test on a named parameter.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionKind Kind, float Threshold = 0f)
{
    public static AnimatorCondition True(string parameter) => new(parameter, ConditionKind.IsTrue);

    public static AnimatorCondition False(string parameter) => new(parameter, ConditionKind.IsFalse);

    public static AnimatorCondition Greater(string parameter, float threshold) => new(parameter, ConditionKind.Greater, threshold);

    public static AnimatorCondition Less(string parameter, float threshold) => new(parameter, ConditionKind.Less, threshold);

    public static AnimatorCondition Trigger(string parameter) => new(parameter, ConditionKind.Trigger);
}

/// <summary>A state of the machine: the flip-book it shows and any tracks it drives.</summary>
public sealed class AnimatorState(string name, SpriteAnimation? animation, AnimationTrack[] tracks)
{
    public string Name { get; } = name;

    /// <summary>Null leaves the sprite as it is.</summary>
    public SpriteAnimation? Animation { get; } = animation;

    public AnimationTrack[] Tracks { get; } = tracks;

    /// <summary>Seconds of one pass: the longer of the flip-book and the last track key.</summary>
    public float Length { get; } = Math.Max(animation?.Length ?? 0f, tracks.Length == 0 ? 0f : tracks.Max(t => t.Curve.EndTime));
}

/// <summary>A move from one state (or from any state) to another when all its conditions hold and,
/// for <see cref="AtEnd"/>, once the source state has played one full pass.</summary>
public sealed class AnimatorTransition(int from, int to, bool atEnd, AnimatorCondition[] conditions)
{
    /// <summary>Index of the source state; −1 for a transition from any state.</summary>
    public int From { get; } = from;

    public int To { get; } = to;

    public bool AtEnd { get; } = atEnd;

    public AnimatorCondition[] Conditions { get; } = conditions;
}

/// <summary>The states and transitions of an animation state machine, built once (by the scene) and
/// shared by every animator that uses it. The first state added is the entry state. Transitions are
/// tried in this order each frame: those from any state, then those from the current state, each in
/// the order added; the first whose conditions hold is taken, at most one per frame.</summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorTransition> _anyState = [];
    private readonly List<List<AnimatorTransition>> _fromState = [];

    public IReadOnlyList<AnimatorState> States => _states;

    public AnimatorController AddState(string name, SpriteAnimation? animation, params AnimationTrack[] tracks)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (IndexOf(name) >= 0) throw new ArgumentException($"state '{name}' already exists", nameof(name));
        _states.Add(new AnimatorState(name, animation, tracks));
        _fromState.Add([]);
        return this;
    }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> as soon as the conditions hold.</summary>
    public AnimatorController AddTransition(string from, string to, params AnimatorCondition[] when) =>
        Add(Require(from), Require(to), atEnd: false, when);

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> once the source has played one pass
    /// and the conditions (if any) hold.</summary>
    public AnimatorController AddTransitionAtEnd(string from, string to, params AnimatorCondition[] when) =>
        Add(Require(from), Require(to), atEnd: true, when);

    /// <summary>From whatever state is current (except <paramref name="to"/> itself) when the conditions hold.</summary>
    public AnimatorController AddTransitionFromAny(string to, params AnimatorCondition[] when)
    {
        if (when.Length == 0) throw new ArgumentException("a transition from any state needs a condition", nameof(when));
        return Add(-1, Require(to), atEnd: false, when);
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Name == name) return i;
        return -1;
    }

    internal List<AnimatorTransition> AnyStateTransitions => _anyState;

    internal List<AnimatorTransition> TransitionsFrom(int state) => _fromState[state];

    private int Require(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? i : throw new ArgumentException($"no state named '{name}'", nameof(name));
    }

    private AnimatorController Add(int from, int to, bool atEnd, AnimatorCondition[] when)
    {
        var t = new AnimatorTransition(from, to, atEnd, when);
        if (from < 0) _anyState.Add(t); else _fromState[from].Add(t);
        return this;
    }
}
