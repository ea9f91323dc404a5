using System.Diagnostics;

namespace BarrelDeck.Platform.Tests;

/// <summary>A real process saving preferences in every frame (the kill probe, run to its end) against
/// what a user's system can refuse it: a file it may not read, a disk that takes no more bytes.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StorageProcessTests : IDisposable
{
    private readonly StorageFixture _f = new();

    public void Dispose() => _f.Dispose();

    private const string Saved = """{ "version": 1, "values": { "barrelRecord": { "type": "int", "value": 4321 } } }""";

    [Fact]
    public void AFileThisUserMayNotReadIsLeftAsItIsTheGameRunsOnDefaultsAndSaysSo()
    {
        Directory.CreateDirectory(_f.ConfigDirectory);
        File.WriteAllText(_f.FilePath, Saved);
        // Readable by its owner alone, in a directory anyone may write to: only the game's restraint
        // keeps the file from being moved aside or replaced.
        File.SetUnixFileMode(_f.FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.SetUnixFileMode(_f.ConfigDirectory, (UnixFileMode)0x1FF);
        bool root = Environment.UserName == "root";
        if (!root) File.SetUnixFileMode(_f.FilePath, UnixFileMode.None);

        // Root reads any file: the probe then runs as nobody, who may not.
        var (exit, output) = RunProbe(root ? ["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups"] : []);

        Assert.True(exit == 0, output);
        Assert.Contains("start 1", output, StringComparison.Ordinal);
        Assert.Contains("cannot be read (Permission denied); started from the defaults, and nothing is saved this run", output, StringComparison.Ordinal);
        if (!root) File.SetUnixFileMode(_f.FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(Saved, File.ReadAllText(_f.FilePath));
        Assert.Equal([_f.FilePath], Directory.GetFileSystemEntries(_f.ConfigDirectory));
    }

    [Fact]
    public void SavesTheDiskRefusesLeaveNoTemporaryFileAndTheLastValuesStay()
    {
        Directory.CreateDirectory(_f.ConfigDirectory);
        File.WriteAllText(_f.FilePath, Saved);

        // No file may grow past 0 bytes (as a full disk refuses the first byte); the signal that
        // limit sends is ignored, so the write fails instead.
        var (exit, output) = RunProbe(["bash", "-c", "ulimit -f 0; trap '' XFSZ; exec \"$@\"", "probe"]);

        Assert.True(exit == 0, output);
        Assert.Contains("cannot save", output, StringComparison.Ordinal);
        Assert.Equal(Saved, File.ReadAllText(_f.FilePath));
        Assert.Equal([_f.FilePath], Directory.GetFileSystemEntries(_f.ConfigDirectory));
    }

    /// <summary>Runs the probe to its end, its command put after <paramref name="wrapper"/>; the exit
    /// code and everything it printed.</summary>
    private (int Exit, string Output) RunProbe(string[] wrapper)
    {
        string dotnet = Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self
            : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        string[] command = [.. wrapper, dotnet, Path.Combine(AppContext.BaseDirectory, "PrefsKillProbe.dll"), _f.ConfigDirectory];
        var start = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command[1..]) start.ArgumentList.Add(a);
        start.Environment["HOME"] = _f.Root;
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        // The runtime maps its code through a file of its own unless told not to: a limit on file
        // sizes would stop it starting.
        start.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the probe did not finish in two minutes");
        }
        return (p.ExitCode, output.Result + errors.Result);
    }
}
