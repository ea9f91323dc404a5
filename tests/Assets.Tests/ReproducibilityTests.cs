/*
 * Runs the asset generator into temporary folders and compares what it writes with the committed
 * assets. Art, effects and music are made twice, and the two runs must agree to the byte before
 * either is held against the repository. Against the committed files, sounds must match exactly,
 * while a picture or compressed atlas whose bytes differ is decoded and compared within a small
 * tolerance. Voice lines are made once and must match exactly.
 */
using BarrelDeck.AssetGen;
using BarrelDeck.Platform.Desktop;
using SkiaSharp;

namespace BarrelDeck.Assets.Tests;

/// <summary>The generator's drawn and synthesised parts, run again, give back the committed files.</summary>
public sealed class ReproducibilityTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so every test starts with two empty folders of its
    /// own, which Dispose deletes with all they hold.
    /// </summary>
    private readonly string _first = Directory.CreateTempSubdirectory("assets-a").FullName;
    private readonly string _second = Directory.CreateTempSubdirectory("assets-b").FullName;

    public void Dispose()
    {
        Directory.Delete(_first, true);
        Directory.Delete(_second, true);
    }

    /// <summary>
    /// Keys are paths relative to the root with forward slashes, so the same names work on Windows
    /// and elsewhere, and files of two roots can be matched by key.
    /// </summary>
    private static Dictionary<string, byte[]> Files(string root) =>
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllBytes);

    [Fact]
    public void ArtAndSynthesisAreByteIdenticalRunToRunAndMatchTheCommittedFiles()
    {
        string[] parts = ["art", "sfx", "music"];
        Generator.Run(_first, parts);
        Generator.Run(_second, parts);
        var a = Files(_first);
        var b = Files(_second);
        // Sorted first, since the order in which files are enumerated is not fixed. Equal key sets
        // also make the lookup b[name] below sure to succeed.
        Assert.Equal(a.Keys.Order(), b.Keys.Order());
        // Without these names, two runs that both wrote nothing would agree and pass.
        Assert.Contains("Sprites/atlas.png", a.Keys);
        Assert.Contains("Sprites/atlas.dds.gz", a.Keys);
        Assert.Contains("Music/theme.wav", a.Keys);
        foreach (var (name, bytes) in a)
            Assert.True(bytes.AsSpan().SequenceEqual(b[name]), $"{name} differs between two runs");

        foreach (var (name, bytes) in a)
        {
            string committed = Path.Combine(AssetPaths.Assets, name);
            Assert.True(File.Exists(committed), $"{name} is generated but not committed");
            var old = File.ReadAllBytes(committed);
            // The tolerant comparisons run only when the bytes differ. Identical files of any kind
            // fall through to the last branch and pass there.
            if (name.EndsWith(".png", StringComparison.Ordinal) && !bytes.AsSpan().SequenceEqual(old))
                AssertSamePicture(name, bytes, old);
            else if (name.EndsWith(".dds.gz", StringComparison.Ordinal) && !bytes.AsSpan().SequenceEqual(old))
                AssertSameBlocks(name, Unpacked(bytes), Unpacked(old));
            else
                Assert.True(bytes.AsSpan().SequenceEqual(old), $"{name} no longer matches the committed file: regenerate the assets");
        }
    }

    [Fact]
    public void VoiceLinesRegenerateIdentically()
    {
        Generator.Run(_first, ["voice"]);
        var made = Files(_first);
        // One file for each spoken line, 24 in all; a line added to the generator must be added to
        // the categories as well.
        Assert.Equal(AssetPaths.SpeechCategories.Sum(c => c.Length), made.Count);
        foreach (var (name, bytes) in made)
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(AssetPaths.Assets, name))), $"{name} differs from the committed clip");
    }

    /// <summary>
    /// Undoes the gzip layer, so that the atlas data is compared and not the way it was packed.
    /// </summary>
    private static byte[] Unpacked(byte[] file)
    {
        using var packed = new System.IO.Compression.GZipStream(new MemoryStream(file), System.IO.Compression.CompressionMode.Decompress);
        using var bytes = new MemoryStream();
        packed.CopyTo(bytes);
        return bytes.ToArray();
    }

    /// <summary>The compressed atlas made from a picture a step of rounding away may choose other ends
    /// for a few blocks: decoded, it must still be the committed one but for those few.</summary>
    private static void AssertSameBlocks(string name, byte[] made, byte[] committed)
    {
        if (made.AsSpan().SequenceEqual(committed)) return; // packed by another zlib, the same blocks
        Assert.Equal(made.Length, committed.Length);
        // Headers must be equal before the size is read from one of them and used to decode both.
        Assert.True(made.AsSpan(0, DdsReader.HeaderBytes).SequenceEqual(committed.AsSpan(0, DdsReader.HeaderBytes)), $"{name}: the header differs");
        // A DDS file keeps its height at byte 12 and its width at byte 16, counted from the start
        // with the magic number included.
        int width = BitConverter.ToInt32(made, 16), height = BitConverter.ToInt32(made, 12);
        var x = new byte[width * height * 4];
        var y = new byte[x.Length];
        Bc3Blocks.Decode(made.AsSpan(DdsReader.HeaderBytes), width, height, x);
        Bc3Blocks.Decode(committed.AsSpan(DdsReader.HeaderBytes), width, height, y);
        int off = 0;
        // Counts single channels, not pixels, that are more than 2 levels apart.
        for (int i = 0; i < x.Length; i++)
            if (Math.Abs(x[i] - y[i]) > 2) off++;
        // Allows one channel in a thousand: a 1024 × 1024 atlas has 4,194,304 channels, so 4194
        // may be off. The long factor keeps the product from overflowing an int.
        Assert.True(off * 1000L <= x.Length, $"{name}: {off} of {x.Length} channels differ from the committed blocks by more than 2 levels");
    }

    /// <summary>Skia's rasteriser may pick other CPU paths elsewhere; the picture must still be the same
    /// to within a step of rounding.</summary>
    private static void AssertSamePicture(string name, byte[] made, byte[] committed)
    {
        using var x = SKBitmap.Decode(made).Copy(SKColorType.Rgba8888);
        using var y = SKBitmap.Decode(committed).Copy(SKColorType.Rgba8888);
        // Equal sizes come first, because the loop below walks both pixel buffers with one index.
        Assert.Equal((y.Width, y.Height), (x.Width, x.Height));
        var px = x.GetPixelSpan();
        var py = y.GetPixelSpan();
        int worst = 0;
        for (int i = 0; i < px.Length; i++)
            worst = Math.Max(worst, Math.Abs(px[i] - py[i]));
        // The limit is on the worst single channel, alpha included, so one pixel 3 levels off
        // fails the picture.
        Assert.True(worst <= 2, $"{name} differs from the committed picture by up to {worst} levels");
    }
}
