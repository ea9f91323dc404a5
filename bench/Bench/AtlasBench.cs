using System.Diagnostics;
using BarrelDeck.Platform.Desktop;

namespace BarrelDeck.Bench;

/// <summary>What reading the atlas costs before the window opens, in the form the game ships (BC3
/// blocks in a gzip-packed DDS file: read and inflated) beside the drawn PNG it is made from (read,
/// inflated, unfiltered and premultiplied), and what each holds once read.</summary>
internal static class AtlasBench
{
    public static void Run()
    {
        string sprites = Path.Combine(RepoRoot(), "src", "Game", "Assets", "Sprites");
        string blocksFile = Path.Combine(sprites, "atlas.dds.gz"), pngFile = Path.Combine(sprites, "atlas.png");
        const int Rounds = 9;
        var blocks = new double[Rounds];
        var png = new double[Rounds];
        var decode = new double[Rounds];
        long blockBytes = 0, pixelBytes = 0;
        for (int i = 0; i < Rounds; i++)
        {
            // In turns, so that neither always meets the machine busier.
            var sw = Stopwatch.StartNew();
            using (var b = DdsReader.Read(blocksFile) ?? throw new InvalidOperationException($"{blocksFile} is not the generator's"))
            {
                blockBytes = b.Length;
                blocks[i] = sw.Elapsed.TotalMilliseconds;
                // What a renderer that does not sample the blocks (or should not) costs on top: decoding them.
                var pixels = new byte[b.Width * b.Height * 4];
                sw.Restart();
                Bc3Blocks.Decode(b.Blocks, b.Width, b.Height, pixels);
                decode[i] = sw.Elapsed.TotalMilliseconds;
            }
            sw.Restart();
            using (var p = PngReader.Read(File.ReadAllBytes(pngFile)) ?? throw new InvalidOperationException($"{pngFile} is not the generator's"))
                pixelBytes = p.Rgba.Length;
            png[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(blocks);
        Array.Sort(png);
        Array.Sort(decode);
        Console.WriteLine($"   load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}, median (lowest–highest) of {Rounds}");
        Console.WriteLine($"   BC3 blocks, atlas.dds.gz ({new FileInfo(blocksFile).Length / 1024} KB): {blocks[Rounds / 2],6:0.0} ms ({blocks[0]:0.0}–{blocks[^1]:0.0}), {blockBytes / 1048576.0:0.0} MiB held");
        Console.WriteLine($"   the blocks decoded to pixels:           {decode[Rounds / 2],6:0.0} ms ({decode[0]:0.0}–{decode[^1]:0.0}), {blockBytes * 4 / 1048576.0:0.0} MiB held");
        Console.WriteLine($"   drawn PNG, atlas.png     ({new FileInfo(pngFile).Length / 1024} KB): {png[Rounds / 2],6:0.0} ms ({png[0]:0.0}–{png[^1]:0.0}), {pixelBytes / 1048576.0:0.0} MiB held");
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "BarrelDeck.slnx"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
