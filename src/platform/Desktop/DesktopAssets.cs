using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BarrelDeck.Platform.Desktop;

/// <summary>The textures and fonts the renderers draw with, loaded at start-up from the assets folder.
/// Anything missing is logged once and drawn as plain shapes (sprites) or not at all (text).</summary>
internal sealed class DesktopAssets
{
    /// <summary>The atlas manifest and its image decoded, read off the main thread: started before the
    /// window exists, it is ready by the time the graphics device is.</summary>
    public sealed record Preloaded(SpriteAtlas Atlas, string ImagePath, PngReader.Image? Image, FontSystem? Fonts);

    public static Task<Preloaded> Preload(string assetsDirectory, Log log) => Task.Run(() =>
    {
        var atlasDir = Path.Combine(assetsDirectory, "Sprites");
        var atlas = SpriteAtlas.Load(Path.Combine(atlasDir, "atlas.json"), log);
        var png = Path.Combine(atlasDir, atlas.Image);
        var image = atlas.Sprites.Count > 0 ? PngReader.TryRead(png) : null;
        return new Preloaded(atlas, png, image, LoadFonts(Path.Combine(assetsDirectory, "Fonts"), log));
    });

    public DesktopAssets(GraphicsDevice device, Preloaded preloaded, Log log)
    {
        Log = log;
        White = new Texture2D(device, 1, 1);
        White.SetData([Color.White]);
        Atlas = preloaded.Atlas;
        var png = preloaded.ImagePath;
        if (preloaded.Image is { } image)
        {
            AtlasTexture = new Texture2D(device, image.Width, image.Height);
            AtlasTexture.SetData(image.Rgba);
        }
        else if (Atlas.Sprites.Count > 0)
        {
            try
            {
                using var s = File.OpenRead(png);
                AtlasTexture = Texture2D.FromStream(device, s, DefaultColorProcessors.PremultiplyAlpha);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
            {
                log.Warning($"atlas image {png} could not be loaded ({e.Message}); sprites are drawn as plain shapes");
            }
        }
        Fonts = preloaded.Fonts;
    }

    public Log Log { get; }

    public Texture2D White { get; }

    public SpriteAtlas Atlas { get; }

    public Texture2D? AtlasTexture { get; }

    public FontSystem? Fonts { get; }

    private readonly HashSet<string> _missing = [];

    /// <summary>The atlas region of a sprite, or null (logged once per name) when it has none.</summary>
    public SpriteRegion? Region(string name)
    {
        if (AtlasTexture != null && Atlas.TryGet(name, out var r)) return r;
        if (name.Length > 0 && _missing.Add(name)) Log.Debug($"sprite '{name}' is not in the atlas; drawn as a plain shape");
        return null;
    }

    private static FontSystem? LoadFonts(string dir, Log log)
    {
        var files = Directory.Exists(dir) ? Directory.GetFiles(dir, "*.ttf").OrderBy(f => f, StringComparer.Ordinal).ToList() : [];
        if (files.Count == 0)
        {
            log.Warning($"no font in {dir}; text is not drawn");
            return null;
        }
        var fonts = new FontSystem(new FontSystemSettings { FontResolutionFactor = 1, KernelWidth = 1, KernelHeight = 1 });
        foreach (var f in files)
        {
            try { fonts.AddFont(File.ReadAllBytes(f)); }
            catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
            {
                log.Warning($"font {f} could not be loaded: {e.Message}");
            }
        }
        return fonts;
    }

    public static Color ToXna(Rgba c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
}
