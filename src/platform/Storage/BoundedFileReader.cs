using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace BarrelDeck.Platform;

/// <summary>Reads a small file whole, refusing anything that is not a regular file (a FIFO would
/// stall the reader, a device such as /dev/zero never ends) and never reading past a limit, whatever
/// size the file system reports.</summary>
internal static class BoundedFileReader
{
    /// <summary>The file's bytes, or null when nothing is there.</summary>
    /// <exception cref="PreferenceFileException">It is not a regular file, or it is larger than
    /// <paramref name="limit"/>.</exception>
    /// <exception cref="IOException">It cannot be opened or read.</exception>
    public static byte[]? Read(string path, int limit)
    {
        using var stream = Posix.Available ? OpenNative(path) : OpenManaged(path);
        if (stream == null) return null;
        var buffer = new byte[Math.Min(limit + 1, 64 * 1024)];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > limit) throw new PreferenceFileException($"it is larger than {limit} bytes");
                Array.Resize(ref buffer, Math.Min(buffer.Length * 2, limit + 1));
            }
            int n = stream.Read(buffer, length, buffer.Length - length);
            if (n == 0) break;
            length += n;
        }
        return buffer[..length];
    }

    private static FileStream? OpenNative(string path)
    {
        int fd = Posix.OpenForReading(path, out int error);
        if (fd < 0)
        {
            if (error is Posix.NoSuchFile or Posix.NotADirectory) return null; // nothing there, or no directory to hold it
            if (error == Posix.PermissionDenied) throw new UnauthorizedAccessException(Marshal.GetPInvokeErrorMessage(error));
            throw new IOException(Marshal.GetPInvokeErrorMessage(error));
        }
        var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        try
        {
            switch (Posix.KindOf(fd))
            {
                case Posix.FileKind.Directory: throw new PreferenceFileException("it is a directory");
                case Posix.FileKind.Other: throw new PreferenceFileException("it is not a regular file");
            }
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Windows: the file is opened sharing everything, so a game saving to it meanwhile can
    /// still replace it, and refused unless the system calls it a disk file (not a pipe or a device
    /// that a link led to).</summary>
    private static FileStream? OpenManaged(string path)
    {
        if (Directory.Exists(path)) throw new PreferenceFileException("it is a directory");
        if (!File.Exists(path)) return null;
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        if (!OperatingSystem.IsWindows() || WindowsFiles.IsDiskFile(stream.SafeFileHandle)) return stream;
        stream.Dispose();
        throw new PreferenceFileException("it is not a regular file");
    }
}
