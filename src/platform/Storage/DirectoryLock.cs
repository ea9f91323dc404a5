namespace BarrelDeck.Platform;

/// <summary>A lock on a directory, held while this object lives (and released by the system when the
/// process ends, however it ends), so that of two games on one configuration directory only one
/// writes to it. On Linux and macOS it is an advisory lock on the directory itself; on Windows it is
/// <see cref="LockFileName"/> inside it, held open with no sharing allowed.</summary>
internal sealed class DirectoryLock : IDisposable
{
    public enum Outcome { Held, HeldByAnother, Unavailable }

    public const string LockFileName = "preferences.lock";

    // What Windows answers when another process holds the file open without sharing.
    private const int SharingViolation = 32;
    private const int LockViolation = 33;

    private int _fd = -1;
    private FileStream? _file;

    /// <summary>Takes the lock if it is free; <see cref="Outcome.Unavailable"/> when the directory
    /// cannot be made or opened (the caller tries again later).</summary>
    public Outcome TryTake(string directory)
    {
        if (_fd >= 0 || _file != null) return Outcome.Held;
        try { Directory.CreateDirectory(directory); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Outcome.Unavailable; }
        if (OperatingSystem.IsWindows()) return TakeLockFile(directory);
        if (!Posix.Available) return Outcome.Held;
        int fd = Posix.OpenForReading(directory, out _);
        if (fd < 0) return Posix.Available ? Outcome.Unavailable : Outcome.Held;
        int error = Posix.TryLock(fd);
        if (error == 0)
        {
            _fd = fd;
            return Outcome.Held;
        }
        Posix.Close(fd);
        return error == Posix.WouldBlock ? Outcome.HeldByAnother : Outcome.Unavailable;
    }

    private Outcome TakeLockFile(string directory)
    {
        try
        {
            _file = new FileStream(Path.Combine(directory, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            return Outcome.Held;
        }
        catch (IOException e) when ((e.HResult & 0xFFFF) is SharingViolation or LockViolation)
        {
            return Outcome.HeldByAnother;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Outcome.Unavailable;
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
        if (_fd < 0) return;
        Posix.Unlock(_fd);
        Posix.Close(_fd);
        _fd = -1;
    }
}
