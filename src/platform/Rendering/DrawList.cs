namespace BarrelDeck.Platform;

/// <summary>Every sprite renderer of a scene, sorted for drawing without allocating.</summary>
public sealed class DrawList
{
    private readonly List<SpriteRenderer> _items = [];
    private int _next;
    private bool _dirty;
    private static readonly Comparison<SpriteRenderer> s_order = static (a, b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.RegistrationIndex.CompareTo(b.RegistrationIndex);
    private readonly Comparer<SpriteRenderer> _comparer = Comparer<SpriteRenderer>.Create(s_order);

    internal void Add(SpriteRenderer r)
    {
        r.RegistrationIndex = _next++;
        _items.Add(r);
        _dirty = true;
    }

    internal void Remove(SpriteRenderer r) => _items.Remove(r);

    /// <summary>The renderers in drawing order (inactive ones included; callers skip them).</summary>
    public IReadOnlyList<SpriteRenderer> Sorted()
    {
        // Orders can change at run time, so the list is kept sorted each frame; an already sorted
        // list sorts in linear time with insertion sort.
        if (_dirty) { _items.Sort(_comparer); _dirty = false; return _items; }
        for (int i = 1; i < _items.Count; i++)
        {
            var x = _items[i];
            int j = i - 1;
            while (j >= 0 && s_order(_items[j], x) > 0) { _items[j + 1] = _items[j]; j--; }
            _items[j + 1] = x;
        }
        return _items;
    }
}
