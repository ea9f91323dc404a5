namespace BarrelDeck.Platform;

/// <summary>The last few thousand message ids of one connection, so a message the relay sends twice
/// is counted once. Bounded: the oldest id is forgotten as a new one comes. Receive loop only.</summary>
internal sealed class MessageIds(int capacity)
{
    private readonly HashSet<ulong> _known = new(capacity);
    private readonly ulong[] _order = new ulong[Math.Max(1, capacity)];
    private int _next;

    /// <summary>Remembers <paramref name="id"/>; false when it was already known.</summary>
    public bool Add(ulong id)
    {
        if (!_known.Add(id)) return false;
        if (_known.Count > _order.Length) _known.Remove(_order[_next]);
        _order[_next] = id;
        _next = (_next + 1) % _order.Length;
        return true;
    }

    public void Clear()
    {
        _known.Clear();
        _next = 0;
    }
}
