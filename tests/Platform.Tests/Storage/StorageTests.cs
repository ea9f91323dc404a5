/*
 * Checks the preference stores through the values they give back: the in-memory and file stores
 * side by side for typed reads and writes, then the file store alone against restarts, damaged
 * files, symbolic links and directories it cannot use. The file tests prepare a directory through
 * the fixture, open a store, change something, close it or wait for its saves, and then open
 * another store on the same directory to see what reached the disk. Whether the first store is
 * closed before that matters, because a second store on a directory in use logs a warning. The
 * fixture's one log collects lines from both stores, so a warning count taken after reopening
 * covers both runs.
 */
using System.Text;

namespace BarrelDeck.Platform.Tests;

/// <summary>
/// xUnit builds a new instance for each test and each theory row, so each gets its own directory
/// and its own log. The exact warning counts and directory listings below depend on that.
/// </summary>
public sealed class StorageTests : IDisposable
{
    private readonly StorageFixture _f = new();

    public void Dispose() => _f.Dispose();

    public static TheoryData<string> StoreKinds => new() { "memory", "file" };

    /// <summary>
    /// Anything but "memory" gives the file store. The result is typed as the interface, which is
    /// why the caller closes it through a cast to IDisposable.
    /// </summary>
    private IPreferenceStore Make(string kind) => kind == "memory" ? new MemoryPreferenceStore() : _f.Open();

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void KeepsEachValueWithItsType(string kind)
    {
        var s = Make(kind);
        // The default is asked for before HasKey and TypeOf, so a store that kept the default it
        // had just returned would fail here.
        Assert.Equal(7, s.GetInt("n", 7));
        Assert.False(s.HasKey("n"));
        Assert.Null(s.TypeOf("n"));

        s.SetInt("n", -3);
        // 0.25 is exact in binary, so the comparison below needs no tolerance.
        s.SetFloat("f", 0.25f);
        s.SetString("s", "hi");
        Assert.Equal((-3, 0.25f, "hi"), (s.GetInt("n"), s.GetFloat("f"), s.GetString("s")));
        Assert.Equal([PreferenceType.Int, PreferenceType.Float, PreferenceType.String], new[] { "n", "f", "s" }.Select(k => s.TypeOf(k)!.Value));

        // A read with another type is a read of an absent value.
        Assert.Equal(9, s.GetInt("f", 9));
        Assert.Equal(9f, s.GetFloat("s", 9f));
        Assert.Equal("d", s.GetString("n", "d"));

        // A write of another type replaces the type.
        s.SetString("n", "now text");
        // The old int, -3, must be gone and not merely hidden: reading "n" as an int now gives the
        // caller's 5.
        Assert.Equal((PreferenceType.String, 5), (s.TypeOf("n")!.Value, s.GetInt("n", 5)));

        s.DeleteKey("n");
        // Deleting a key that was never set has to pass without an exception.
        s.DeleteKey("never there");
        Assert.False(s.HasKey("n"));
        Assert.Equal(1, s.GetInt("n", 1));
        (s as IDisposable)?.Dispose();
    }

