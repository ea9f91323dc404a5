using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace BarrelDeck.Platform;

/// <summary>Opens files the game reads at start-up (pictures, fonts, sounds, manifests) only when they
/// are regular files: a FIFO put in an asset's place would hold the reader forever, a device such as
/// /dev/zero would never end. On Linux and macOS the file is opened without blocking and then asked
/// what it is; on Windows it is opened as usual and refused unless the system calls it a disk file.</summary>
public static class RegularFile
{
    /// <summary>Opens <paramref name="path"/> for reading.</summary>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="IOException">It is not a regular file, or it cannot be opened.</exception>
    public static FileStream OpenRead(string path, int bufferSize = 4096)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!Posix.Available)
        {
            var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize);
            if (!OperatingSystem.IsWindows() || WindowsFiles.IsDiskFile(stream.SafeFileHandle)) return stream;
            stream.Dispose();
            throw new IOException("it is not a regular file");
        }
        int fd = Posix.OpenForReading(path, out int error);
        if (fd < 0)
        {
            if (error is Posix.NoSuchFile or Posix.NotADirectory) throw new FileNotFoundException("not found", path);
            if (error == Posix.PermissionDenied) throw new UnauthorizedAccessException(Marshal.GetPInvokeErrorMessage(error));
            throw new IOException(Marshal.GetPInvokeErrorMessage(error));
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            switch (Posix.KindOf(fd))
            {
                case Posix.FileKind.Directory: throw new IOException("it is a directory");
                case Posix.FileKind.Other: throw new IOException("it is not a regular file");
            }
            return new FileStream(handle, FileAccess.Read, bufferSize);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>The whole of <paramref name="path"/>, refused (as an <see cref="IOException"/>) when
    /// it is not a regular file or longer than <paramref name="limit"/> bytes.</summary>
    public static byte[] ReadAll(string path, long limit = 256L << 20)
    {
        using var s = OpenRead(path, bufferSize: 0);
        long length = s.Length;
        if (length > limit) throw new IOException($"it is larger than {limit} bytes");
        var bytes = new byte[length];
        s.ReadExactly(bytes);
        return bytes;
    }
}
