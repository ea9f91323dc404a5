using System.Runtime.InteropServices;

namespace BarrelDeck.Platform;

/// <summary>Replaces a file so that a process killed at any instant leaves either the old file or the
/// new one: the bytes go to a temporary file beside it, which is synced to the disk and then renamed
/// over the old one; the directory is synced after the rename so the new name survives a power cut.</summary>
public static class AtomicFile
{
    public const string TemporarySuffix = ".tmp";

    public static void Replace(string path, ReadOnlySpan<byte> contents)
    {
        string directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        string temporary = path + TemporarySuffix;
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            file.Write(contents);
            file.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
        SyncDirectory(directory);
    }

    private static bool s_canSyncDirectories = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    /// <summary>Best effort: the rename has happened either way, this only makes it durable sooner.</summary>
    private static void SyncDirectory(string directory)
    {
        if (!s_canSyncDirectories) return;
        const int ReadOnly = 0;
        try
        {
            int fd = Open(System.Text.Encoding.UTF8.GetBytes(directory + "\0"), ReadOnly);
            if (fd < 0) return;
            _ = Fsync(fd);
            _ = Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_canSyncDirectories = false;
        }
    }

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
