namespace BarrelDeck.Platform;

/// <summary>A first-in first-out buffer that grows to the largest backlog seen and then reuses its
/// slots, so a steady flood allocates nothing. Guarded by one lock; writers are the receive loops,
/// the reader is the main thread.</summary>
internal sealed class NotificationRing<T>
{
    private readonly Lock _lock = new();
    private T[] _items = new T[256];
    private int _head, _count;

    public int Count
    {
        get { lock (_lock) return _count; }
    }

    public void Enqueue(in T item)
    {
        lock (_lock)
        {
            if (_count == _items.Length) Grow();
            _items[(_head + _count) % _items.Length] = item;
            _count++;
        }
    }

    public bool TryDequeue(out T item)
    {
        lock (_lock)
        {
            if (_count == 0) { item = default!; return false; }
            item = _items[_head];
            _items[_head] = default!;
            _head = (_head + 1) % _items.Length;
            _count--;
            return true;
        }
    }

    private void Grow()
    {
        var bigger = new T[_items.Length * 2];
        for (int i = 0; i < _count; i++) bigger[i] = _items[(_head + i) % _items.Length];
        _items = bigger;
        _head = 0;
    }
}
