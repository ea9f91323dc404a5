namespace BarrelDeck.Platform;

/// <summary>An advisory lock on a directory, held while this object lives (and released by the
/// system when the process ends, however it ends), so that of two games on one configuration
/// directory only one writes to it. Where the platform has no such lock, every instance holds it.</summary>
internal sealed class DirectoryLock : IDisposable
{
    public enum Outcome { Held, HeldByAnother, Unavailable }

    private int _fd = -1;

    /// <summary>Takes the lock if it is free; <see cref="Outcome.Unavailable"/> when the directory
    /// cannot be made or opened (the caller tries again later).</summary>
    public Outcome TryTake(string directory)
    {
        if (_fd >= 0 || !Posix.Available) return Outcome.Held;
        try { Directory.CreateDirectory(directory); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Outcome.Unavailable; }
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

    public void Dispose()
    {
        if (_fd < 0) return;
        Posix.Unlock(_fd);
        Posix.Close(_fd);
        _fd = -1;
    }
}
