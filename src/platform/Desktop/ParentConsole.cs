using System.Runtime.InteropServices;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Output for whoever started the program from a terminal. The Windows build is a window
/// program, so that double-clicking it opens no console beside the game: it has no standard output
/// of its own unless one was handed to it, and then writes to the console it was started from.</summary>
public static class ParentConsole
{
    private const int StandardOutput = -11;
    private const int ParentProcess = -1;

    public static void WriteLine(string line)
    {
        if (OperatingSystem.IsWindows())
        {
            nint handle = GetStdHandle(StandardOutput);
            if (handle == 0 || handle == -1) AttachConsole(ParentProcess);
        }
        Console.WriteLine(line);
    }

    [DllImport("kernel32", SetLastError = true)]
    private static extern nint GetStdHandle(int which);

    [DllImport("kernel32", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);
}
