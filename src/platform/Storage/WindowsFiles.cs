using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace BarrelDeck.Platform;

/// <summary>The one Windows call the file store needs that .NET does not offer.</summary>
internal static class WindowsFiles
{
    private const uint DiskFile = 1;

    /// <summary>True when the open handle is a file on a disk, not a pipe or a character device.</summary>
    public static bool IsDiskFile(SafeFileHandle handle) => GetFileType(handle) == DiskFile;

    [DllImport("kernel32", SetLastError = true)]
    private static extern uint GetFileType(SafeFileHandle handle);
}
