using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace BarrelDeck.Platform.Tests.Live;

/// <summary>The rehearsal relay as its own process, as a streamer runs it, so a test can kill it or
/// send it a signal. Everything it prints is kept in <see cref="Output"/>.</summary>
internal sealed partial class RelayProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _output = [];
    private readonly TaskCompletionSource<int> _port = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private RelayProcess(string arguments, string? workingDirectory)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "BarrelDeck.LiveRelay.dll");
        // A run started in the background by a script without job control inherits SIGINT ignored, and
        // the relay would keep ignoring it; on Linux the relay gets the signal's default back first.
        var start = OperatingSystem.IsLinux()
            ? new ProcessStartInfo("env", $"--default-signal=INT dotnet \"{dll}\" {arguments}")
            : new ProcessStartInfo("dotnet", $"\"{dll}\" {arguments}");
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.RedirectStandardInput = true;
        start.UseShellExecute = false;
        start.WorkingDirectory = workingDirectory ?? AppContext.BaseDirectory;
        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, e) => Seen(e.Data);
        _process.ErrorDataReceived += (_, e) => Seen(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        _process.EnableRaisingEvents = true;
        _process.Exited += (_, _) => _port.TrySetException(new InvalidOperationException("the relay exited: " + string.Join(" | ", Output)));
    }

    public int Port => _port.Task.Result;

    public string[] Output
    {
        get { lock (_output) return [.. _output]; }
    }

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    public StreamWriter Input => _process.StandardInput;

    /// <summary>Starts the relay and waits (up to 30 s: the machine may be busy) until it listens.</summary>
    public static RelayProcess Start(string arguments, string? workingDirectory = null)
    {
        var relay = new RelayProcess(arguments, workingDirectory);
        if (!relay._port.Task.Wait(TimeSpan.FromSeconds(30)))
        {
            relay.Dispose();
            throw new TimeoutException("the relay did not start listening: " + string.Join(" | ", relay.Output));
        }
        return relay;
    }

    public void Kill() => _process.Kill();

    /// <summary>Sends a signal to the relay's own process, as a terminal or a service manager does.</summary>
    public void Signal(PosixSignal signal) => Assert.Equal(0, kill(_process.Id, signal == PosixSignal.SIGTERM ? 15 : 2));

    public bool WaitForExit(TimeSpan timeout) => _process.WaitForExit(timeout);

    /// <summary>Waits until the relay has printed a line holding <paramref name="fragment"/>.</summary>
    public void WaitForOutput(string fragment, TimeSpan timeout)
    {
        if (!SpinWait.SpinUntil(() => Array.Exists(Output, l => l.Contains(fragment, StringComparison.Ordinal)), timeout))
            Assert.Fail($"the relay never printed \"{fragment}\": {string.Join(" | ", Output)}");
    }

    private void Seen(string? line)
    {
        if (line is null) return;
        lock (_output) _output.Add(line);
        if (ListeningLine().Match(line) is { Success: true } m) _port.TrySetResult(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        _process.WaitForExit(5000);
        _process.Dispose();
    }

    [GeneratedRegex(@"listening on ws://127\.0\.0\.1:(\d+)/")]
    private static partial Regex ListeningLine();

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
