using BarrelDeck.Platform;
using BarrelDeck.Platform.Desktop;

namespace BarrelDeck.Desktop.Tests;

/// <summary>An atlas that cannot be read is found before the window opens, said once in the log and
/// given to the screen as one line; the sprites then stand in as shapes in colours of their own.</summary>
public sealed class AtlasLoadingTests : IDisposable
{
    private readonly string _assets = Directory.CreateTempSubdirectory("barrel-deck-atlas-").FullName;

    public void Dispose() => Directory.Delete(_assets, recursive: true);

    public static TheoryData<string> Damages() => new() { "image cut short", "image missing", "manifest cut short", "image not a picture" };

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task UnreadableAtlasGivesOneLogLineAndTheScreenNotice(string what)
    {
        string sprites = Path.Combine(_assets, "Sprites");
        Directory.CreateDirectory(sprites);
        string png = Path.Combine(sprites, "atlas.png"), json = Path.Combine(sprites, "atlas.json");
        File.Copy(Path.Combine(AssetPaths.Sprites, "atlas.png"), png);
        File.Copy(Path.Combine(AssetPaths.Sprites, "atlas.json"), json);
        switch (what)
        {
            case "image cut short": File.WriteAllBytes(png, File.ReadAllBytes(png)[..(int)(new FileInfo(png).Length / 2)]); break;
            case "image missing": File.Delete(png); break;
            case "manifest cut short": File.WriteAllText(json, File.ReadAllText(json)[..500]); break;
            case "image not a picture": File.WriteAllText(png, "not a picture"); break;
        }
        var lines = new MemoryLogSink();
        var loaded = await DesktopAssets.Preload(_assets, new Log().AddSink(lines, LogLevel.Debug));

        Assert.Null(loaded.Image);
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

    [Fact]
    public async Task ShippedAtlasLoadsWithoutANotice()
    {
        var lines = new MemoryLogSink();
        var loaded = await DesktopAssets.Preload(Path.Combine(AssetPaths.Assets), new Log().AddSink(lines, LogLevel.Debug));
        Assert.NotNull(loaded.Image);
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
        Assert.True(names.Select(empty.StandInColor).Distinct().Count() >= 4, "names give colours of their own");
    }
}
