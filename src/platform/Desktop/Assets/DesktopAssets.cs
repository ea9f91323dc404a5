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

    /// <summary>The atlas manifest and its image decoded and the fonts read, off the main thread (the
    /// fonts beside the atlas): started before the window exists, they are ready by the time the
    /// graphics device is.</summary>
    public sealed record Preloaded(SpriteAtlas Atlas, string ImagePath, PngReader.Image? Image, FontSystem? Fonts, string? Notice);

    public static Task<Preloaded> Preload(string assetsDirectory, Log log)
    {
        var fonts = Task.Run(() => LoadFonts(Path.Combine(assetsDirectory, "Fonts"), log));
        return Task.Run(async () =>
        {
            var atlasDir = Path.Combine(assetsDirectory, "Sprites");
            var atlas = SpriteAtlas.Load(Path.Combine(atlasDir, "atlas.json"), log);
            var png = Path.Combine(atlasDir, atlas.Image);
            PngReader.Image? image = null;
            string? notice = atlas.Sprites.Count == 0 ? PicturesNotice : null;
            if (atlas.Sprites.Count > 0)
            {
                image = PngReader.TryRead(png);
                if (image == null && DamagedOfOurKind(png))
                {
                    log.Warning($"atlas image {png} is damaged (it does not decode); sprites are drawn as plain shapes");
                    notice = PicturesNotice;
                }
            }
            return new Preloaded(atlas, png, image, await fonts.ConfigureAwait(false), notice);
        });
    }

    /// <summary>A PNG of the kind the generator writes that did not decode is damaged; any other file
    /// is left to MonoGame's loader, which says itself whether it can read it.</summary>
    private static bool DamagedOfOurKind(string png)
    {
        try { return PngReader.IsOurKind(File.ReadAllBytes(png)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    public DesktopAssets(GraphicsDevice device, Preloaded preloaded, Log log)
    {
        Log = log;
        White = new Texture2D(device, 1, 1);
        White.SetData([Color.White]);
        Atlas = preloaded.Atlas;
        Notice = preloaded.Notice;
        var png = preloaded.ImagePath;
        if (preloaded.Image is { } image)
        {
            AtlasTexture = Upload(device, image);
            image.Dispose();
        }
        else if (Notice == null)
        {
            try
            {
                using var s = File.OpenRead(png);
                AtlasTexture = Texture2D.FromStream(device, s, DefaultColorProcessors.PremultiplyAlpha);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException or ArgumentException)
            {
                log.Warning($"atlas image {png} could not be loaded ({e.Message}); sprites are drawn as plain shapes");
                Notice = PicturesNotice;
            }
        }
        Fonts = preloaded.Fonts;
    }

    /// <summary>Rows go to the texture a strip at a time, so no managed copy of the whole image is made.</summary>
    private static Texture2D Upload(GraphicsDevice device, PngReader.Image image)
    {
        var texture = new Texture2D(device, image.Width, image.Height);
        int stride = image.Width * 4, rows = Math.Max(1, (256 * 1024) / stride);
        var strip = new byte[rows * stride];
        for (int y = 0; y < image.Height; y += rows)
        {
            int n = Math.Min(rows, image.Height - y);
            image.Rgba.Slice(y * stride, n * stride).CopyTo(strip);
            texture.SetData(0, new Rectangle(0, y, image.Width, n), strip, 0, n * stride);
        }
        return texture;
    }

    public Log Log { get; }

    public Texture2D White { get; }

    public SpriteAtlas Atlas { get; }

    public Texture2D? AtlasTexture { get; }

    public FontSystem? Fonts { get; }

    /// <summary>One line for the player about assets that could not be loaded, or null.</summary>
    public string? Notice { get; }

    private readonly HashSet<string> _missing = [];

    /// <summary>The atlas region of a sprite to draw from, or null (logged once per name) when it has
    /// none or there is no atlas image.</summary>
    public SpriteRegion? Region(string name)
    {
        bool listed = Atlas.TryGet(name, out var r);
        if (listed) return AtlasTexture != null ? r : null;
        if (name.Length > 0 && _missing.Add(name)) Log.Debug($"sprite '{name}' is not in the atlas; drawn as a plain shape");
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
                var bytes = File.ReadAllBytes(path);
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
