/*
 * Collects the sprite definitions of the art classes into one list and hands it to AtlasWriter,
 * which draws, packs and saves them.
 */
namespace BarrelDeck.AssetGen.Art;

/// <summary>Every sprite of the game, in one atlas under Sprites/.</summary>
internal static class ArtGenerator
{
    public static SpriteList Sprites(Fonts fonts)
    {
        var s = new SpriteList();
        WorldArt.Add(s);
        HeroArt.Add(s);
        ThingsArt.Add(s);
        EffectsArt.Add(s);
        UiArt.Add(s);
        IconArt.Add(s, fonts);
        GiftArt.Add(s, fonts);
        TitleArt.Add(s, fonts);
        RecoilArt.Add(s);
        SparkleArt.Add(s);
        return s;
    }

    public static void Run(string assetsDir)
    {
        // The gift and title art take the fonts into draw callbacks that run only while
        // AtlasWriter renders, so the fonts must stay open until Write returns.
        using var fonts = Fonts.Load(FontsGenerator.FontDir(assetsDir));
        var sprites = Sprites(fonts);
        AtlasWriter.Write(sprites.Defs, Path.Combine(assetsDir, "Sprites"));
        Console.WriteLine($"art: {sprites.Defs.Count} sprites packed into Sprites/atlas.png");
    }
}
