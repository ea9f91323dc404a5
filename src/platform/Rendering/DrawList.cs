namespace BarrelDeck.Platform;

/// <summary>Everything a scene draws in the world, sorted for drawing without allocating:
/// ascending sorting order, ties in registration order.</summary>
public sealed class DrawList
{
    private readonly List<Entry> _items = [];
    private int _next;
    private bool _dirty;
    private static readonly Comparison<Entry> s_order = static (a, b) =>
        a.Item.SortingOrder != b.Item.SortingOrder ? a.Item.SortingOrder.CompareTo(b.Item.SortingOrder) : a.Index.CompareTo(b.Index);
    private readonly Comparer<Entry> _comparer = Comparer<Entry>.Create(s_order);

    private readonly record struct Entry(IWorldDrawable Item, int Index);

    public void Add(IWorldDrawable item)
    {
        _items.Add(new Entry(item, _next++));
        _dirty = true;
    }

    public void Remove(IWorldDrawable item)
    {
        int i = _items.FindIndex(e => e.Item == item);
        if (i >= 0) _items.RemoveAt(i);
    }

    public int Count => _items.Count;

    /// <summary>Draws every visible item in order.</summary>
    public void Draw(IWorldPainter painter)
    {
        Sort();
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].Item.Visible) _items[i].Item.Draw(painter);
    }

    private void Sort()
    {
        // Orders can change at run time; an almost sorted list sorts in linear time by insertion.
        if (_dirty) { _items.Sort(_comparer); _dirty = false; return; }
        for (int i = 1; i < _items.Count; i++)
        {
            var x = _items[i];
            int j = i - 1;
            while (j >= 0 && s_order(_items[j], x) > 0) { _items[j + 1] = _items[j]; j--; }
            _items[j + 1] = x;
        }
    }
}
