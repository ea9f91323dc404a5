/*
 * Copies the shipped atlas image and manifest into a temporary folder, spoils one of them by a
 * named damage and lets DesktopAssets.Preload load the result. The outcome is read from the
 * returned notice and from the warnings caught by a memory log sink. Unpacked and Pack open and
 * close the gzip layer, so a damage can change the picture's bytes while the compression stays
 * valid. Two further tests cover the undamaged assets and the colours an empty atlas hands out.
 */
using System.IO.Compression;
using BarrelDeck.Platform;
using BarrelDeck.Platform.Desktop;

namespace BarrelDeck.Desktop.Tests;

/// <summary>An atlas that cannot be read is found before the window opens, said once in the log and
/// given to the screen as one line; the sprites then stand in as shapes in colours of their own.</summary>
public sealed class AtlasLoadingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so every damage starts from a folder of its own.
    /// </summary>
    private readonly string _assets = Directory.CreateTempSubdirectory("barrel-deck-atlas-").FullName;

    public void Dispose() => Directory.Delete(_assets, recursive: true);

    public static TheoryData<string> Damages() => new() { "image cut short", "image missing", "manifest cut short", "image not a picture", "image of a size that is not whole blocks", "image with a byte too many" };

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task UnreadableAtlasGivesOneLogLineAndTheScreenNotice(string what)
    {
        string sprites = Path.Combine(_assets, "Sprites");
        Directory.CreateDirectory(sprites);
        string image = Path.Combine(sprites, "atlas.dds.gz"), json = Path.Combine(sprites, "atlas.json");
        File.Copy(Path.Combine(AssetPaths.Sprites, "atlas.dds.gz"), image);
        File.Copy(Path.Combine(AssetPaths.Sprites, "atlas.json"), json);
        switch (what)
        {
            case "image cut short": File.WriteAllBytes(image, File.ReadAllBytes(image)[..(int)(new FileInfo(image).Length / 2)]); break;
            case "image missing": File.Delete(image); break;
            case "manifest cut short": File.WriteAllText(json, File.ReadAllText(json)[..500]); break;
            case "image not a picture": File.WriteAllText(image, "not a picture"); break;
            case "image of a size that is not whole blocks":
            {
                // Only the header changes here. The upper bytes of the width add multiples of 256,
                // so a low byte of 3 leaves a remainder of 3 when divided by 4.
                var bytes = Unpacked(image);
                bytes[16] = 3; // the width's low byte: no longer a multiple of 4
                Pack(image, bytes);
                break;
            }
            // The extra zero is packed along with the rest, so the gzip stream unpacks without
            // error and only the length of the picture is off by one.
            case "image with a byte too many": Pack(image, [.. Unpacked(image), 0]); break;
        }
        var lines = new MemoryLogSink();
        var loaded = await DesktopAssets.Preload(_assets, new Log().AddSink(lines, LogLevel.Debug));

        Assert.False(loaded.Decoded);
        // The temporary folder holds no fonts, so log lines about them are expected and must not
        // count against the atlas.
        var warnings = lines.Lines.Where(l => l.Level >= LogLevel.Warning && !l.Line.Contains("font", StringComparison.Ordinal)).ToList();
        if (what is "image missing" or "image not a picture")
        {
            // Not one of ours: MonoGame's loader is given it once the window is there, and says so then.
            Assert.Null(loaded.Notice);
            Assert.Empty(warnings);
            return;
        }
        Assert.Equal(DesktopAssets.PicturesNotice, loaded.Notice);
        Assert.Contains("sprites are drawn as plain shapes", Assert.Single(warnings).Line);
    }

    private static byte[] Unpacked(string path)
    {
        using var packed = new GZipStream(File.OpenRead(path), CompressionMode.Decompress);
        using var bytes = new MemoryStream();
        packed.CopyTo(bytes);
        return bytes.ToArray();
    }

    private static void Pack(string path, byte[] bytes)
    {
        // Disposing the stream on return writes the end of the gzip data; until then the file is
        // incomplete and Preload must not read it.
        using var packed = new GZipStream(File.Create(path), CompressionLevel.Fastest);
        packed.Write(bytes);
    }

    [Fact]
    public async Task ShippedAtlasLoadsWithoutANotice()
    {
        var lines = new MemoryLogSink();
        var loaded = await DesktopAssets.Preload(Path.Combine(AssetPaths.Assets), new Log().AddSink(lines, LogLevel.Debug));
        Assert.NotNull(loaded.Blocks);
        Assert.Null(loaded.Notice);
        Assert.DoesNotContain(lines.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void StandInColourWithoutAManifestIsAStableMidTone()
    {
        var empty = new SpriteAtlas();
        var names = new[] { "sky", "barrel_0", "hero_idle_0", "deck", "x" };
        foreach (var n in names)
        {
            var c = empty.StandInColor(n);
            Assert.Equal(c, empty.StandInColor(n));
            Assert.All(new[] { c.R, c.G, c.B }, v => Assert.InRange(v, 0.24f, 0.76f));
        }
        // Four distinct colours among five names are enough, so one chance collision is tolerated.
        Assert.True(names.Select(empty.StandInColor).Distinct().Count() >= 4, "names give colours of their own");
    }
}
