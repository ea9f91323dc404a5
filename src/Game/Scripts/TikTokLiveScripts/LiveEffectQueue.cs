using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>The live effects promised and not yet produced, each with the game time it is due, at most
/// <see cref="Capacity"/> of them: a stream can send gifts far faster than the field can show them,
/// and what it sends must not grow the game's work or memory without end. An effect that finds the
/// queue full is dropped and counted; the count goes to the log at once for the first drop of a run
/// of them and then at most every <see cref="ReportSeconds"/>. The effects wait in a binary heap
/// ordered by (due, order of adding), made once at its full size: adding or taking one allocates
/// nothing and costs the logarithm of the capacity. Due times are game time, so a pause holds them.</summary>
public sealed class LiveEffectQueue
{
    public const int DefaultCapacity = 1000;

    /// <summary>Seconds of real time between two log lines counting dropped effects.</summary>
    public const double ReportSeconds = 5;

    private struct Entry
    {
        public double Due;
        public long Order;
        public LiveEffect Effect;
    }

    private readonly Scene _scene;
    private Entry[] _heap;
    private long _order;
    private readonly long[] _droppedByKind = new long[ShowEffects.Count];
    private long _unreported;
    private double _lastReport = double.NegativeInfinity;

    public LiveEffectQueue(Scene scene, int capacity = DefaultCapacity)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _scene = scene;
        _heap = new Entry[capacity];
    }

    public int Capacity => _heap.Length;

    /// <summary>Makes room for <paramref name="capacity"/> effects (never fewer than are waiting),
    /// keeping those waiting; a new show may ask for another bound.</summary>
    public void Resize(int capacity)
    {
        capacity = Math.Max(Math.Max(1, capacity), Count);
        if (capacity == _heap.Length) return;
        var heap = new Entry[capacity];
        Array.Copy(_heap, heap, Count);
        _heap = heap;
    }

    /// <summary>Effects waiting.</summary>
    public int Count { get; private set; }

    /// <summary>Effects dropped since the queue was made, because it was full.</summary>
    public long Dropped { get; private set; }

    /// <summary>Adds <paramref name="effect"/>, due <paramref name="delay"/> seconds of game time from
    /// now; false (and counted as dropped) when the queue is full.</summary>
    public bool TryAdd(LiveEffect effect, float delay)
    {
        if (Count == _heap.Length)
        {
            Drop(effect, 1);
            return false;
        }
        var e = new Entry { Due = _scene.Clock.Time + Math.Max(0, delay), Order = _order++, Effect = effect };
        int i = Count++;
        while (i > 0)
        {
            int parent = (i - 1) / 2;
            if (!Earlier(e, _heap[parent])) break;
            _heap[i] = _heap[parent];
            i = parent;
        }
        _heap[i] = e;
        return true;
    }

    /// <summary>Counts <paramref name="count"/> effects as dropped without offering them one by one
    /// (the rest of a series that found the queue full).</summary>
    public void Drop(LiveEffect effect, long count)
    {
        if (count <= 0) return;
        Dropped += count;
        _droppedByKind[(int)effect] += count;
        _unreported += count;
        Report();
    }

    /// <summary>Takes the earliest effect due at the clock's time, if there is one.</summary>
    public bool TryTakeDue(out LiveEffect effect)
    {
        if (Count == 0 || _heap[0].Due > _scene.Clock.Time)
        {
            effect = default;
            return false;
        }
        effect = _heap[0].Effect;
        var last = _heap[--Count];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= Count) break;
            if (child + 1 < Count && Earlier(_heap[child + 1], _heap[child])) child++;
            if (!Earlier(_heap[child], last)) break;
            _heap[i] = _heap[child];
            i = child;
        }
        if (Count > 0) _heap[i] = last;
        return true;
    }

    /// <summary>Writes the drops not yet in the log when the last line is old enough; called every frame.</summary>
    public void Report()
    {
        if (_unreported == 0) return;
        double now = _scene.Clock.UnscaledTime;
        if (now - _lastReport < ReportSeconds) return;
        _lastReport = now;
        var kinds = new System.Text.StringBuilder();
        for (int k = 0; k < _droppedByKind.Length; k++)
            if (_droppedByKind[k] > 0) kinds.Append(kinds.Length > 0 ? ", " : "").Append(_droppedByKind[k]).Append(' ').Append(ShowEffects.NameOf((LiveEffect)k));
        _scene.Log.Warning($"live: {_unreported} effects dropped, the queue of {Capacity} being full ({Dropped} since the start: {kinds})");
        _unreported = 0;
    }

    private static bool Earlier(in Entry a, in Entry b) => a.Due < b.Due || (a.Due == b.Due && a.Order < b.Order);
}
