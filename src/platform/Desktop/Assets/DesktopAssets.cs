using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BarrelDeck.Platform.Desktop;

/// <summary>The textures and fonts the renderers draw with, loaded at start-up from the assets folder.
/// A sprite atlas that cannot be read is said once in the log and once on screen
/// (<see cref="Notice"/>), and every sprite is then drawn as a plain shape in its own main colour, so
/// the game stays playable. A font that is missing or damaged is logged and the other one used; with
/// none, text is not drawn.</summary>
internal sealed class DesktopAssets
{
    /// <summary>The font files the text is drawn with, the first one first; any other font in the
    /// folder is added after them.</summary>
    public static readonly string[] FontFiles = ["DejaVuSans-Bold.ttf", "LeckerliOne-Regular.ttf"];

    public const string PicturesNotice = "Some of the game's pictures could not be loaded, so plain shapes stand in for them.";

    /// <summary>The atlas manifest and its image read (and, when it is of our kind, its blocks or pixels
    /// ready for the renderer) and the fonts read, off the main thread (the fonts beside the atlas):
    /// started before the window exists, they are ready by the time the graphics device is.</summary>
    public sealed record Preloaded(SpriteAtlas Atlas, string ImagePath, byte[]? ImageFile, PngReader.Image? Image, FontSystem? Fonts, string? Notice, string FontsDirectory)
    {
        /// <summary>The atlas as BC3 blocks (what the generator ships), or null.</summary>
        public DdsReader.Image? Blocks { get; init; }

        /// <summary>The blocks being decoded to pixels, for a renderer that is not to sample them.</summary>
        public Task<PngReader.Image>? Decoding { get; init; }

        /// <summary>True when the image was read into a form the renderer is given directly.</summary>
        public bool Decoded => Image != null || Blocks != null;
    }

    public static Task<Preloaded> Preload(string assetsDirectory, Log log)
    {
        string fontsDirectory = Path.Combine(assetsDirectory, "Fonts");
        var fonts = Task.Run(() => LoadFonts(fontsDirectory, log));
        return Task.Run(async () =>
        {
            var atlasDir = Path.Combine(assetsDirectory, "Sprites");
            var atlas = SpriteAtlas.Load(Path.Combine(atlasDir, "atlas.json"), log);
            var path = Path.Combine(atlasDir, atlas.Image);
            PngReader.Image? image = null;
            DdsReader.Image? blocks = null;
            byte[]? file = null;
            string? notice = atlas.Sprites.Count == 0 ? PicturesNotice : null;
            if (atlas.Sprites.Count > 0)
            {
                try
                {
                    blocks = DdsReader.Read(path);
                    if (blocks == null) file = RegularFile.ReadAll(path);
                }
                catch (FileNotFoundException) { /* said once the window is there, as MonoGame's loader would */ }
                catch (InvalidDataException e)
                {
                    log.Warning($"atlas image {path} is damaged ({e.Message}); sprites are drawn as plain shapes");
                    notice = PicturesNotice;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Warning($"atlas image {path} could not be read ({e.Message}); sprites are drawn as plain shapes");
                    notice = PicturesNotice;
                }
                if (file != null)
                {
                    image = PngReader.TryRead(file);
                    if (image == null && PngReader.IsOurKind(file))
                    {
                        log.Warning($"atlas image {path} is damaged (it does not decode); sprites are drawn as plain shapes");
                        notice = PicturesNotice;
                        file = null;
                    }
                    else if (image != null)
                    {
                        // Decoded: MonoGame's loader will not need the file.
                        file = null;
                        if (!RegionsFit(atlas, image.Width, image.Height, path, log))
                        {
                            image.Dispose();
                            image = null;
                            notice = PicturesNotice;
                        }
                    }
                }
                if (blocks != null && !RegionsFit(atlas, blocks.Width, blocks.Height, path, log))
                {
                    blocks.Dispose();
                    blocks = null;
                    notice = PicturesNotice;
                }
            }
            var decoding = blocks != null ? AtlasUpload.Decode(blocks) : null;
            return new Preloaded(atlas, path, file, image, await fonts.ConfigureAwait(false), notice, fontsDirectory) { Blocks = blocks, Decoding = decoding };
        });
    }

    /// <summary>True when every sprite of the manifest lies inside the image; else one warning names
    /// the first that does not and says how many.</summary>
    private static bool RegionsFit(SpriteAtlas atlas, int width, int height, string png, Log log)
    {
        string? first = null;
        int outside = 0;
        foreach (var (name, r) in atlas.Sprites)
        {
            if (r.Width > 0 && r.Height > 0 && r.X >= 0 && r.Y >= 0 && r.X <= width - r.Width && r.Y <= height - r.Height) continue;
            outside++;
            first ??= $"'{Shown(name)}' at {r.X},{r.Y} {r.Width}×{r.Height}";
        }
        if (outside == 0) return true;
        log.Warning($"sprite atlas manifest does not match {png} ({width}×{height}): {outside} sprites lie outside it, {first} the first; sprites are drawn as plain shapes");
        return false;
    }

    /// <summary>A name from a damaged manifest as it may appear in a log line: one line, cut short.</summary>
    private static string Shown(string name)
    {
        var shown = new string([.. name.Take(40).Select(c => char.IsControl(c) ? '?' : c)]);
        return name.Length > 40 ? shown + "…" : shown;
    }

