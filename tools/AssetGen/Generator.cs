/*
 * Turns the command line into an assets folder and a list of parts, then runs the generator of
 * each part on that folder. Cli reads the arguments and hands over to Run, which works through the
 * parts strictly in the order given. RepoRoot supplies the default output folder and is also used
 * by FontsGenerator to find the committed fonts.
 */
using BarrelDeck.AssetGen.Art;

namespace BarrelDeck.AssetGen;

internal static class Generator
{
    /// <summary>
    /// The order counts: a default run writes the fonts first, so FontsGenerator.FontDir finds them
    /// in the output when a later part asks.
    /// </summary>
    public static readonly string[] AllParts = ["fonts", "art", "sfx", "music", "voice"];

    public static int Cli(string[] args)
    {
        string? outDir = null;
        var parts = new List<string>(AllParts);
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length:
                    outDir = args[++i];
                    break;
                case "--only" when i + 1 < args.Length:
                    // Replaces the whole default list, so "art,,sfx" runs just art and sfx. Names
                    // are checked only in Run, so "art,foo" generates the art before it throws.
                    parts = [.. args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries)];
                    break;
                default:
                    Console.Error.WriteLine("usage: AssetGen [--out DIR] [--only fonts,art,sfx,music,voice]");
                    return 2;
            }
        }
        string assets = outDir ?? Path.Combine(RepoRoot(), "src", "Game", "Assets");
        Run(assets, parts);
        return 0;
    }

    public static void Run(string assetsDir, IEnumerable<string> parts)
    {
        foreach (string part in parts)
        {
            switch (part)
            {
                case "fonts": FontsGenerator.Run(assetsDir); break;
                case "art": ArtGenerator.Run(assetsDir); break;
                case "sfx": Audio.SoundGenerator.Effects(assetsDir); break;
                case "music": Audio.SoundGenerator.Music(assetsDir); break;
                case "voice": Audio.VoiceGenerator.Run(assetsDir); break;
                default: throw new ArgumentException($"unknown part '{part}'");
            }
        }
    }

    /// <summary>The checkout this tool lives in: the first folder upward holding BarrelDeck.slnx.</summary>
    public static string RepoRoot()
    {
        foreach (string start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "BarrelDeck.slnx")))
                    return d.FullName;
            }
        }
        throw new DirectoryNotFoundException("BarrelDeck.slnx not found above the current folder");
    }
}
