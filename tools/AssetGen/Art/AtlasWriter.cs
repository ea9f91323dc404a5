using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using SkiaSharp;

namespace BarrelDeck.AssetGen.Art;

/// <summary>Renders every sprite, packs them into one atlas and writes it twice: atlas.png, the pictures as
/// drawn (the source of the game's icon and of the checks on the art), and atlas.dds.gz, the same pixels
/// premultiplied and compressed into BC3 blocks, which is what the game loads (a quarter of the memory,
/// in the renderer and in the process); then the atlas.json manifest, which names atlas.dds.gz.</summary>
internal static class AtlasWriter
{
    public static void Write(IReadOnlyList<SpriteDef> defs, string dir)
    {
        Directory.CreateDirectory(dir);
        var (places, aw, ah) = AtlasPacker.Pack(defs);
        var atlas = new byte[aw * ah * 4];
        var colors = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in places)
        {
            var pixels = Render(p.Def);
            colors[p.Def.Name] = MainColor(pixels);
            Blit(atlas, aw, pixels, p);
        }
        WritePng(Path.Combine(dir, "atlas.png"), atlas, aw, ah);
        DdsWriter.WriteBc3(Path.Combine(dir, Image), Bc3Encoder.Encode(Premultiplied(atlas), aw, ah), aw, ah);
        File.WriteAllBytes(Path.Combine(dir, "atlas.json"), Manifest(places, colors));
    }

    /// <summary>The sprite's main colour as "#rrggbb": the commonest of its solid colours but the
    /// outline ink, averaged within its shade. What the game draws in the sprite's place when the atlas
    /// image cannot be read, so a stand-in looks like what it stands for.</summary>
    private static string MainColor(byte[] rgba)
    {
        var counts = new Dictionary<int, (int N, long R, long G, long B)>();
        var ink = Palette.Ink;
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int r = rgba[i], g = rgba[i + 1], b = rgba[i + 2];
            // Pixels under half opacity are left out, and so are those whose three channel
            // differences from the ink add up to less than 48: 20 + 15 + 12 = 47 is skipped, 20 +
            // 15 + 13 = 48 counts.
            if (rgba[i + 3] < 128 || Math.Abs(r - ink.Red) + Math.Abs(g - ink.Green) + Math.Abs(b - ink.Blue) < 48) continue;
            // The top four bits of each channel form the key, so near shades are counted together:
            // (200, 100, 50) gives 12, 6, 3 and lands in bucket 0xC63.
            int bucket = ((r >> 4) << 8) | ((g >> 4) << 4) | (b >> 4);
            var c = counts.GetValueOrDefault(bucket);
            counts[bucket] = (c.N + 1, c.R + r, c.G + g, c.B + b);
        }
        // Nothing solid but ink was found, so a middle grey is returned; this also keeps the
        // division below away from zero.
        if (counts.Count == 0) return "#808080";
        // Equal counts are settled by the lower bucket, which keeps the result independent of
        // dictionary order.
        var main = counts.OrderByDescending(kv => kv.Value.N).ThenBy(kv => kv.Key).First().Value;
        return $"#{main.R / main.N:x2}{main.G / main.N:x2}{main.B / main.N:x2}";
    }

    /// <summary>Draws one sprite and returns its straight-alpha RGBA pixels.</summary>
    public static byte[] Render(SpriteDef def)
    {
        using var bmp = new SKBitmap(new SKImageInfo(def.W, def.H, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(def.Scale);
            // The canvas scale multiplies stroke widths too, so the line is divided by it first:
            // LinePx 4 at Scale 2 is passed as 2 units and comes out 4 pixels wide.
            def.Draw(new Gfx(canvas, def.LinePx / def.Scale));
        }
        // Skia draws into premultiplied pixels; reading back through an unpremultiplied info
        // converts them to the straight alpha that MainColor and WritePng expect.
        var info = new SKImageInfo(def.W, def.H, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bytes = new byte[def.W * def.H * 4];
        // The array is pinned because native code writes through its address; the finally block
        // releases it even when the read fails.
        var h = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        try
        {
            if (!bmp.PeekPixels().ReadPixels(info, h.AddrOfPinnedObject(), def.W * 4, 0, 0))
                throw new InvalidOperationException($"could not read back {def.Name}");
        }
        finally { h.Free(); }
        return bytes;
    }

    /// <summary>The file the game loads, as the manifest names it.</summary>
    public const string Image = "atlas.dds.gz";

    /// <summary>Straight-alpha pixels premultiplied, rounded as the game's PNG reader rounds them.</summary>
    private static byte[] Premultiplied(byte[] rgba)
    {
        var p = (byte[])rgba.Clone();
        for (int i = 0; i < p.Length; i += 4)
        {
            int a = p[i + 3];
            for (int c = 0; c < 3; c++) p[i + c] = (byte)(((p[i + c] * a) + 127) / 255);
        }
        return p;
    }

    /// <summary>Copies a sprite into the atlas and repeats its edge pixels outward over the rest of its cell.</summary>
    private static void Blit(byte[] atlas, int aw, byte[] src, AtlasPacker.Placement p)
    {
        const int pad = AtlasPacker.Pad;
        int w = p.Def.W, h = p.Def.H, x0 = p.X, y0 = p.Y;
        for (int y = -pad; y < p.CellHeight - pad; y++)
        {
            int sy = Math.Clamp(y, 0, h - 1);
            for (int x = -pad; x < p.CellWidth - pad; x++)
            {
                int sx = Math.Clamp(x, 0, w - 1);
                Buffer.BlockCopy(src, ((sy * w) + sx) * 4, atlas, (((y0 + y) * aw) + x0 + x) * 4, 4);
            }
        }
    }

    private static void WritePng(string path, byte[] rgba, int w, int h)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            // The pixmap only points at the pinned array, so it is disposed at the end of the try
            // block, before the handle is freed.
            using var pix = new SKPixmap(info, handle.AddrOfPinnedObject(), w * 4);
            using var data = pix.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9));
            File.WriteAllBytes(path, (data ?? throw new InvalidOperationException("PNG encoding failed")).ToArray());
        }
        finally { handle.Free(); }
    }

    private static byte[] Manifest(List<AtlasPacker.Placement> places, Dictionary<string, string> colors)
    {
        using var ms = new MemoryStream();
        using (var j = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            j.WriteStartObject();
            j.WriteString("image", Image);
            j.WriteStartObject("sprites");
            foreach (var p in places.OrderBy(p => p.Def.Name, StringComparer.Ordinal))
            {
                var d = p.Def;
                j.WriteStartObject(d.Name);
                j.WriteNumber("x", p.X);
                j.WriteNumber("y", p.Y);
                j.WriteNumber("w", d.W);
                j.WriteNumber("h", d.H);
                j.WriteNumber("pivotX", d.PivotX);
                j.WriteNumber("pivotY", d.PivotY);
                j.WriteNumber("ppu", d.Ppu);
                j.WriteString("color", colors[d.Name]);
                if (d.Border is { } b)
                {
                    j.WriteStartArray("border");
                    foreach (int v in b)
                        j.WriteNumberValue(v);
                    j.WriteEndArray();
                }
                j.WriteEndObject();
            }
            j.WriteEndObject();
            j.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }
}
