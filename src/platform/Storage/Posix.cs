using System.Runtime.InteropServices;

namespace BarrelDeck.Platform;

/// <summary>The few C library calls the file store needs that .NET does not offer: opening without
/// blocking (a FIFO must not stall start-up), asking what kind of file a descriptor is, advisory
/// locks and syncing a directory. Linux and macOS; on Windows <see cref="Available"/> is false and
/// callers use the managed path.</summary>
internal static class Posix
{
    public static bool Available { get; private set; } = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    private static readonly bool s_macOS = OperatingSystem.IsMacOS();

    // The same values on every Linux architecture .NET runs on, and on both macOS ones.
    private const int ReadOnly = 0;
    private static readonly int s_noControllingTerminal = s_macOS ? 0x20000 : 0x100;
    private static readonly int s_nonBlocking = s_macOS ? 0x4 : 0x800;
    private static readonly int s_closeOnExec = s_macOS ? 0x1000000 : 0x80000;
    private const int EmptyPath = 0x1000;
    private const uint WantType = 0x1;
    private const int FileTypeMask = 0xF000;
    private const int RegularFileType = 0x8000;
    private const int DirectoryType = 0x4000;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int LockRelease = 8;
    public const int NoSuchFile = 2;
    public const int PermissionDenied = 13;
    public const int Interrupted = 4;
    public static readonly int WouldBlock = s_macOS ? 35 : 11;
    public const int NotADirectory = 20;

    public enum FileKind { Regular, Directory, Other }

    /// <summary>Opens for reading without waiting for a writer (FIFOs) and without taking a terminal;
    /// returns the descriptor, or -1 with <paramref name="error"/> set.</summary>
    public static int OpenForReading(string path, out int error)
    {
        int fd = Guarded(() => OpenNative(Terminated(path), ReadOnly | s_nonBlocking | s_noControllingTerminal | s_closeOnExec));
        error = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd;
    }

    /// <summary>What the open descriptor is, or null when that cannot be told.</summary>
    public static FileKind? KindOf(int fd)
    {
        // Linux: struct statx, the same on every architecture, its mode at 28. macOS: struct stat with
        // 64-bit inodes (the only one on arm64, fstat$INODE64 on x64), its mode at 4.
        var buffer = new byte[256];
        int result = !s_macOS ? Guarded(() => StatxNative(fd, s_emptyPath, EmptyPath, WantType, buffer))
            : RuntimeInformation.OSArchitecture == Architecture.X64 ? Guarded(() => FstatMacX64(fd, buffer))
            : Guarded(() => FstatMac(fd, buffer));
        if (result != 0) return null;
        int type = BitConverter.ToUInt16(buffer, s_macOS ? 4 : 28) & FileTypeMask;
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

    [DllImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static extern int FstatMac(int fd, byte[] buffer);

    [DllImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
    private static extern int FstatMacX64(int fd, byte[] buffer);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int FlockNative(int fd, int operation);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FsyncNative(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int CloseNative(int fd);
}
