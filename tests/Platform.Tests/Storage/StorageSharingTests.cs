using System.Diagnostics;

namespace BarrelDeck.Platform.Tests;

/// <summary>What stands in the preferences file's place, what lies in wait at the temporary file's
/// name, a second game on the same directory, and a disk that keeps failing and recovering.</summary>
public sealed class StorageSharingTests : IDisposable
{
    private readonly StorageFixture _f = new();

    public void Dispose() => _f.Dispose();

    public static TheoryData<string> NotRegularFiles() => new() { "fifo", "link to /dev/zero" };

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public async Task NotARegularFileIsMovedAsideUnreadAndSavingMakesARealOne(string what)
    {
        Directory.CreateDirectory(_f.ConfigDirectory);
        if (what == "fifo") MakeFifo(_f.FilePath);
        else File.CreateSymbolicLink(_f.FilePath, "/dev/zero");

        // Run apart, so a store that blocks on the FIFO fails this test instead of hanging the run.
        var opening = Task.Run(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var store = _f.Open();
            return (store, GC.GetAllocatedBytesForCurrentThread() - before);
        });
        var (opened, allocated) = await opening.WaitAsync(TimeSpan.FromSeconds(30));
        using (var store = opened)
        {
            Assert.InRange(allocated, 0, 256 * 1024);
            var warning = Assert.Single(_f.Warnings());
            Assert.Contains("not a regular file", warning);
            var aside = Assert.Single(Directory.GetFileSystemEntries(_f.ConfigDirectory, FilePreferenceStore.FileName + ".broken-*"));
            Assert.Contains(aside, warning);
            if (what != "fifo") Assert.Equal("/dev/zero", new FileInfo(aside).LinkTarget);
            store.SetInt("barrelRecord", 77);
        }
        Assert.Null(new FileInfo(_f.FilePath).LinkTarget);
        using var reopened = _f.Open();
        Assert.Equal(77, reopened.GetInt("barrelRecord"));
        Assert.Single(_f.Warnings());
    }

    [Fact]
    public void PlantedLinkAtATemporaryNameIsNeverWrittenThrough()
    {
        Directory.CreateDirectory(_f.ConfigDirectory);
        string victim = Path.Combine(_f.Root, "victim");
        File.WriteAllText(victim, "precious");
        // The name this process writes, and the one earlier builds wrote.
        File.CreateSymbolicLink(AtomicFile.TemporaryPath(_f.FilePath), victim);
        File.CreateSymbolicLink(_f.FilePath + AtomicFile.TemporarySuffix, victim);

        using (var store = _f.Open())
        {
            store.SetInt("barrelRecord", 5);
            store.Flush();
            // Planted again while the game runs.
            File.CreateSymbolicLink(AtomicFile.TemporaryPath(_f.FilePath), victim);
            store.SetInt("barrelRecord", 6);
            store.Flush();
            Assert.False(store.IsSavingFailing);
        }
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Null(new FileInfo(_f.FilePath).LinkTarget);
        using var reopened = _f.Open();
        Assert.Equal(6, reopened.GetInt("barrelRecord"));
        Assert.Empty(_f.Warnings());
        Assert.Equal([_f.FilePath], Directory.GetFileSystemEntries(_f.ConfigDirectory));
    }

    /// <summary>Two games on one directory, both saving in every frame while a third party reads the
    /// file: the first one's values are what is on the disk, every read finds a whole file, and the
    /// second game says once that it will not save.</summary>
    [Fact]
    public void SecondGameOnADirectoryReadsButNeverWrites()
    {
        var first = _f.Open();
        first.SetInt("barrelRecord", 4321);
        first.Flush();
        var second = _f.Open();
        Assert.True(second.IsReadOnly);
        Assert.False(first.IsReadOnly);
        Assert.Equal(4321, second.GetInt("barrelRecord"));
        Assert.Contains("another Barrel Deck", Assert.Single(_f.Warnings()));

        int reads = 0, unreadable = 0;
        using var stop = new CancellationTokenSource();
        var reader = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    PreferenceFile.Parse(File.ReadAllBytes(_f.FilePath), []);
                    Interlocked.Increment(ref reads);
                }
                catch (PreferenceFileException) { unreadable++; }
                catch (IOException) { /* between an unlink and a rename on some systems; not a torn file */ }
            }
        });
        reader.Start();
        // At least 300 frames, and on until the reader has read the file while it is being written
        // (on a loaded machine its thread may not run at all in the first 300).
        int last = 0;
        for (int frame = 1; frame <= 300 || Volatile.Read(ref reads) == 0 && frame <= 1_000_000; frame++)
        {
            last = frame;
            first.SetInt("boxesCount", frame);
            second.SetInt("boxesCount", -frame);
            second.SetInt("barrelRecord", 1);
            first.OnFrameEnd();
            second.OnFrameEnd();
            first.OnFrameBegin();
            second.OnFrameBegin();
        }
        first.Flush();
        second.Flush();
        stop.Cancel();
        reader.Join();

        Assert.Equal(0, unreadable);
        Assert.True(reads > 0);
        Assert.Single(_f.Warnings());
        second.Dispose();
        first.Dispose();
        // With both closed the next game is the one that saves.
        using var next = _f.Open();
        Assert.False(next.IsReadOnly);
        Assert.Equal((last, 4321), (next.GetInt("boxesCount"), next.GetInt("barrelRecord")));
        Assert.Single(_f.Warnings());
    }

    [Fact]
    public void DiskThatKeepsFailingAndRecoveringIsLoggedAFewTimesNotOnEverySave()
    {
        var time = new ManualTime();
        using var store = new FilePreferenceStore(_f.ConfigDirectory, _f.Log, time);
        // A directory at the temporary file's name makes a save fail; removing it lets saves work.
        string blocker = AtomicFile.TemporaryPath(_f.FilePath);
        void Save(int value, bool fail)
        {
            if (fail) Directory.CreateDirectory(blocker);
            else if (Directory.Exists(blocker)) Directory.Delete(blocker);
            store.SetInt("boxesCount", value);
            store.Flush();
            Assert.Equal(fail, store.IsSavingFailing);
        }

        for (int i = 0; i < 200; i++) Save(i, fail: i % 2 == 0);
        Assert.Equal(["cannot save", "works again"], PreferenceLines());

        // After a quiet minute the next failure is logged again, with what was left out.
        time.Advance(PreferenceWriter.QuietTime);
        Save(1000, fail: true);
        Save(1001, fail: false);
        Assert.Equal(["cannot save", "works again", "cannot save", "works again"], PreferenceLines());
        Assert.Contains("99 more times", _f.Lines.Lines.Where(l => l.Line.Contains("cannot save")).Last().Line);

        // A failure that is still going on when the game closes is the last word, however soon.
        Save(1002, fail: true);
        store.Dispose();
        Assert.Equal("cannot save", PreferenceLines()[^1]);
        Assert.Equal(5, PreferenceLines().Count);
    }

    private List<string> PreferenceLines() =>
        _f.Lines.Lines.Select(l => l.Line).Where(l => l.StartsWith("preferences:", StringComparison.Ordinal))
            .Select(l => l.Contains("works again") ? "works again" : l.Contains("cannot save") ? "cannot save" : l).ToList();

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    private sealed class ManualTime : TimeProvider
    {
        private long _ticks;

        public void Advance(TimeSpan by) => _ticks += by.Ticks;

        public override long GetTimestamp() => _ticks;

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    }
}