    /// <summary>The textures made from what was read; <paramref name="blocks"/> and
    /// <paramref name="reason"/> are the atlas's form (<see cref="AtlasForm"/>).</summary>
    public DesktopAssets(GraphicsDevice device, Preloaded preloaded, Log log, bool blocks, string reason)
    {
        Log = log;
        White = new Texture2D(device, 1, 1);
        White.SetData([Color.White]);
        Atlas = preloaded.Atlas;
        Notice = preloaded.Notice;
        _atlasPath = preloaded.ImagePath;
        var png = preloaded.ImagePath;
        if (preloaded.Blocks is { } read && preloaded.Decoding is { } decoding)
            AtlasTexture = AtlasUpload.Blocks(device, read, decoding, blocks, reason, log);
        else if (preloaded.Image is { } image)
        {
            AtlasTexture = AtlasUpload.Pixels(device, image);
            image.Dispose();
        }
        else if (Notice == null)
        {
            try
            {
                if (preloaded.ImageFile is not { } file) throw new FileNotFoundException("not found", png);
                using var s = new MemoryStream(file, writable: false);
                var texture = Texture2D.FromStream(device, s, DefaultColorProcessors.PremultiplyAlpha);
                if (RegionsFit(Atlas, texture.Width, texture.Height, png, log)) AtlasTexture = texture;
                else
                {
                    texture.Dispose();
                    Notice = PicturesNotice;
                }
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException or ArgumentException)
            {
                log.Warning($"atlas image {png} could not be loaded ({e.Message}); sprites are drawn as plain shapes");
                Notice = PicturesNotice;
            }
        }
        Fonts = preloaded.Fonts;
        FontsDirectory = preloaded.FontsDirectory;
    }

    public Log Log { get; }

    public Texture2D White { get; }

    public SpriteAtlas Atlas { get; }

    public Texture2D? AtlasTexture { get; private set; }

    public FontSystem? Fonts { get; }

    /// <summary>Where the fonts are: the game's in it, the fallbacks for outside text in its Fallback
    /// folder (read only when a text needs them).</summary>
    public string FontsDirectory { get; }

    /// <summary>One line for the player about assets that could not be loaded, or null.</summary>
    public string? Notice { get; private set; }

    private readonly string _atlasPath;

    /// <summary>The atlas region of a sprite to draw from, or null when there is no atlas image. The
    /// game names only sprites its manifest lists, so one it lacks means a damaged manifest: that is
    /// said once, and from then on every sprite is drawn as a plain shape, as for an image that
    /// does not decode, rather than some pictures beside white boxes.</summary>
    public SpriteRegion? Region(string name)
    {
        bool listed = Atlas.TryGet(name, out var r);
        if (listed) return AtlasTexture != null ? r : null;
        if (name.Length > 0 && AtlasTexture != null)
        {
            Log.Warning($"sprite atlas manifest beside {_atlasPath} has no sprite '{Shown(name)}' (it lists {Atlas.Sprites.Count}); sprites are drawn as plain shapes");
            AtlasTexture = null;
            Notice = PicturesNotice;
        }
        return null;
    }

    /// <summary>The manifest's entry for a sprite (its size and pivot), with or without an image.</summary>
    public SpriteRegion? Manifest(string name) => Atlas.TryGet(name, out var r) ? r : null;

    /// <summary>The colour of the plain shape drawn in a sprite's place, tinted as the sprite would be.</summary>
    public Color StandIn(string name, Rgba tint)
    {
        var c = Atlas.StandInColor(name);
        return ToXna(new Rgba(c.R * tint.R, c.G * tint.G, c.B * tint.B, tint.A));
    }

    /// <summary>Loads the fonts, each checked first: the rasteriser must never see a damaged file.</summary>
    internal static FontSystem? LoadFonts(string dir, Log log)
    {
        IEnumerable<string> others = Directory.Exists(dir)
            ? Directory.GetFiles(dir, "*.ttf").Select(f => Path.GetFileName(f)).Where(f => !FontFiles.Contains(f)).Order(StringComparer.Ordinal)
            : [];
        var usable = new List<(string Name, byte[] Bytes)>();
        var broken = new List<(string Name, string Why)>();
        foreach (var name in FontFiles.Concat(others))
        {
            string path = Path.Combine(dir, name);
            if (!File.Exists(path))
            {
                if (FontFiles.Contains(name)) broken.Add((name, "is missing"));
                continue;
            }
            try
            {
                var bytes = RegularFile.ReadAll(path);
                if (FontFileCheck.Problem(bytes) is { } why) broken.Add((name, $"is damaged ({why})"));
                else usable.Add((name, bytes));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                broken.Add((name, $"cannot be read ({e.Message})"));
            }
        }
        // Glyph pages of 512² (1 MiB each, added as they fill) rather than one of 1024² from the start.
        var fonts = new FontSystem(new FontSystemSettings { FontResolutionFactor = 1, KernelWidth = 1, KernelHeight = 1, TextureWidth = 512, TextureHeight = 512 });
        string? first = null;
        foreach (var (name, bytes) in usable)
        {
            try
            {
                fonts.AddFont(bytes);
                first ??= name;
            }
            catch (Exception e)
            {
                // The rasteriser refusing a file the check let through: a damaged font all the same.
                broken.Add((name, $"is damaged ({e.Message})"));
            }
        }
        if (first == null)
        {
            log.Warning($"no usable font in {dir} ({string.Join("; ", broken.Select(b => $"{b.Name} {b.Why}"))}); text is not drawn");
            return null;
        }
        foreach (var (name, why) in broken) log.Warning($"font {Path.Combine(dir, name)} {why}; text is drawn with {first}");
        return fonts;
    }

    public static Color ToXna(Rgba c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
}
