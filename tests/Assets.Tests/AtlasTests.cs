/*
 * Checks the committed sprite atlas two ways at once: the manifest as the engine's loader reads
 * it, and the pixels decoded from atlas.png. One shared fixture holds both, and the tests only
 * read it, so they need no order among themselves. Each takes a sprite's region from the manifest
 * and adds its origin to reach pixels of the whole image. Together they hold the atlas to its
 * names, padding, colours, world sizes, nine-slice borders and tiling seams.
 */
using BarrelDeck.Platform;
using SkiaSharp;

namespace BarrelDeck.Assets.Tests;

/// <summary>
/// xUnit builds a new instance of this class for every test case but one fixture for them all, so
/// the image is decoded once and disposed after the last case.
/// </summary>
public sealed class AtlasTests : IClassFixture<AtlasTests.Loaded>
{
    /// <summary>The committed atlas, read once: the manifest through the engine's own loader, the pixels decoded.</summary>
    public sealed class Loaded : IDisposable
    {
        public SpriteAtlas Atlas { get; } = SpriteAtlas.Load(Path.Combine(AssetPaths.Sprites, "atlas.json"), new Log());
        /// <summary>
        /// Copied to RGBA with 8 bits a channel, so the tests see one pixel format whatever the
        /// decoder picked.
        /// </summary>
        public SKBitmap Image { get; } = SKBitmap.Decode(Path.Combine(AssetPaths.Sprites, "atlas.png"))
            .Copy(SKColorType.Rgba8888);

        public void Dispose() => Image.Dispose();
    }

    private readonly Loaded _a;

    public AtlasTests(Loaded a) => _a = a;

    /// <summary>
    /// Numbers start at 0: Series("flag", 4) gives flag_0 to flag_3.
    /// </summary>
    private static IEnumerable<string> Series(string prefix, int count) => Enumerable.Range(0, count).Select(i => $"{prefix}_{i}");

    /// <summary>
    /// Names looked up by exact spelling. A frame added to an animation needs its count raised
    /// here, or its absence goes unnoticed by this list.
    /// </summary>
    private static readonly string[] s_required =
    [
        "sky", "sea", .. Series("sea_swell", 4), "deck", "hull", "hatch_0", "hatch_1", "hatch_2", "mast", .. Series("flag", 4),
        "island", "snowflake", .. Series("cloud", 3),
        .. Series("hero_idle", 4), .. Series("hero_run", 8), "hero_jump_0", "hero_jump_1", .. Series("hero_push", 4), "hero_dead_0",
        .. Series("barrel", 3), "barbell", "football", "heart", .. Series("splinter", 3), .. Series("explosion", 8),
        "spark", "smoke", "water_drop", "bolt_glow", "dot",
        "button", "button_pressed", "button_dimmed", "round_button", "round_button_pressed", "panel", "panel_dark",
        "slider_track", "slider_fill", "slider_knob", "switch_on", "switch_off", "icon_pause", "icon_play", "icon_restart",
        "icon_jump", "icon_home", "icon_options", "icon_exit", "icon_close", "icon_dynamite", "icon_double_jump", "icon_freeze",
        "icon_meal", "icon_live", "badge_health", "badge_score", "badge_record", "badge_infinity", "combo_frame",
        "progress_track", "progress_fill", "joystick_base", "joystick_knob", "title", "ui_shadow", "white",
        "pistol", "muzzle_flash", "bg_tile",
    ];

    [Fact]
    public void EverySpriteTheGameNamesIsInTheManifest()
    {
        // The manifest must point at the compressed atlas, although the pixel tests here read the
        // drawn PNG.
        Assert.Equal("atlas.dds.gz", _a.Atlas.Image);
        // Gathers the missing names first, so that one failure reports them all.
        var missing = s_required.Where(n => !_a.Atlas.Sprites.ContainsKey(n)).ToList();
        Assert.True(missing.Count == 0, $"missing: {string.Join(", ", missing)}");
    }

    [Fact]
    public void RegionsLieInsideTheImageAndTheirPaddedCellsNeverOverlap()
    {
        Assert.InRange(_a.Image.Width, 1, 4096);
        Assert.InRange(_a.Image.Height, 1, 4096);
        // Grows each region by its 2 px of padding on every side, so a 4 × 4 sprite takes an 8 × 8
        // cell starting 2 px up and left of it. The bounds and overlap checks below work on these
        // cells, not on the bare regions.
        var cells = _a.Atlas.Sprites.Select(kv => (kv.Key, R: SKRectI.Create(kv.Value.X - 2, kv.Value.Y - 2, kv.Value.Width + 4, kv.Value.Height + 4))).ToList();
        foreach (var (name, r) in cells)
            Assert.True(r.Left >= 0 && r.Top >= 0 && r.Right <= _a.Image.Width && r.Bottom <= _a.Image.Height, $"{name} {r} leaves the image");
        // Starting j at i + 1 compares each pair once and no cell with itself. Cells that merely
        // share an edge do not intersect, so tight packing passes.
        for (int i = 0; i < cells.Count; i++)
            for (int j = i + 1; j < cells.Count; j++)
                Assert.False(cells[i].R.IntersectsWith(cells[j].R), $"{cells[i].Key} overlaps {cells[j].Key}");
    }

