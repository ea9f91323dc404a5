namespace BarrelDeck.Platform;

/// <summary>A 16-bit mono WAV file that is read as it plays instead of held: where its samples are,
/// how many, and its first <see cref="HeadSamples"/> held for good, so a start from the beginning and
/// every loop back to it sound at once. Each voice playing it reads the rest through a
/// <see cref="PcmStream"/> of its own.</summary>
internal sealed class StreamedPcm
{
    /// <summary>Samples per block read from the file (85 ms at 48 kHz).</summary>
    internal const int BlockSamples = 4096;

    internal const int HeadBlocks = 2;

    private int _failed;

    internal StreamedPcm(string name, string path, long dataOffset, int length, short[] head, Log log)
    {
        Name = name;
        Path = path;
        DataOffset = dataOffset;
        Length = length;
        Head = head;
        Log = log;
    }

    internal string Name { get; }

    internal string Path { get; }

    internal long DataOffset { get; }

    internal int Length { get; }

    internal short[] Head { get; }

    internal Log Log { get; }

    internal static int HeadSamples => HeadBlocks * BlockSamples;

    internal int BlockCount => (Length + BlockSamples - 1) / BlockSamples;

    /// <summary>Opens the file at its samples and reads the head. Throws what opening or reading throws
    /// (<see cref="IOException"/>, <see cref="InvalidDataException"/> and the like).</summary>
    internal static StreamedPcm? Open(string name, string path, Log log, out (short[] Samples, int Rate) held)
    {
        using var file = RegularFile.OpenRead(path, bufferSize: 1);
        var layout = WavReader.ReadLayout(file);
        if (!layout.IsPcm16Mono || layout.Frames <= HeadSamples)
        {
            // Short files and ones that need converting are held as any effect is.
            file.Position = 0;
            held = WavReader.Read(file);
            return null;
        }
        var head = new short[HeadSamples];
        ReadSamples(file, layout.DataOffset, 0, head);
        held = ([], layout.SampleRate);
        return new StreamedPcm(name, path, layout.DataOffset, layout.Frames, head, log);
    }

    /// <summary>Reads <paramref name="into"/>.Length samples from sample <paramref name="first"/> on;
    /// a file that ends sooner than its header said throws.</summary>
    internal static void ReadSamples(FileStream file, long dataOffset, int first, Span<short> into)
    {
        file.Position = dataOffset + 2L * first;
        var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(into);
        if (file.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false) < bytes.Length)
            throw new EndOfStreamException($"the file ends before sample {first + into.Length}");
        if (!BitConverter.IsLittleEndian) System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(into, into);
    }

    /// <summary>One warning for the clip, however many voices find its file broken.</summary>
    internal void ReportFailure(Exception e)
    {
        if (Interlocked.Exchange(ref _failed, 1) == 0)
            Log.Warning($"sound '{Name}' ({Path}): {e.Message}; it plays as silence from there");
    }

    internal bool Failed => Volatile.Read(ref _failed) != 0;
}
