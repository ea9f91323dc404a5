using System.Runtime.InteropServices;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Asks the system to run the calling thread ahead of ordinary work, as sound threads are:
/// on a machine whose every core is busy a thread that wakes every 10 ms for a moment's mixing
/// otherwise waits its turn behind the busy ones, longer than the sound queued ahead lasts. On Linux
/// the thread's nice value is lowered (granted where the user may, as with rtkit's or root's limits);
/// elsewhere, or where it is refused, the thread runs as it was, and that is said once.</summary>
internal static class ThreadUrgency
{
    /// <summary>The nice value asked for: well ahead of ordinary work, short of the real-time classes.</summary>
    public const int SoundNice = -11;

    private const int PriorityOfProcess = 0;

    /// <summary>True when the calling thread now runs at <paramref name="nice"/>.</summary>
    public static bool TryRaise(int nice, Log log, string what)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // On Linux a thread is a process to setpriority: its id names it alone.
            if (SetPriority(PriorityOfProcess, GetThreadId(), nice) == 0)
            {
                log.Debug($"{what}: runs at nice {nice}");
                return true;
            }
            log.Debug($"{what}: runs at the ordinary priority ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Debug($"{what}: runs at the ordinary priority ({e.Message})");
        }
        return false;
    }

    [DllImport("libc", EntryPoint = "setpriority", SetLastError = true)]
    private static extern int SetPriority(int which, int who, int prio);

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetThreadId();
}