    [Fact]
    public void PaddingRepeatsTheEdgePixelsSoFilteringNeverPicksUpANeighbour()
    {
        foreach (var (name, r) in _a.Atlas.Sprites)
        {
            // Both padding pixels, at distance 1 and 2, must equal the nearest edge pixel;
            // bilinear sampling at a sprite's border then blends it with its own colour. The
            // corners of the padding are not compared.
            for (int d = 1; d <= 2; d++)
            {
                for (int x = 0; x < r.Width; x++)
                {
                    Assert.Equal(Px(r.X + x, r.Y), Px(r.X + x, r.Y - d));
                    Assert.Equal(Px(r.X + x, r.Y + r.Height - 1), Px(r.X + x, r.Y + r.Height - 1 + d));
                }
                for (int y = 0; y < r.Height; y++)
                {
                    Assert.Equal(Px(r.X, r.Y + y), Px(r.X - d, r.Y + y));
                    Assert.Equal(Px(r.X + r.Width - 1, r.Y + y), Px(r.X + r.Width - 1 + d, r.Y + y));
                }
            }
            _ = name;
        }
    }

    /// <summary>
    /// Takes image coordinates, not sprite ones: callers add the region's X and Y.
    /// </summary>
    private SKColor Px(int x, int y) => _a.Image.GetPixel(x, y);

    [Fact]
    public void EverySpriteHasVisiblePixelsAndWhiteIsSolid()
    {
        foreach (var (name, r) in _a.Atlas.Sprites)
        {
            int seen = 0;
            // Looks at every second pixel of every second row, a quarter of the sprite, and counts
            // those with alpha above 32, so a faint haze alone does not pass as a picture.
            for (int y = 0; y < r.Height; y += 2)
                for (int x = 0; x < r.Width; x += 2)
                    seen += Px(r.X + x, r.Y + y).Alpha > 32 ? 1 : 0;
            Assert.True(seen > 0, $"{name} is blank");
        }
        // This sprite must be opaque white in all 16 pixels, so that a tint multiplied into it
        // comes out as the tint itself.
        var w = _a.Atlas.Sprites["white"];
        Assert.Equal((4, 4), (w.Width, w.Height));
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                Assert.Equal(SKColors.White, Px(w.X + x, w.Y + y));
    }

    /// <summary>The shape drawn in a sprite's place when the image cannot be read has a colour the
    /// sprite really shows over a fair part of itself.</summary>
    [Fact]
    public void EverySpriteStandInColourIsOneOfItsOwn()
    {
        foreach (var (name, r) in _a.Atlas.Sprites)
        {
            var c = _a.Atlas.StandInColor(name);
            // The manifest's colour is six lower-case hex digits after a hash; the parsed one has
            // channels from 0 to 1, hence the scaling by 255 below.
            Assert.Matches("^#[0-9a-f]{6}$", r.Color);
            int solid = 0, near = 0;
            for (int y = 0; y < r.Height; y++)
                for (int x = 0; x < r.Width; x++)
                {
                    var p = Px(r.X + x, r.Y + y);
                    // Pixels less than about half opaque count neither as solid nor as near.
                    if (p.Alpha < 128) continue;
                    solid++;
                    // Near means the three channel differences add up to 36 at most, such as 12 in
                    // each.
                    if (Math.Abs(p.Red - c.R * 255) + Math.Abs(p.Green - c.G * 255) + Math.Abs(p.Blue - c.B * 255) <= 36) near++;
                }
            // At least one solid pixel in 40 must be near: with 4000 solid pixels, 100 are enough
            // and 99 fail.
            Assert.True(near * 40 >= solid, $"{name}: {r.Color} covers {near} of its {solid} solid pixels");
        }
    }

    /// <summary>
    /// Each row gives width and height in world units, then the pivot as a fraction of the sprite.
    /// </summary>
    [Theory]
    [InlineData("hero_idle_0", 1.0, 1.5, 0.5, 0.5)]
    [InlineData("hero_run_7", 1.0, 1.5, 0.5, 0.5)]
    [InlineData("hero_dead_0", 1.0, 1.5, 0.5, 0.5)]
    [InlineData("barrel_2", 1.0, 1.0, 0.5, 0.5)]
    [InlineData("deck", 18.0, 1.2, 0.5, 1.0)]
    [InlineData("hatch_1", 10.0, 0.5, 0.5, 1.0)]
    [InlineData("football", 0.6, 0.6, 0.5, 0.5)]
    [InlineData("barbell", 1.6, 0.5, 0.5, 0.5)]
    [InlineData("rigging", 18.0, 14.5, 0.5, 0.0)]
    public void WorldSpritesHaveTheirSizeInUnitsAndTheirPivot(string name, double w, double h, double px, double py)
    {
        var r = _a.Atlas.Sprites[name];
        // Pixels divided by the sprite's own pixels per unit give its world size, so a redraw at
        // another resolution passes if the manifest's scale follows. The 0.02 leaves room for
        // sizes rounded to whole pixels.
        Assert.Equal(w, r.Width / r.PixelsPerUnit, 0.02);
        Assert.Equal(h, r.Height / r.PixelsPerUnit, 0.02);
        // Compared exactly, which works because 0, 0.5 and 1 have exact float values.
        Assert.Equal((px, py), ((double)r.PivotX, (double)r.PivotY));
    }

