using System.Collections.Concurrent;
using System.Diagnostics;

namespace BarrelDeck.Platform.Tests;

/// <summary>Two games started one after the other on one preferences directory, each a process of its
/// own, as a player who opens the game twice has: natively, and as the Windows build under Wine, whose
/// store takes the Windows path (a lock file held open unshared, a file opened sharing everything).
/// Both read the same file before either saves; the first scores higher, the second lower and closes
/// last. Without a one-saver rule the second's save overwrites the first's record.</summary>
public sealed class TwoGamesTests : IDisposable
{
    private readonly StorageFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void TwoGamesOnOneFolderKeepTheHigherRecord() => KeepTheHigherRecord(new NativeProbe());

    [WineFact]
    public void TwoWindowsGamesOnOneFolderKeepTheHigherRecord()
    {
        using var wine = WineProbe.Publish(_f.Root);
        KeepTheHigherRecord(wine);
    }

    /// <summary>The size cap on the Windows path: an oversized file is moved aside unread and the
    /// game starts from the defaults, then saves a file of its own.</summary>
    [WineFact]
    public void WindowsGameMovesAnOversizedFileAside()
    {
        using var wine = WineProbe.Publish(_f.Root);
        Directory.CreateDirectory(_f.ConfigDirectory);
        File.WriteAllText(_f.FilePath, "{ \"version\": 1, \"values\": {}, \"pad\": \"" + new string('x', PreferenceFile.MaxBytes) + "\" }");
        using (var game = new ProbeProcess(wine.Start(_f.ConfigDirectory)))
        {
            Assert.Equal("open saves=yes record=0", game.WaitFor("open "));
            Assert.Contains(game.Lines, l => l.StartsWith("[warning] preferences:", StringComparison.Ordinal)
                && l.Contains($"it is larger than {PreferenceFile.MaxBytes} bytes") && l.Contains("moved it to"));
            Assert.Equal("record 7", game.Ask("record 7"));
            Assert.Equal("closed", game.Ask("quit"));
        }
        var aside = Assert.Single(Directory.GetFiles(_f.ConfigDirectory, FilePreferenceStore.FileName + ".broken-*"));
        Assert.True(new FileInfo(aside).Length > PreferenceFile.MaxBytes);
        using var store = _f.Open();
        Assert.Equal(7, store.GetInt("barrelRecord"));
    }

    private void KeepTheHigherRecord(IProbeLauncher launcher)
    {
        using var first = new ProbeProcess(launcher.Start(_f.ConfigDirectory));
        Assert.Equal("open saves=yes record=0", first.WaitFor("open "));
        using var second = new ProbeProcess(launcher.Start(_f.ConfigDirectory));
        Assert.Equal("open saves=no record=0", second.WaitFor("open "));
        Assert.Contains(second.Lines, l => l.StartsWith("[warning] preferences: another Barrel Deck is using", StringComparison.Ordinal)
            && l.EndsWith("this one reads the settings but will not save them", StringComparison.Ordinal));

        Assert.Equal("record 50", first.Ask("record 50"));
        Assert.Equal("record 10", second.Ask("record 10"));
        Assert.Equal("closed", first.Ask("quit"));
        Assert.Equal("closed", second.Ask("quit"));
        Assert.DoesNotContain(first.Lines.Concat(second.Lines), l => l.StartsWith("[warning]", StringComparison.Ordinal) && !l.Contains("another Barrel Deck"));

        using (var store = _f.Open()) Assert.Equal(50, store.GetInt("barrelRecord"));
        // With both closed, the next game is the one that saves.
        using var next = new ProbeProcess(launcher.Start(_f.ConfigDirectory));
        Assert.Equal("open saves=yes record=50", next.WaitFor("open "));
        Assert.Equal("closed", next.Ask("quit"));
    }

    private interface IProbeLauncher
    {
        ProcessStartInfo Start(string directory);
    }

    private sealed class NativeProbe : IProbeLauncher
    {
        public ProcessStartInfo Start(string directory)
        {
            var start = new ProcessStartInfo(DotnetHost());
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TwoGamesProbe.dll"));
            start.ArgumentList.Add(directory);
            return start;
        }

        private static string DotnetHost()
        {
            if (Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
            return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        }
    }

    /// <summary>The probe published as a self-contained Windows program, run by Wine in a prefix of its
    /// own (made on the first start), the directory given as Wine names it (Z: is the Unix root).</summary>
    private sealed class WineProbe : IProbeLauncher, IDisposable
    {
        private readonly string _exe;
        private readonly string _prefix;

        private WineProbe(string exe, string prefix)
        {
            _exe = exe;
            _prefix = prefix;
        }

