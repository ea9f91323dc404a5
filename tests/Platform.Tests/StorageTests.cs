/*
 * Checks preference storage through two implementations of IPreferenceStore, one in memory and one
 * backed by a file. The first test runs the same calls on both; the others use the file store
 * alone and reopen its directory to see what reached the disk. Tests with a scene install the
 * store there and let GameLoop frames do the saving, while the rest rely on Flush or on disposing
 * the store. The shared fixture supplies the directory, the log and the warnings that the
 * assertions count, and its Dispose ends the test.
 */
using System.Text;

namespace BarrelDeck.Platform.Tests;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so directories and warning
    /// counts are not carried from one case to the next.
    /// </summary>
    private readonly StorageFixture _f = new();

    public void Dispose() => _f.Dispose();

    public static TheoryData<string> StoreKinds => new() { "memory", "file" };

    /// <summary>
    /// Any kind other than "memory" opens the file store in the fixture's directory. The result is
    /// typed as the interface, which is why the test casts to IDisposable before disposing.
    /// </summary>
    private IPreferenceStore Make(string kind) => kind == "memory" ? new MemoryPreferenceStore() : _f.Open();

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void KeepsEachValueWithItsType(string kind)
    {
        var s = Make(kind);
        // Reading an absent key returns the caller's fallback and must not store it, so HasKey and
        // TypeOf still report nothing afterwards.
        Assert.Equal(7, s.GetInt("n", 7));
        Assert.False(s.HasKey("n"));
        Assert.Null(s.TypeOf("n"));

        s.SetInt("n", -3);
        s.SetFloat("f", 0.25f);
        s.SetString("s", "hi");
        Assert.Equal((-3, 0.25f, "hi"), (s.GetInt("n"), s.GetFloat("f"), s.GetString("s")));
        Assert.Equal([PreferenceType.Int, PreferenceType.Float, PreferenceType.String], new[] { "n", "f", "s" }.Select(k => s.TypeOf(k)!.Value));

        // A read with another type is a read of an absent value.
        Assert.Equal(9, s.GetInt("f", 9));
        // The key holds the text "hi", so asking for a float yields the fallback 9 and no
        // conversion is attempted.
        Assert.Equal(9f, s.GetFloat("s", 9f));
        Assert.Equal("d", s.GetString("n", "d"));

        // A write of another type replaces the type.
        s.SetString("n", "now text");
        Assert.Equal((PreferenceType.String, 5), (s.TypeOf("n")!.Value, s.GetInt("n", 5)));

        s.DeleteKey("n");
        // Deleting a key that was never written must pass without an exception.
        s.DeleteKey("never there");
        Assert.False(s.HasKey("n"));
        Assert.Equal(1, s.GetInt("n", 1));
        (s as IDisposable)?.Dispose();
    }

    /// <summary>Every value a frame writes is back in a new store over the same directory once that
    /// frame has completed, without the old store being closed: what a restart after a crash sees.</summary>
    [Fact]
    public void WhatACompletedFrameWroteSurvivesARestart()
    {
        var scene = new Scene("prefs", new GameClock(), new GameRandom(1), _f.Log);
        var store = FilePreferenceStore.Install(scene, _f.ConfigDirectory);
        var writer = scene.CreateObject("writer").AddComponent<OneFrameWriter>();
        var loop = new GameLoop(scene);

        // The writer acts when FrameCount is 1, so two frames are run to be sure that frame has
        // completed before the directory is reopened.
        loop.RunFrame(1.0 / 60);
        loop.RunFrame(1.0 / 60);

        // Opened while the first store is still undisposed, so nothing read here can depend on a
        // save made during disposal.
        using var reopened = _f.Open();
        foreach (var (key, value) in OneFrameWriter.Values)
        {
            switch (value)
            {
                // The fallback always differs from the expected number, so a lost key fails the
                // assertion. For int.MaxValue the addition wraps to int.MinValue under C#'s
                // default unchecked arithmetic, which still differs.
                case int i: Assert.Equal(i, reopened.GetInt(key, i + 1)); break;
                // Assert.Equal treats NaN as equal to NaN, so the NaN entry can be compared like
                // the others. No stored float equals the fallback 1.
                case float x: Assert.Equal(x, reopened.GetFloat(key, 1f)); break;
                case string t: Assert.Equal(MemoryPreferenceStore.WellFormed(t), reopened.GetString(key, "absent")); break;
            }
            Assert.Equal(store.TypeOf(key), reopened.TypeOf(key));
        }
        Assert.Equal(OneFrameWriter.Values.Length, OneFrameWriter.Values.Count(v => reopened.HasKey(v.Key)));
        // Odd keys stay data: nothing but the file itself appears, here or above.
        Assert.Equal([_f.FilePath], Directory.GetFileSystemEntries(_f.ConfigDirectory));
        Assert.Equal([_f.ConfigDirectory], Directory.GetFileSystemEntries(_f.Root));
        Assert.Empty(_f.Warnings());
        store.Dispose();
    }

    /// <summary>
    /// Writes all its values in a single frame through the store it finds in the scene, so Install
    /// must run before that frame.
    /// </summary>
    private sealed class OneFrameWriter : Component, IFrameStep
    {
        /// <summary>
        /// The test reads this same table to verify the reopened store. Values are boxed, and their
        /// runtime type selects the setter or getter.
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

    /// <summary>Each broken file by name; the bytes are made when the case runs.</summary>
    private static readonly Dictionary<string, Func<byte[]>> s_brokenFiles = MakeBrokenFiles();

    /// <summary>
    /// Hands out names alone, which keeps large or binary contents out of the test case data.
    /// </summary>
    public static TheoryData<string> BrokenFiles() => new(s_brokenFiles.Keys);

    private static Dictionary<string, Func<byte[]>> MakeBrokenFiles()
    {
        // A valid document with two entries. Its first half ends inside the musicValue entry,
        // before the number, which gives the truncated case.
        var good = "{ \"version\": 1, \"values\": { \"musicValue\": { \"type\": \"float\", \"value\": 0.5 }, \"barrelRecord\": { \"type\": \"int\", \"value\": 40 } } }";
        // Wraps one entry under barrelRecord, the key that the test then requires to be absent.
        string Entry(string entry) => "{ \"version\": 1, \"values\": { \"barrelRecord\": " + entry + " } }";
        // The string is built when the table is made; the encoding to bytes waits until the
        // delegate is called.
        static Func<byte[]> Text(string text) => () => Encoding.UTF8.GetBytes(text);
        return new Dictionary<string, Func<byte[]>>
        {
            { "empty", () => [] },
            { "truncated", Text(good[..(good.Length / 2)]) },
            { "not JSON", Text("musicValue=0.5\n") },
            { "not UTF-8", () => [(byte)'{', 0xC3, 0x28, 0xFF, (byte)'}'] },
            { "binary zeros", () => new byte[64] },
            { "top level array", Text("[1, 2]") },
            { "no version", Text("{ \"values\": {} }") },
            { "newer version", Text("{ \"version\": 2, \"values\": {} }") },
            { "values not an object", Text("{ \"version\": 1, \"values\": [] }") },
            { "entry not an object", Text(Entry("40")) },
            { "int holding text", Text(Entry("{ \"type\": \"int\", \"value\": \"forty\" }")) },
            { "int holding a fraction", Text(Entry("{ \"type\": \"int\", \"value\": 4.5 }")) },
            { "int out of range", Text(Entry("{ \"type\": \"int\", \"value\": 1e20 }")) },
            { "float out of range", Text(Entry("{ \"type\": \"float\", \"value\": 1e39 }")) },
            { "float holding text", Text(Entry("{ \"type\": \"float\", \"value\": \"loud\" }")) },
            { "string holding null", Text(Entry("{ \"type\": \"string\", \"value\": null }")) },
            { "unknown type", Text(Entry("{ \"type\": \"bool\", \"value\": true }")) },
            { "no value", Text(Entry("{ \"type\": \"int\" }")) },
            { "key twice", Text("{ \"version\": 1, \"values\": { \"a\": { \"type\": \"int\", \"value\": 1 }, \"a\": { \"type\": \"int\", \"value\": 2 } } }") },
            { "odd key in a bad entry", Text("{ \"version\": 1, \"values\": { \"x\\n[error] forged line\\u0007\": { \"type\": \"int\", \"value\": \"no\" } } }") },
            { "larger than a preferences file can be", Text("{ \"version\": 1, \"values\": {}, \"pad\": \"" + new string('x', PreferenceFile.MaxBytes) + "\" }") },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFileIsMovedAsideAndTheDefaultsAreUsed(string what)
    {
        byte[] contents = s_brokenFiles[what]();
        Directory.CreateDirectory(_f.ConfigDirectory);
        File.WriteAllBytes(_f.FilePath, contents);

        using (var store = _f.Open())
        {
            // One bad entry rejects the whole file, so no value from it may be visible.
            Assert.False(store.HasKey("barrelRecord"), what);
            Assert.Equal(0.3f, store.GetFloat("musicValue", 0.3f));
            var warning = Assert.Single(_f.Warnings());
            Assert.Contains("could not be read", warning);
            // The odd key case has JSON escapes that decode to a newline and a bell character.
            // Neither may reach the warning raw, or a key could start a log line of its own.
            Assert.DoesNotContain('\n', warning);
            Assert.DoesNotContain('\a', warning);

            // Exactly one copy is set aside. The warning must name its path, and its bytes must
            // match what was written, so the user's data stays recoverable.
            var aside = Assert.Single(Directory.GetFiles(_f.ConfigDirectory, FilePreferenceStore.FileName + ".broken-*"));
            Assert.Contains(aside, warning);
            Assert.Equal(contents, File.ReadAllBytes(aside));
        }
        // Once moved aside it is not met again, and the next value saved makes a good file.
        using (var next = _f.Open())
        {
            // The fixture gathers warnings from all opens in the test, so a count still at one
            // shows that this open added none.
            Assert.Single(_f.Warnings());
            // No frame runs and Flush is not called, so the value has to be in the file by the
            // time the using block has disposed the store.
            next.SetInt("barrelRecord", 12);
        }
        using var reopened = _f.Open();
        Assert.Equal(12, reopened.GetInt("barrelRecord"));
        Assert.Single(_f.Warnings());
    }

    [Fact]
    public void UnreadableFileIsMovedAsideAndSavingGoesOn()
    {
        // Root can read any file whatever its mode, so the unreadable file here is a directory.
        Directory.CreateDirectory(Path.Combine(_f.FilePath, "inside"));

        using (var store = _f.Open())
        {
            Assert.Contains("could not be read", Assert.Single(_f.Warnings()));
            // What stood at the file path was a directory, so the search is for directories here.
            // The path is then free for the real file that Flush writes.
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
        string directory = Path.Combine(_f.Root, "blocker", "config");
        var scene = new Scene("prefs", new GameClock(), new GameRandom(1), _f.Log);
        var store = FilePreferenceStore.Install(scene, directory);
        var loop = new GameLoop(scene);

        // Each frame changes the value and so gives the store something to save. All 120 failures
        // together may produce just one warning, and reads must keep returning the newest value.
        for (int frame = 1; frame <= 120; frame++)
        {
            store.SetInt("boxesCount", frame);
            loop.RunFrame(1.0 / 60);
            Assert.Equal(frame, store.GetInt("boxesCount"));
        }
        loop.RunFrame(1.0 / 60);
        Assert.True(store.IsSavingFailing);
        Assert.Contains("cannot save", Assert.Single(_f.Warnings()));
        // Searches the whole log, not just the warnings: a failed save must not surface as a fault
        // either.
        Assert.DoesNotContain(_f.Lines.Lines, l => l.Line.Contains("fault", StringComparison.Ordinal));

        // Once the directory can be made, the next change is saved and that is said once.
        File.Delete(Path.Combine(_f.Root, "blocker"));
        store.SetInt("boxesCount", 500);
        loop.RunFrame(1.0 / 60);
        loop.RunFrame(1.0 / 60);
        Assert.False(store.IsSavingFailing);
        Assert.Equal(1, _f.Lines.Count("works again"));
        // Built directly because this directory is not the fixture's own. The first store is
        // disposed only after the check, so the 500 was saved by the frames.
        using var reopened = new FilePreferenceStore(directory, _f.Log);
        Assert.Equal(500, reopened.GetInt("boxesCount"));
        store.Dispose();
    }
}