    // The mainmast is solid wood from under its yard down to its foot, which the deck hides: no fading
    // out in the air over the field.
    [Fact]
    public void TheMainmastStandsSolidDownToItsFoot()
    {
        var r = _a.Atlas.Sprites["rigging"];
        // Skips the top 1.6 units, where the yard is, and follows the sprite's middle column. With
        // the sprite 14.5 units high, that leaves the lower 12.9 units to check.
        int under = (int)(r.PixelsPerUnit * 1.6f), centre = r.X + (r.Width / 2);
        // Rows count from the sprite's top; alpha from 250 up passes as solid.
        var thin = Enumerable.Range(under, r.Height - under).Where(y => Px(centre, r.Y + y).Alpha < 250).ToList();
        Assert.True(thin.Count == 0, $"the mast is see-through at {thin.Count} rows, the first {thin.FirstOrDefault()} px from the top");
    }

    [Fact]
    public void HeroFramesStandOnTheBottomEdge()
    {
        // The jump frames are left out; every other hero frame must reach the ground line.
        foreach (string name in _a.Atlas.Sprites.Keys.Where(n => n.StartsWith("hero_", StringComparison.Ordinal) && !n.StartsWith("hero_jump", StringComparison.Ordinal)))
        {
            var r = _a.Atlas.Sprites[name];
            // The lowest row holding any pixel with alpha above 128. Last throws when no row has
            // one, so an empty frame fails as well.
            int lowest = Enumerable.Range(0, r.Height).Last(y => Enumerable.Range(0, r.Width).Any(x => Px(r.X + x, r.Y + y).Alpha > 128));
            // Rows left free under the feet: in a frame 100 rows high, a lowest row of 97 leaves
            // 2, and up to 4 are accepted.
            Assert.InRange(r.Height - 1 - lowest, 0, 4);
        }
    }

    [Theory]
    [InlineData("button")]
    [InlineData("button_pressed")]
    [InlineData("button_dimmed")]
    [InlineData("panel")]
    [InlineData("panel_dark")]
    [InlineData("slider_track")]
    [InlineData("slider_fill")]
    [InlineData("progress_track")]
    [InlineData("progress_fill")]
    [InlineData("ui_shadow")]
    public void StretchablePiecesCarryNineSliceBordersThatLeaveAMiddle(string name)
    {
        var r = _a.Atlas.Sprites[name];
        Assert.NotNull(r.Border);
        Assert.Equal(4, r.Border.Length);
        Assert.All(r.Border, b => Assert.True(b > 0));
        // Entries 0 and 2 are taken from the width, 1 and 3 from the height. The strict comparison
        // keeps at least one pixel between them to stretch.
        Assert.True(r.Border[0] + r.Border[2] < r.Width && r.Border[1] + r.Border[3] < r.Height, $"{name} borders cover it");
    }

    [Theory]
    [InlineData("sea", false)]
    [InlineData("sea_swell_0", false)]
    [InlineData("sea_swell_3", false)]
    [InlineData("bg_tile", true)]
    public void TilingStripsMatchAcrossTheirSeam(string name, bool vertical)
    {
        var r = _a.Atlas.Sprites[name];
        // All the strips repeat sideways; only those marked vertical must also match from top to
        // bottom.
        Assert.True(EdgeDifference(r, true) < 10, $"{name} left and right edges differ");
        if (vertical)
            Assert.True(EdgeDifference(r, false) < 10, $"{name} top and bottom edges differ");
    }

    /// <summary>Mean per-channel difference between the two opposite edges of a sprite (0..255).</summary>
    private double EdgeDifference(SpriteRegion r, bool horizontal)
    {
        // One pair of facing pixels per row when comparing left with right, per column when
        // comparing top with bottom.
        int n = horizontal ? r.Height : r.Width;
        double sum = 0;
        for (int i = 0; i < n; i++)
        {
            var a = horizontal ? Px(r.X, r.Y + i) : Px(r.X + i, r.Y);
            var b = horizontal ? Px(r.X + r.Width - 1, r.Y + i) : Px(r.X + i, r.Y + r.Height - 1);
            // Averages the four channels, alpha included. If every pair differs by 40 in one
            // channel only, the result is 10, just too much for the test above.
            sum += (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) + Math.Abs(a.Alpha - b.Alpha)) / 4.0;
        }
        return sum / n;
    }
}