        public static WineProbe Publish(string root)
        {
            string output = Path.Combine(root, "win-x64");
            string project = Path.Combine(RepositoryRoot(), "tests", "TwoGamesProbe", "TwoGamesProbe.csproj");
            // Its own artifacts folder, so this build touches nothing the rest of the suite built.
            Run("dotnet", "publish", project, "-c", "Release", "-r", "win-x64", "--self-contained", "-nologo", "-v", "q",
                "--artifacts-path", Path.Combine(root, "artifacts"), "-o", output);
            return new WineProbe(Path.Combine(output, "TwoGamesProbe.exe"), Path.Combine(root, "wine"));
        }

        public ProcessStartInfo Start(string directory)
        {
            var start = new ProcessStartInfo("wine");
            start.ArgumentList.Add(_exe);
            start.ArgumentList.Add("Z:" + Path.GetFullPath(directory).Replace('/', '\\'));
            start.Environment["WINEPREFIX"] = _prefix;
            start.Environment["WINEDEBUG"] = "-all";
            start.Environment["WINEDLLOVERRIDES"] = "mshtml="; // no browser engine to offer to install
            start.Environment.Remove("DISPLAY");
            return start;
        }

        /// <summary>Ends the prefix's Wine server, which outlives the programs it ran.</summary>
        public void Dispose()
        {
            var stop = new ProcessStartInfo("wineserver", ["-k"]) { UseShellExecute = false };
            stop.Environment["WINEPREFIX"] = _prefix;
            using var p = Process.Start(stop)!;
            p.WaitForExit();
        }

        private static string RepositoryRoot()
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "BarrelDeck.slnx"))) return dir.FullName;
            throw new InvalidOperationException("the repository holding the tests was not found");
        }

        private static void Run(string program, params string[] args)
        {
            var start = new ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = Process.Start(start)!;
            var errors = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)} failed:\n{output}{errors.Result}");
        }
    }

    /// <summary>A started probe: its output lines as they come, and a command sent for an answer.</summary>
    private sealed class ProbeProcess : IDisposable
    {
        /// <summary>Generous: the first start under Wine on a loaded machine sets its prefix up.</summary>
        private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

        private readonly Process _process;
        private readonly BlockingCollection<string> _incoming = new();
        private readonly ConcurrentQueue<string> _errors = new();

        public ProbeProcess(ProcessStartInfo start)
        {
            start.RedirectStandardInput = true;
            start.RedirectStandardOutput = true;
            start.RedirectStandardError = true;
            start.UseShellExecute = false;
            _process = Process.Start(start)!;
            _process.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) _incoming.CompleteAdding();
                else _incoming.Add(e.Data);
            };
            _process.ErrorDataReceived += (_, e) => { if (e.Data != null) _errors.Enqueue(e.Data); };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public List<string> Lines { get; } = [];

        /// <summary>The next line that starts with <paramref name="prefix"/>, every line before it kept in <see cref="Lines"/>.</summary>
        public string WaitFor(string prefix)
        {
            using var timeout = new CancellationTokenSource(Patience);
            try
            {
                foreach (var line in _incoming.GetConsumingEnumerable(timeout.Token))
                {
                    Lines.Add(line);
                    if (line.StartsWith(prefix, StringComparison.Ordinal)) return line;
                }
            }
            catch (OperationCanceledException) { }
            Assert.Fail($"no line starting \"{prefix}\"; the probe said:\n{string.Join('\n', Lines)}\n{string.Join('\n', _errors)}");
            return "";
        }

        /// <summary>Sends a command and waits for its answer, the next line that is not a log line.</summary>
        public string Ask(string command)
        {
            _process.StandardInput.WriteLine(command);
            _process.StandardInput.Flush();
            using var timeout = new CancellationTokenSource(Patience);
            try
            {
                foreach (var line in _incoming.GetConsumingEnumerable(timeout.Token))
                {
                    Lines.Add(line);
                    if (!line.StartsWith('[')) return line;
                }
            }
            catch (OperationCanceledException) { }
            Assert.Fail($"no answer to \"{command}\"; the probe said:\n{string.Join('\n', Lines)}\n{string.Join('\n', _errors)}");
            return "";
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            _process.Dispose();
        }
    }
}

/// <summary>A test that needs Wine: skipped, saying so, where it is not installed.</summary>
public sealed class WineFactAttribute : FactAttribute
{
    public WineFactAttribute()
    {
        bool found = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, "wine")));
        if (!found) Skip = "Wine is not installed (apt-get install wine); tools/try-windows installs it";
    }
}