    /// <summary>Frames never wait for the disk; the test waits, boundedly, for the store's saves.</summary>
    private static void WaitFor(Func<bool> condition, string what) =>
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(20)), $"{what} within 20 s");

    /// <summary>
    /// Also holds after failures: the unwritable-directory test sees CompletedSave at 0 while saves
    /// fail, and then expects one good save to catch up with all that were submitted before it. On
    /// a disk that goes on failing, this wait runs out and fails the test.
    /// </summary>
    private static void WaitSaved(FilePreferenceStore store) =>
        WaitFor(() => store.CompletedSave >= store.SubmittedSaves, "every save handed over is done");

    /// <summary>Every value a frame writes is back in a new store over the same directory once the
    /// save that frame handed over is done, without the old store being closed: what a restart after a
    /// crash sees.</summary>
    [Fact]
    public void WhatACompletedSaveWroteSurvivesARestart()
    {
        // Install puts the store into the scene as its IPreferenceStore service, which is where
        // the writer component finds it, so the values take the same path as in a running game.
        var scene = new Scene("prefs", new GameClock(), new GameRandom(1), _f.Log);
        var store = FilePreferenceStore.Install(scene, _f.ConfigDirectory);
        var writer = scene.CreateObject("writer").AddComponent<OneFrameWriter>();
        var loop = new GameLoop(scene);

        loop.RunFrame(1.0 / 60);
        loop.RunFrame(1.0 / 60);
        // The writer acts in only one of the two frames. A count of one therefore shows that its
        // thirteen writes went over as a single save and that a frame without changes handed over
        // nothing.
        Assert.Equal(1, store.SubmittedSaves);
        WaitSaved(store);

        using var reopened = _f.Open();
        foreach (var (key, value) in OneFrameWriter.Values)
        {
            switch (value)
            {
                // The default differs from the expected value, so a lost key cannot pass. For
                // int.MaxValue the addition wraps to int.MinValue under C#'s default unchecked
                // arithmetic, which still differs.
                case int i: Assert.Equal(i, reopened.GetInt(key, i + 1)); break;
                // xUnit compares with Equals, under which NaN equals NaN, so the "not a number"
                // entry can pass.
                case float x: Assert.Equal(x, reopened.GetFloat(key, 1f)); break;
                // The lone surrogate is not expected back as it was written, but in the form
                // WellFormed gives it; "absent" matches none of the strings, the empty one
                // included.
                case string t: Assert.Equal(MemoryPreferenceStore.WellFormed(t), reopened.GetString(key, "absent")); break;
            }
            Assert.Equal(store.TypeOf(key), reopened.TypeOf(key));
        }
        // Neither switch has a default arm, so a value of some fourth type would be skipped by
        // writer and checker alike, and TypeOf would agree on null. This count is what would fail
        // then.
        Assert.Equal(OneFrameWriter.Values.Length, OneFrameWriter.Values.Count(v => reopened.HasKey(v.Key)));
        // Odd keys stay data: nothing but the file itself appears, here or above.
        Assert.Equal([_f.FilePath], Directory.GetFileSystemEntries(_f.ConfigDirectory));
        // Both stores are still open here, so the two listings also show that a running store
        // leaves no lock or temporary file beside the preferences.
        Assert.Equal([_f.ConfigDirectory], Directory.GetFileSystemEntries(_f.Root));
        // The reopened store is a second game on the directory while the first still runs.
        Assert.Contains("another Barrel Deck", Assert.Single(_f.Warnings()));
        // Closed only after the checks: closing a store saves pending changes, which could hide a
        // save that the frame itself never made.
        store.Dispose();
    }

    private sealed class OneFrameWriter : Component, IFrameStep
    {
        /// <summary>
        /// Chosen for the edges of the format: the int limits, the smallest float above zero, NaN
        /// and infinity (which JSON numbers cannot express), an empty string, quotes and control
        /// characters, keys that look like paths, and an empty key. Values must be boxed int, float
        /// or string, the types both switches handle.
        /// </summary>
        public static readonly (string Key, object Value)[] Values =
        [
            ("musicValue", 0.3f),
            ("barrelRecord", int.MaxValue),
            ("negative", int.MinValue),
            ("tiny", float.Epsilon),
            ("not a number", float.NaN),
            ("infinite", float.NegativeInfinity),
            ("tikTokHostValue", ""),
            ("host with odd text", "caf\u00e9 \u2603 \U0001F600 \"quoted\" \\ \n\t\0"),
            ("lone surrogate", "a\ud800b"),
            ("../../escape", "x"),
            ("/etc/passwd", "x"),
            ("line\nbreak\u0001", "x"),
            ("", "empty key"),
        ];

        public void OnFrame()
        {
            if (Scene.Clock.FrameCount != 1) return;
            var s = Scene.RequireService<IPreferenceStore>();
            foreach (var (key, value) in Values)
            {
                switch (value)
                {
                    case int i: s.SetInt(key, i); break;
                    case float x: s.SetFloat(key, x); break;
                    case string t: s.SetString(key, t); break;
                }
            }
        }
    }

    /// <summary>
    /// Each stored value differs from the default AssertGoodValues reads with (0.5 against 0.3,
    /// 4321 against 0, "deck" against an empty string), so a kept entry and a dropped one cannot be
    /// confused.
    /// </summary>
    private const string Music = "\"musicValue\": { \"type\": \"float\", \"value\": 0.5 }";
    private const string Record = "\"barrelRecord\": { \"type\": \"int\", \"value\": 4321 }";
    private const string Host = "\"tikTokHostValue\": { \"type\": \"string\", \"value\": \"deck\" }";

    /// <summary>Each damaged file by name: its bytes (made when the case runs) and the good values that
    /// must survive it. None survive a file that is not ours to read as a whole.</summary>
    private static readonly Dictionary<string, (Func<byte[]> Bytes, string[] Kept)> s_damagedFiles = MakeDamagedFiles();

    /// <summary>
    /// Rows carry only the case name; the test looks up the bytes and the surviving keys in the
    /// table by that name.
    /// </summary>
    public static TheoryData<string> DamagedFiles() => new(s_damagedFiles.Keys);

    private static Dictionary<string, (Func<byte[]>, string[])> MakeDamagedFiles()
    {
        string good = "{ \"version\": 1, \"values\": { " + Music + ", " + Record + ", " + Host + " } }";
        // The version goes in as raw JSON, so it can be text, null or an object. The three entries
        // stay good, which leaves the version as the only reason to refuse the file.
        static string Version(string version) => "{ \"version\": " + version + ", \"values\": { " + Music + ", " + Record + ", " + Host + " } }";
        static string Values(params string[] entries) => "{ \"version\": 1, \"values\": { " + string.Join(", ", entries) + " } }";
        // Only the encoding waits until the case runs; the strings, including the one padded
        // beyond MaxBytes, are built with the table.
        static Func<byte[]> Text(string text) => () => Encoding.UTF8.GetBytes(text);
        string[] none = [];
        string[] all = ["musicValue", "barrelRecord", "tikTokHostValue"];
        string[] allButRecord = ["musicValue", "tikTokHostValue"];
        string[] allButHost = ["musicValue", "barrelRecord"];
        // The bad entry stands between two good ones, so a parser that gives up at the first bad
        // entry loses Host and fails.
        string BadRecord(string entry) => Values(Music, "\"barrelRecord\": " + entry, Host);
        // Names must be unique, since a repeated one throws while the class is being initialized.
        // Some rows rest on a detail: "key twice" keeps the record because the first entry, 4321,
        // wins over the later 2; 1e20 is beyond int and 1e39 beyond float, whose largest value is
        // about 3.4e38; and the '#' is swapped for the byte 0xFF after encoding, because no C#
        // string encodes to that byte in UTF-8.
        return new()
        {
            // The whole file is unusable: moved aside, the defaults used.
            { "empty", (() => [], none) },
            { "truncated", (Text(good[..(good.Length / 2)]), none) },
            { "not JSON", (Text("musicValue=0.5\n"), none) },
            { "not UTF-8", (() => [(byte)'{', 0xC3, 0x28, 0xFF, (byte)'}'], none) },
            { "binary zeros", (() => new byte[64], none) },
            { "top level array", (Text("[1, 2]"), none) },
            { "no version", (Text("{ \"values\": {} }"), none) },
            { "newer version", (Text(Version("2")), none) },
            { "version as text", (Text(Version("\"1\"")), none) },
            { "version null", (Text(Version("null")), none) },
            { "version true", (Text(Version("true")), none) },
            { "version an object", (Text(Version("{}")), none) },
            { "version an array", (Text(Version("[]")), none) },
            { "version a fraction", (Text(Version("1.5")), none) },
            { "values not an object", (Text("{ \"version\": 1, \"values\": [] }"), none) },
            { "larger than a preferences file can be", (Text("{ \"version\": 1, \"values\": {}, \"pad\": \"" + new string('x', PreferenceFile.MaxBytes) + "\" }"), none) },
            // One entry is unusable: it is dropped, every other one kept.
            { "entry not an object", (Text(BadRecord("40")), allButRecord) },
            { "int holding text", (Text(BadRecord("{ \"type\": \"int\", \"value\": \"forty\" }")), allButRecord) },
            { "int holding a fraction", (Text(BadRecord("{ \"type\": \"int\", \"value\": 4.5 }")), allButRecord) },
            { "int out of range", (Text(BadRecord("{ \"type\": \"int\", \"value\": 1e20 }")), allButRecord) },
            { "string holding null", (Text(BadRecord("{ \"type\": \"string\", \"value\": null }")), allButRecord) },
            { "unknown type", (Text(BadRecord("{ \"type\": \"bool\", \"value\": true }")), allButRecord) },
            { "no value", (Text(BadRecord("{ \"type\": \"int\" }")), allButRecord) },
            { "switch holding text", (Text(Values(Music, "\"vibroValue\": { \"type\": \"int\", \"value\": \"1\" }", Record, Host)), all) },
            { "switch written bare", (Text(Values(Music, "\"vibroValue\": \"1\"", Record, Host)), all) },
            { "float out of range", (Text(Values("\"musicValue\": { \"type\": \"float\", \"value\": 1e39 }", Record, Host)), ["barrelRecord", "tikTokHostValue"]) },
            { "float holding text", (Text(Values("\"musicValue\": { \"type\": \"float\", \"value\": \"loud\" }", Record, Host)), ["barrelRecord", "tikTokHostValue"]) },
            { "key twice", (Text(Values(Music, Record, "\"barrelRecord\": { \"type\": \"int\", \"value\": 2 }", Host)), all) },
            { "lone surrogate in a key", (Text(Values(Music, Record, Host, "\"a\\ud800\": { \"type\": \"int\", \"value\": 1 }")), all) },
            { "lone surrogate in a type", (Text(BadRecord("{ \"type\": \"int\\udc00\", \"value\": 1 }")), allButRecord) },
            { "lone surrogate in a string", (Text(Values(Music, Record, "\"tikTokHostValue\": { \"type\": \"string\", \"value\": \"\\ud800\" }")), allButHost) },
            { "bare NaN in another entry", (Text(Values(Music, Record, Host, "\"waterEffectsValue\": { \"type\": \"float\", \"value\": NaN }")), all) },
            { "deep nesting in another entry", (Text(Values(Music, Record, Host, "\"deep\": " + new string('[', 5000) + new string(']', 5000))), all) },
            { "not UTF-8 in another entry", (() => [.. Encoding.UTF8.GetBytes(Values(Music, Record, Host, "\"bad\": { \"type\": \"string\", \"value\": \"#\" }")).Select(b => b == '#' ? (byte)0xFF : b)], all) },
            { "odd key in a bad entry", (Text(Values(Music, Record, Host, "\"x\\n[error] forged line\\u0007\": { \"type\": \"int\", \"value\": \"no\" }")), all) },
            // The record reads, but as another type than the game reads it with.
            { "record stored as a float", (Text(BadRecord("{ \"type\": \"float\", \"value\": 4321.0 }")), allButRecord) },
            { "record stored as text", (Text(BadRecord("{ \"type\": \"string\", \"value\": \"4321\" }")), allButRecord) },
        };
    }

    /// <summary>
    /// Checks the lost values too: a key outside the kept list must read as the default, not as
    /// something salvaged from the bad entry. The case name is the failure message, as a bare true
    /// or false would not say which file it was.
    /// </summary>
    private static void AssertGoodValues(IPreferenceStore store, string[] kept, string what)
    {
        Assert.True(store.GetFloat("musicValue", 0.3f) == (kept.Contains("musicValue") ? 0.5f : 0.3f), what);
        Assert.True(store.GetInt("barrelRecord") == (kept.Contains("barrelRecord") ? 4321 : 0), what);
        Assert.True(store.GetString("tikTokHostValue") == (kept.Contains("tikTokHostValue") ? "deck" : ""), what);
    }

    /// <summary>
    /// Covers two runs for each damaged file. The first opens it, reports it and saves a change on
    /// closing; the second must find a sound file with the same good values and have nothing to
    /// report.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileIsKeptAsideOnceWithOneLineAndEveryGoodValueSurvives(string what)
    {
        var (make, kept) = s_damagedFiles[what];
        byte[] contents = make();
        Directory.CreateDirectory(_f.ConfigDirectory);
        File.WriteAllBytes(_f.FilePath, contents);

        using (var store = _f.Open())
        {
            AssertGoodValues(store, kept, what);
            var warning = Assert.Single(_f.Warnings());
            // The "odd key in a bad entry" row has a line break and a bell character in its key.
            // Copied raw into the warning, they could pass for a separate log line.
            Assert.DoesNotContain('\n', warning);
            Assert.DoesNotContain('\a', warning);
            var aside = Assert.Single(Directory.GetFiles(_f.ConfigDirectory, FilePreferenceStore.FileName + ".broken-*"));
            Assert.Contains(aside, warning);
            Assert.Equal(contents, File.ReadAllBytes(aside));
            // A file with good values in it stays where it is until a save replaces it.
            Assert.Equal(kept.Length > 0, File.Exists(_f.FilePath));
            // A change is needed for closing to write a file; for the rows where nothing survives,
            // the original has already been moved away.
            store.SetInt("boxesCount", 12);
        }
        // The next run reads what the last one saved: the good values, nothing said again.
        using (var next = _f.Open())
        {
            AssertGoodValues(next, kept, what);
            Assert.Equal(12, next.GetInt("boxesCount"));
        }
        // The log spans both runs, so a count still at one means the second opening was silent.
        Assert.Single(_f.Warnings());
        Assert.Single(Directory.GetFiles(_f.ConfigDirectory, FilePreferenceStore.FileName + ".broken-*"));
    }

    [Fact]
    public void ASymlinkedFileIsSavedThroughItsLinkWhichStaysALink()
    {
        // Kept in a folder of dotfiles, say, and linked into place: a chain of two links.
        string kept = Path.Combine(_f.Root, "dotfiles", "barrel-deck.json");
        string middle = Path.Combine(_f.Root, "middle.json");
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        Directory.CreateDirectory(_f.ConfigDirectory);
        File.WriteAllText(kept, "{ \"version\": 1, \"values\": { " + Record + " } }");
        File.CreateSymbolicLink(middle, kept);
        // A relative target, "../middle.json", which is resolved from the link's own directory and
        // not the working directory. The link in the middle holds an absolute path, so the chain
        // covers both kinds.
        File.CreateSymbolicLink(_f.FilePath, Path.GetRelativePath(_f.ConfigDirectory, middle));

        using (var store = _f.Open())
        {
            Assert.Equal(4321, store.GetInt("barrelRecord"));
            store.SetInt("boxesCount", 77);
            store.Flush();
        }

        // A rename onto the link's own path would have put a regular file there, and LinkTarget
        // would be null.
        Assert.NotNull(new FileInfo(_f.FilePath).LinkTarget);
        Assert.NotNull(new FileInfo(middle).LinkTarget);
        Assert.Contains("\"boxesCount\"", File.ReadAllText(kept), StringComparison.Ordinal);
        // The temporary file stood beside the file it replaced, and went with the rename.
        Assert.Equal([kept], Directory.GetFileSystemEntries(Path.GetDirectoryName(kept)!));
        using var reopened = _f.Open();
        Assert.Equal((4321, 77), (reopened.GetInt("barrelRecord"), reopened.GetInt("boxesCount")));
    }

    [Fact]
    public void UnreadableFileIsMovedAsideAndSavingGoesOn()
    {
        // Root can read any file whatever its mode, so the unreadable file here is a directory.
        Directory.CreateDirectory(Path.Combine(_f.FilePath, "inside"));

        // The directory standing at the file's path must be moved away whole, with its content;
        // left in place, it would block the save below.
        using (var store = _f.Open())
        {
            Assert.Contains("could not be read", Assert.Single(_f.Warnings()));
            Assert.Single(Directory.GetDirectories(_f.ConfigDirectory, FilePreferenceStore.FileName + ".broken-*"));
            store.SetString("tikTokHostValue", "host");
            store.Flush();
        }
        using var reopened = _f.Open();
        Assert.Equal("host", reopened.GetString("tikTokHostValue"));
    }

    [Fact]
    public void UnwritableDirectoryKeepsTheGameOnInMemoryValuesWithOneLogLine()
    {
        // The directory cannot be made: a file stands where its parent should be.
        File.WriteAllText(Path.Combine(_f.Root, "blocker"), "");
        // Creating a directory beneath a regular file fails for root as well, so the test does not
        // depend on who runs it.
        string directory = Path.Combine(_f.Root, "blocker", "config");
        var scene = new Scene("prefs", new GameClock(), new GameRandom(1), _f.Log);
        var store = FilePreferenceStore.Install(scene, directory);
        var loop = new GameLoop(scene);

        for (int frame = 1; frame <= 120; frame++)
        {
            store.SetInt("boxesCount", frame);
            loop.RunFrame(1.0 / 60);
            // Reads come from memory, so the value just set is there in the same frame whatever
            // became of its save.
            Assert.Equal(frame, store.GetInt("boxesCount"));
        }
        loop.RunFrame(1.0 / 60);
        // Saves finish apart from the frames, so the failure may show only some time after the
        // loop ends.
        WaitFor(() => store.IsSavingFailing, "the failing save is noticed");
        Assert.Equal(0, store.CompletedSave);
        // 120 frames each changed a value, yet the lasting failure may be logged only once.
        Assert.Contains("cannot save", Assert.Single(_f.Warnings()));
        Assert.DoesNotContain(_f.Lines.Lines, l => l.Line.Contains("fault", StringComparison.Ordinal));

        // Once the directory can be made, the next change is saved and that is said once.
        File.Delete(Path.Combine(_f.Root, "blocker"));
        // The retry comes with a new change; 500 lies outside the loop's 1 to 120, so finding it
        // on disk proves that this save got there.
        store.SetInt("boxesCount", 500);
        loop.RunFrame(1.0 / 60);
        WaitSaved(store);
        Assert.False(store.IsSavingFailing);
        Assert.Equal(1, _f.Lines.Count("works again"));
        // Opened by hand because the fixture's Open uses its own configuration directory, not the
        // one below the former blocker.
        using var reopened = new FilePreferenceStore(directory, _f.Log);
        Assert.Equal(500, reopened.GetInt("boxesCount"));
        store.Dispose();
    }
}
