namespace BarrelDeck.Platform.Desktop;

/// <summary>How many times each quad digest occurs in a frame: an open-addressing table cleared and
/// refilled every frame, grown (never shrunk) when a frame has more quads than it has room for.</summary>
internal sealed class DigestCounts
{
    private ulong[] _keys = new ulong[2048];
    private int[] _counts = new int[2048];

    /// <summary>Counts the quads of <paramref name="list"/> from <paramref name="start"/> on, working
    /// out their digests on the way (see <see cref="QuadList.ComputeDigests"/>).</summary>
    public void Fill(QuadList list, int start)
    {
        list.ComputeDigests(start);
        int need = (list.Count - start) * 2;
        if (need > _keys.Length)
        {
            int size = _keys.Length;
            while (size < need) size *= 2;
            _keys = new ulong[size];
            _counts = new int[size];
        }
        else
        {
            Array.Clear(_counts);
        }
        for (int q = start; q < list.Count; q++)
        {
            int slot = Find(list.Digest(q));
            _counts[slot]++;
        }
    }

    public int Count(ulong digest) => _counts[Find(digest)];

    private int Find(ulong key)
    {
        int mask = _keys.Length - 1;
        int slot = (int)(key & (uint)mask);
        while (_counts[slot] != 0 && _keys[slot] != key) slot = (slot + 1) & mask;
        _keys[slot] = key;
        return slot;
    }
}
