/*
 * Fills an output's font folder and tells the art code which font folder to read. Run walks a
 * fixed table of source and target pairs: for each it takes the installed system file, else the
 * repository's committed copy, else a file already in the output, and throws when none exists.
 * FontDir serves the reading side, so art can be drawn for an output that has no fonts of its own.
 */
using BarrelDeck.AssetGen.Art;

namespace BarrelDeck.AssetGen;

/// <summary>Copies the two font files and their licences from Debian's font packages
/// (fonts-dejavu-core, fonts-leckerli-one) into Fonts/, and the fallback fonts for the scripts the
/// text font lacks, with theirs, into Fonts/Fallback/ (fonts-noto-core, fonts-droid-fallback,
/// fonts-nanum, fonts-symbola).</summary>
internal static class FontsGenerator
{
    /// <summary>
    /// Targets are relative to Fonts/. Run creates only the Fallback subfolder, so a target in any
    /// other subfolder would need its folder made first.
    /// </summary>
    private static readonly (string Source, string Target)[] s_files =
    [
        ("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", Fonts.BodyFile),
        ("/usr/share/doc/fonts-dejavu-core/copyright", "DejaVuSans-LICENSE.txt"),
        ("/usr/share/fonts/truetype/leckerli-one/LeckerliOne-Regular.ttf", Fonts.DisplayFile),
        ("/usr/share/doc/fonts-leckerli-one/copyright", "LeckerliOne-LICENSE.txt"),
        ("/usr/share/fonts/truetype/noto/NotoKufiArabic-Bold.ttf", "Fallback/NotoKufiArabic-Bold.ttf"),
        ("/usr/share/fonts/truetype/noto/NotoSansDevanagari-Bold.ttf", "Fallback/NotoSansDevanagari-Bold.ttf"),
        ("/usr/share/fonts/truetype/noto/NotoSansThai-Bold.ttf", "Fallback/NotoSansThai-Bold.ttf"),
        ("/usr/share/doc/fonts-noto-core/copyright", "Fallback/NotoSans-LICENSE.txt"),
        ("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", "Fallback/DroidSansFallbackFull.ttf"),
        ("/usr/share/doc/fonts-droid-fallback/copyright", "Fallback/DroidSansFallback-LICENSE.txt"),
        ("/usr/share/fonts/truetype/nanum/NanumSquareB.ttf", "Fallback/NanumSquareB.ttf"),
        ("/usr/share/doc/fonts-nanum/copyright", "Fallback/NanumSquare-LICENSE.txt"),
        ("/usr/share/fonts/truetype/ancient-scripts/Symbola_hint.ttf", "Fallback/Symbola.ttf"),
        ("/usr/share/doc/fonts-symbola/copyright", "Fallback/Symbola-LICENSE.txt"),
    ];

    /// <summary>The folder the art reads its fonts from: the output's own, else the committed one.</summary>
    public static string FontDir(string assetsDir)
    {
        string own = Path.Combine(assetsDir, "Fonts");
        // The display font alone decides: an output without it falls back to the committed folder,
        // whatever else it contains.
        return File.Exists(Path.Combine(own, Fonts.DisplayFile))
            ? own
            : Path.Combine(Generator.RepoRoot(), "src", "Game", "Assets", "Fonts");
    }

    public static void Run(string assetsDir)
    {
        string dir = Path.Combine(assetsDir, "Fonts");
        // Creates Fonts/ too, as the parent; File.Copy makes no folders itself.
        Directory.CreateDirectory(Path.Combine(dir, "Fallback"));
        string committed = Path.Combine(Generator.RepoRoot(), "src", "Game", "Assets", "Fonts");
        foreach (var (source, target) in s_files)
        {
            string to = Path.Combine(dir, target);
            if (File.Exists(source))
            {
                File.Copy(source, to, overwrite: true);
                Console.WriteLine($"fonts: {target} copied from {source}");
            }
            else if (File.Exists(Path.Combine(committed, target)) && Path.GetFullPath(committed) != Path.GetFullPath(dir))
            {
                // Reached only when the two folders' full paths differ, because copying a file
                // onto itself would fail.
                File.Copy(Path.Combine(committed, target), to, overwrite: true);
                Console.WriteLine($"fonts: {source} not installed; kept the committed {target}");
            }
            else if (File.Exists(to))
            {
                // The file already in the output stays untouched, as happens when the output is
                // the committed folder itself.
                Console.WriteLine($"fonts: {source} not installed; kept the committed {target}");
            }
            else
            {
                // Files earlier in the table have already been copied when this stops the run.
                throw new FileNotFoundException($"{source} is missing: apt-get install fonts-dejavu-core fonts-leckerli-one fonts-noto-core fonts-droid-fallback fonts-nanum fonts-symbola", source);
            }
        }
    }
}
