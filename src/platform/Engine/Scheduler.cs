using System.Reflection;

namespace BarrelDeck.Platform;

/// <summary>Delayed calls and timed routines, on scaled game time: both stand still while the time
/// scale is 0, and both belong to an owner and die with it. Due work runs once per frame, after the
/// per-frame steps; work scheduled while due work runs waits at least until the next frame. Delayed
/// calls wait in a binary heap ordered by (due, order of scheduling): scheduling one and running one
/// each cost the logarithm of the calls waiting, so a flood of them never grows with the square.</summary>
public sealed class Scheduler
{
    private readonly Scene _scene;
    private Delayed[] _delayed = new Delayed[64];
    private int _count;
    private readonly List<Routine> _routines = [];
    private readonly Dictionary<(Component, string), Action> _boundCalls = [];
    private static readonly Dictionary<(Type, string), MethodInfo?> s_methods = [];
    private long _sequence;

    internal Scheduler(Scene scene) => _scene = scene;

    private struct Delayed
    {
        public double Due;
        public long Sequence;
        public object Owner;
        public Action? Call;
        public Action<SceneObject>? ObjectCall;
        public string What;
    }

    private sealed class Routine
    {
        public required Component Owner;
        public required IEnumerator<float> Body;
        public double ResumeAt;
        public bool Done;
    }

    /// <summary>Calls the owner's method named <paramref name="methodName"/> (no parameters, any
    /// visibility) after <paramref name="seconds"/> of game time. An unknown name is logged.</summary>
    public void Invoke(Component owner, string methodName, float seconds)
    {
        if (!_boundCalls.TryGetValue((owner, methodName), out var call))
        {
            var method = FindMethod(owner.GetType(), methodName);
            if (method == null)
            {
                _scene.Log.Error($"delayed call: {owner.GetType().Name} has no method '{methodName}'");
                return;
            }
            call = method.CreateDelegate<Action>(owner);
            _boundCalls[(owner, methodName)] = call;
        }
        Insert(new Delayed { Due = _scene.Clock.Time + Math.Max(0, seconds), Owner = owner, Call = call, What = methodName });
    }

    internal void After(float seconds, SceneObject target, Action<SceneObject> call, string what) =>
        Insert(new Delayed { Due = _scene.Clock.Time + Math.Max(0, seconds), Owner = target, ObjectCall = call, What = what });

    /// <summary>Switches <paramref name="target"/> on or off after <paramref name="seconds"/> of game
    /// time, unless it is destroyed first. Allocates nothing.</summary>
    public void SetActiveAfter(SceneObject target, bool active, float seconds) =>
        After(Math.Max(0, seconds), target, active ? s_activate : s_deactivate, "delayed activation");

    private static readonly Action<SceneObject> s_activate = static o => o.SetActive(true);
    private static readonly Action<SceneObject> s_deactivate = static o => o.SetActive(false);

    private static MethodInfo? FindMethod(Type t, string name)
    {
        lock (s_methods)
        {
            if (s_methods.TryGetValue((t, name), out var m)) return m;
            for (var k = t; k != null && m == null; k = k.BaseType)
                m = k.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            return s_methods[(t, name)] = m;
        }
    }

    private void Insert(Delayed d)
    {
        d.Sequence = _sequence++;
        if (_count == _delayed.Length) Array.Resize(ref _delayed, _count * 2);
        int i = _count++;
        while (i > 0)
        {
            int parent = (i - 1) / 2;
            if (!Earlier(d, _delayed[parent])) break;
            _delayed[i] = _delayed[parent];
            i = parent;
        }
        _delayed[i] = d;
    }

    private static bool Earlier(in Delayed a, in Delayed b) => a.Due < b.Due || (a.Due == b.Due && a.Sequence < b.Sequence);

    /// <summary>Takes the earliest call off the heap.</summary>
    private Delayed TakeFirst()
    {
        var first = _delayed[0];
        var last = _delayed[--_count];
        _delayed[_count] = default;
        if (_count > 0) SiftDown(0, last);
        return first;
    }

    private void SiftDown(int i, Delayed d)
    {
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _count) break;
            if (child + 1 < _count && Earlier(_delayed[child + 1], _delayed[child])) child++;
            if (!Earlier(_delayed[child], d)) break;
            _delayed[i] = _delayed[child];
            i = child;
        }
        _delayed[i] = d;
    }

    public RoutineHandle StartRoutine(Component owner, IEnumerator<float> body)
    {
        var r = new Routine { Owner = owner, Body = body, ResumeAt = _scene.Clock.Time };
        if (owner.IsActiveAndEnabled) Advance(r);
        else r.Done = true;
        if (!r.Done) _routines.Add(r);
        return new RoutineHandle(r);
    }

    public void StopRoutine(RoutineHandle handle)
    {
        if (handle.Value is Routine r) r.Done = true;
    }

    public int PendingCalls => _count;

    internal void StopRoutinesOf(Component owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.Done = true;
    }

    internal void ForgetOwner(Component owner)
    {
        StopRoutinesOf(owner);
        int kept = 0;
        for (int i = 0; i < _count; i++)
            if (_delayed[i].Owner != owner) _delayed[kept++] = _delayed[i];
        if (kept < _count)
        {
            Array.Clear(_delayed, kept, _count - kept);
            _count = kept;
            for (int i = _count / 2 - 1; i >= 0; i--) SiftDown(i, _delayed[i]);
        }
        foreach (var key in _boundCalls.Keys)
            if (key.Item1 == owner) _boundCalls.Remove(key);
    }

    /// <summary>Runs the delayed calls and routines that are due at the clock's current time.</summary>
    internal void RunDue()
    {
        double now = _scene.Clock.Time;
        long cutoff = _sequence;
        // A call scheduled with no delay while these run is due now too, but it sorts after them all.
        while (_count > 0 && _delayed[0].Due <= now && _delayed[0].Sequence < cutoff)
        {
            var d = TakeFirst();
            try
            {
                if (d.Call != null && d.Owner is Component c && !c.IsDestroyed) d.Call();
                else if (d.ObjectCall != null && d.Owner is SceneObject o && !o.IsDestroyed) d.ObjectCall(o);
            }
            catch (Exception e) { _scene.LogFault(d.Owner, d.What, e); }
        }

        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.Done || r.ResumeAt > now) continue;
            if (r.Owner.IsDestroyed || !r.Owner.IsActiveAndEnabled) { r.Done = true; continue; }
            Advance(r);
        }
        _routines.RemoveAll(static r => r.Done);
    }

    private void Advance(Routine r)
    {
        try
        {
            if (!r.Body.MoveNext()) { r.Done = true; return; }
            float wait = r.Body.Current;
            // A wait of 0 resumes in the next frame, even while paused (each pass advances a routine once).
            r.ResumeAt = _scene.Clock.Time + (wait > 0 ? wait : 0);
        }
        catch (Exception e)
        {
            r.Done = true;
            _scene.LogFault(r.Owner, "timed routine", e);
        }
    }
}

/// <summary>Identifies a running routine so it can be stopped.</summary>
public readonly struct RoutineHandle
{
    internal RoutineHandle(object value) => Value = value;

    internal object? Value { get; }
}
