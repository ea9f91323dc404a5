using System.Runtime.InteropServices;

namespace BarrelDeck.Platform;

/// <summary>The few C library calls the file store needs that .NET does not offer: opening without
/// blocking (a FIFO must not stall start-up), asking what kind of file a descriptor is, advisory
/// locks and syncing a directory. Linux only; elsewhere <see cref="Available"/> is false and callers
/// use the managed path.</summary>
internal static class Posix
{
    public static bool Available { get; private set; } = OperatingSystem.IsLinux();

    // The same values on every Linux architecture .NET runs on.
    private const int ReadOnly = 0;
    private const int NoControllingTerminal = 0x100;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int EmptyPath = 0x1000;
    private const uint WantType = 0x1;
    private const int FileTypeMask = 0xF000;
    private const int RegularFileType = 0x8000;
    private const int DirectoryType = 0x4000;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int LockRelease = 8;
    public const int NoSuchFile = 2;
    public const int Interrupted = 4;
    public const int WouldBlock = 11;
    public const int NotADirectory = 20;

    public enum FileKind { Regular, Directory, Other }

    /// <summary>Opens for reading without waiting for a writer (FIFOs) and without taking a terminal;
    /// returns the descriptor, or -1 with <paramref name="error"/> set.</summary>
    public static int OpenForReading(string path, out int error)
    {
        int fd = Guarded(() => OpenNative(Terminated(path), ReadOnly | NonBlocking | NoControllingTerminal | CloseOnExec));
        error = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd;
    }

    /// <summary>What the open descriptor is, or null when that cannot be told.</summary>
    public static FileKind? KindOf(int fd)
    {
        var buffer = new byte[256]; // struct statx, whose layout is the same on every architecture
        if (Guarded(() => StatxNative(fd, s_emptyPath, EmptyPath, WantType, buffer)) != 0) return null;
        int type = BitConverter.ToUInt16(buffer, 28) & FileTypeMask;
        return type == RegularFileType ? FileKind.Regular : type == DirectoryType ? FileKind.Directory : FileKind.Other;
    }

    /// <summary>Takes an exclusive advisory lock without waiting: 0, or the error (<see cref="WouldBlock"/>
    /// while another open file holds it). The lock goes with the descriptor, and with the process.</summary>
    public static int TryLock(int fd)
    {
        while (true)
        {
            if (Guarded(() => FlockNative(fd, LockExclusive | LockNonBlocking)) == 0) return 0;
            int error = Marshal.GetLastPInvokeError();
            if (error != Interrupted) return error;
        }
    }

    public static void Unlock(int fd) => Guarded(() => FlockNative(fd, LockRelease));

    public static void Sync(int fd) => Guarded(() => FsyncNative(fd));

    public static void Close(int fd) => Guarded(() => CloseNative(fd));

    /// <summary>A C library without one of these calls turns the native path off for the process.</summary>
    private static int Guarded(Func<int> call)
    {
        if (!Available) return -1;
        try { return call(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Available = false;
            return -1;
        }
    }

    private static readonly byte[] s_emptyPath = [0];

    private static byte[] Terminated(string path) => System.Text.Encoding.UTF8.GetBytes(path + "\0");

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenNative(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatxNative(int dirfd, byte[] path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int FlockNative(int fd, int operation);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FsyncNative(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int CloseNative(int fd);
}
