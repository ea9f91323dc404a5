using System.Globalization;

namespace BarrelDeck.Platform;

/// <summary>A small text file the user edits while the game runs (the streamer's show, say): written
/// once with its defaults when it is missing, looked at when asked (the game asks about once a second)
/// and read again when its size or time stamp changed and then held still for one look, so a file
/// caught half-saved is not read. Only a regular file is read, never past <see cref="Limit"/> bytes.
/// A file the caller cannot use is copied aside as <c>NAME.broken-STAMP</c> and left in place for the
/// user to mend.</summary>
public sealed class WatchedFile
{
    public const int DefaultLimit = 256 * 1024;

    private (long Length, DateTime Written)? _seen, _read;

    public WatchedFile(string path, int limit = DefaultLimit)
    {
        ArgumentNullException.ThrowIfNull(path);
        FilePath = path;
        Limit = limit;
    }

    public string FilePath { get; }

    public int Limit { get; }

    /// <summary>Writes <paramref name="contents"/> as the file when there is none; true when it did.</summary>
    /// <exception cref="IOException">The file could not be written.</exception>
    public bool CreateIfMissing(string contents)
    {
        if (Path.Exists(FilePath)) return false;
        if (Path.GetDirectoryName(FilePath) is { Length: > 0 } directory) Directory.CreateDirectory(directory);
        AtomicFile.Replace(FilePath, System.Text.Encoding.UTF8.GetBytes(contents));
        return true;
    }

    /// <summary>Looks at the file: the bytes when it changed since the last read and has held still
    /// since the last look (the first look reads at once), else null. A file that went away is not a
    /// change.</summary>
    /// <exception cref="IOException">It cannot be read, is not a regular file, or is too large.</exception>
    public byte[]? ReadIfChanged()
    {
        var info = new FileInfo(FilePath);
        if (!info.Exists)
        {
            _seen = null;
            return null;
        }
        var stamp = (info.Length, info.LastWriteTimeUtc);
        bool first = _read is null && _seen is null;
        bool still = _seen == stamp;
        _seen = stamp;
        if (_read == stamp || !first && !still) return null;
        _read = stamp;
        try { return BoundedFileReader.Read(FilePath, Limit); }
        catch (PreferenceFileException e) { throw new IOException(e.Message, e); }
    }

    /// <summary>Copies <paramref name="bytes"/> (the file as it was read) beside it; says where, or why
    /// not, as the end of a log line.</summary>
    public string KeepAside(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{FilePath}.broken-{stamp}";
        for (int n = 2; Path.Exists(aside); n++) aside = $"{FilePath}.broken-{stamp}-{n}";
        try
        {
            using (var file = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
                file.Write(bytes);
            return $"a copy is kept at {aside}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"no copy could be kept ({e.Message})";
        }
    }
}
