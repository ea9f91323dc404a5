namespace BarrelDeck.Platform;

/// <summary>One voice's way through a <see cref="StreamedPcm"/>: a small ring of blocks read from the
/// file ahead of where the voice plays, in the order it will play them (back to the start after the
/// end, for a loop). The mixing thread only reads the ring and says which block it is in; the blocks
/// are read by <see cref="MusicReadAhead"/>'s thread, or by the game thread for a start or a seek
/// (<see cref="Prime"/>), so the sound thread never waits for the disk. A block not read in time
/// plays as silence rather than holding the mix up.</summary>
internal sealed class PcmStream
{
    internal const int Slots = 16;

    /// <summary>Blocks read ahead of the one playing; the slots left over keep the one just behind.</summary>
    private const int Ahead = Slots - 2;

    private const int Shift = 12;

    private const int NoBlock = -2;

    private readonly StreamedPcm _pcm;
    private readonly short[][] _slots = new short[Slots][];
    private readonly int[] _tags = new int[Slots];
    private readonly Lock _fileGate = new();
    private readonly int[] _wanted = new int[Ahead + 2];
    private FileStream? _file;
    private bool _broken;
    private volatile bool _closed;
    private volatile int _playing;

    // The mixing thread's own.
    private int _woken = NoBlock;
    private int _lastSlot;

    internal PcmStream(StreamedPcm pcm)
    {
        System.Diagnostics.Debug.Assert(1 << Shift == StreamedPcm.BlockSamples);
        _pcm = pcm;
        for (int i = 0; i < Slots; i++)
        {
            _slots[i] = new short[StreamedPcm.BlockSamples];
            _tags[i] = -1;
        }
        MusicReadAhead.Add(this);
    }

    internal StreamedPcm Pcm => _pcm;

    internal bool Closed => _closed;

    /// <summary>Forgets where the mixer was, for a new start; called under the mix lock.</summary>
    internal void Rewind() => _woken = NoBlock;

    /// <summary>Sample <paramref name="index"/> (0 ≤ index &lt; length), or silence for one not read
    /// yet. The mixing thread's call.</summary>
    internal short Sample(int index)
    {
        var head = _pcm.Head;
        int block = index >> Shift;
        // Interpolating across a block's end reads both blocks in turn: only a step on wakes the reader.
        if (block != _woken && block != _woken - 1)
        {
            _woken = block;
            _playing = block;
            MusicReadAhead.Wake();
        }
        if (index < head.Length) return head[index];
        int slot = _lastSlot;
        if (Volatile.Read(ref _tags[slot]) != block)
        {
            slot = Find(block);
            if (slot < 0) return 0;
            _lastSlot = slot;
        }
        short value = _slots[slot][index & (StreamedPcm.BlockSamples - 1)];
        // A slot refilled while it was read (a seek back over it) gives silence, not a mix of two blocks.
        return Volatile.Read(ref _tags[slot]) == block ? value : (short)0;
    }

    /// <summary>True once the blocks from the one playing to <paramref name="blocks"/> on are read (or
    /// the file has broken and nothing more will be): a renderer that waits for it hears the clip as
    /// held.</summary>
    internal bool IsReadAhead(int blocks)
    {
        lock (_fileGate)
        {
            if (_broken) return true;
            for (int i = 0, b = _playing; i < blocks; i++, b = b + 1 < _pcm.BlockCount ? b + 1 : 0)
                if (b >= StreamedPcm.HeadBlocks && Find(b) < 0) return false;
            return true;
        }
    }

    private int Find(int block)
    {
        for (int i = 0; i < Slots; i++)
            if (Volatile.Read(ref _tags[i]) == block) return i;
        return -1;
    }

    /// <summary>Reads the first blocks from sample <paramref name="index"/> on, now, on the calling
    /// thread (the game's, before it starts or seeks the voice), so the new place sounds at once.</summary>
    internal void Prime(int index)
    {
        int was = _playing;
        _playing = Math.Clamp(index, 0, _pcm.Length - 1) >> Shift;
        FillAhead(2, was);
        MusicReadAhead.Wake();
    }

    /// <summary>Reads what is missing of the next blocks from the one playing on. The read-ahead
    /// thread's call (and <see cref="Prime"/>'s).</summary>
    internal void FillAhead(int blocks = Ahead, int alsoKeep = -1)
    {
        lock (_fileGate)
        {
            if (_closed || _broken) return;
            int playing = _playing, count = _pcm.BlockCount, wanted = 0;
            // The one behind stays: the mixer may still be finishing it.
            _wanted[wanted++] = playing > 0 ? playing - 1 : count - 1;
            // A seek keeps the block it leaves: the mixer plays on in it until the seek is applied.
            if (alsoKeep >= 0) _wanted[wanted++] = alsoKeep;
            int firstAhead = wanted;
            for (int i = 0, b = playing; i < blocks; i++, b = b + 1 < count ? b + 1 : 0)
                _wanted[wanted++] = b;
            var keep = _wanted.AsSpan(0, wanted);
            for (int i = firstAhead; i < keep.Length; i++)
            {
                int block = keep[i];
                if (block < StreamedPcm.HeadBlocks || Find(block) >= 0) continue;
                if (!Read(block, FreeSlot(keep))) return;
            }
        }
    }

    private int FreeSlot(ReadOnlySpan<int> keep)
    {
        for (int i = 0; i < Slots; i++)
            if (_tags[i] < 0) return i;
        for (int i = 0; i < Slots; i++)
            if (!keep.Contains(_tags[i])) return i;
        throw new InvalidOperationException("no free slot");
    }

    private bool Read(int block, int slot)
    {
        try
        {
            _file ??= RegularFile.OpenRead(_pcm.Path, bufferSize: 1);
            Interlocked.Exchange(ref _tags[slot], -1);
            int first = block << Shift;
            int n = Math.Min(StreamedPcm.BlockSamples, _pcm.Length - first);
            StreamedPcm.ReadSamples(_file, _pcm.DataOffset, first, _slots[slot].AsSpan(0, n));
            Volatile.Write(ref _tags[slot], block);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _broken = true;
            _pcm.ReportFailure(e);
            return false;
        }
    }

    /// <summary>The voice is done with it: the read-ahead thread closes the file and lets it go.
    /// Never waits, so it may be called under the mix lock.</summary>
    internal void Close() => _closed = true;

    /// <summary>The read-ahead thread's last call on a closed stream.</summary>
    internal void Release()
    {
        lock (_fileGate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
