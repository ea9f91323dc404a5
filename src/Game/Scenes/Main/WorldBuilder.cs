using System.Numerics;
using BarrelDeck.Platform;

using static BarrelDeck.Game.MainScene;

namespace BarrelDeck.Game;

internal static class WorldBuilder
{
    /// <summary>The mast stands this far down into the hull, so its top and the flag hang below the
    /// HUD's top-right buttons.</summary>
    private const float MastSunk = 1.5f;
    private const float MastHeight = 9f;

    /// <summary>The mainmast's foot, behind the deck's boards, its drawn size, and the top of its yard.</summary>
    internal const float RiggingFoot = DeckTop - 0.3f, RiggingYard = RiggingFoot + 13.05f;
    internal static readonly Vector2 RiggingSize = new(18f, 14.5f);

    internal static SceneObject BuildWorld(Scene scene, Camera camera)
    {
        var world = scene.CreateObject("World");
        Sprite(scene, world, "Sky", "sky", new Vector3(0, CameraY, 0), SkySize, Order.Sky);
        // Clouds hang below the composed view's top edge, so no window shape cuts them in half.
        float skyTop = CameraY + CameraSize;
        Sprite(scene, world, "Cloud", "cloud_0", new Vector3(-4.5f, skyTop - 1.2f, 0), Vector2.Zero, Order.Sky + 1);
        Sprite(scene, world, "Cloud", "cloud_1", new Vector3(5.2f, skyTop - 0.9f, 0), Vector2.Zero, Order.Sky + 1);
        Sprite(scene, world, "Cloud", "cloud_2", new Vector3(1.0f, skyTop - 2.0f, 0), new Vector2(3, 1.3f), Order.Sky + 1);
        // What a tall window shows besides: the sky going on up with gulls, the mainmast standing on the
        // deck with its yard high over the field and, under the sea's surface, the depths.
        Sprite(scene, world, "SkyHigh", "sky_high", new Vector3(0, CameraY + (SkySize.Y / 2) + SkyTopOverlap, 0), new Vector2(20f, 10f), Order.Sky);
        // The mast is drawn over the sea and behind the barrels and the hero, its foot behind the deck's
        // boards; it shows only where the view takes its yard in, so a shorter one has no bare pole
        // standing in the field.
        var rigging = Sprite(scene, world, "Rigging", "rigging", new Vector3(0, RiggingFoot, 0), RiggingSize, Order.Ship - 1);
        rigging.Enabled = false;
        var tall = rigging.Owner.AddComponent<ShownInTallView>();
        tall.camera = camera;
        tall.viewTopFrom = RiggingYard;
        for (int i = -1; i <= 1; i++)
            Sprite(scene, world, "Depths", "depths", new Vector3(i * 8f, DeckTop, 0), new Vector2(8.01f, 12f), Order.Sea - 2);

        var swell = new AnimatorController()
            .AddState("swell", new SpriteAnimation(["sea_swell_0", "sea_swell_1", "sea_swell_2", "sea_swell_3"], 3f, loop: true));
        for (int i = -2; i <= 2; i++)
        {
            Sprite(scene, world, "Sea", "sea", new Vector3(i * 4f, SeaTop, 0), new Vector2(4.01f, 3.4f), Order.Sea);
            var crest = Sprite(scene, world, "Swell", "sea_swell_0", new Vector3(i * 4f, SeaTop + 0.1f, 0), new Vector2(4.01f, 0.75f), Order.Sea + 1);
            crest.Owner.AddComponent<Animator>().Controller = swell;
        }

        Sprite(scene, world, "Mast", "mast", new Vector3(MastX, DeckTop - MastSunk, 0), Vector2.Zero, Order.Ship);
        float mastTop = DeckTop - MastSunk + MastHeight;
        var flag = Sprite(scene, world, "Flag", "flag_0", new Vector3(MastX - 0.15f, mastTop - 0.8f, 0), Vector2.Zero, Order.Ship + 1);
        // It flies outboard, so a window too narrow to show the mast hides the flag too.
        flag.Owner.AddComponent<Animator>().Controller = new AnimatorController()
            .AddState("wave", new SpriteAnimation(["flag_0", "flag_1", "flag_2", "flag_3"], 6f, loop: true));
        Sprite(scene, world, "Hull", "hull", new Vector3(0, DeckTop - 0.9f, 0), new Vector2(18.4f, 2.5f), Order.Ship);
        Sprite(scene, world, "Deck", "deck", new Vector3(0, DeckTop, 0), new Vector2(18.4f, 1.2f), Order.Deck);
        return world;
    }

    private static readonly Vector2 SkySize = new(18.4f, 10.4f);

    /// <summary>How far the high sky reaches down over the sky sprite's top edge, which fades to its colour.</summary>
    private const float SkyTopOverlap = -0.04f;

    internal static SpriteRenderer Sprite(Scene scene, SceneObject parent, string name, string sprite, Vector3 position, Vector2 size, int order)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.Position = position;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Size = size;
        r.SortingOrder = order;
        return r;
    }
}
