/*
 * Builds the backdrop under one World object: sky, sea, hull and deck, each a coloured sprite with
 * its own sorting order. The object names matter, since the menu's builder looks up Hull and Deck
 * by name.
 */
using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

public static partial class MainScene
{
    private static SceneObject BuildWorld(Scene scene)
    {
        var world = scene.CreateObject("World");
        Sprite(scene, world, "Sky", "sky", new Vector3(0, CameraY, 0), new Vector2(18.2f, 10.2f), Order.Sky, 0x8FC8E8);
        Sprite(scene, world, "Sea", "sea", new Vector3(0, -4.2f, 0), new Vector2(18.2f, 2.4f), Order.Sea, 0x2F6F9F);
        Sprite(scene, world, "Hull", "hull", new Vector3(0, -6.0f, 0), new Vector2(18.2f, 1.6f), Order.Ship, 0x5A3A22);
        // Positions are sprite centres, so half the 0.5 height is taken off: the deck covers -5.8
        // to -5.3, with its upper edge exactly at DeckTop.
        Sprite(scene, world, "Deck", "deck", new Vector3(0, DeckTop - 0.25f, 0), new Vector2(18.2f, 0.5f), Order.Deck, 0x8B5A2B);
        return world;
    }

    private static SpriteRenderer Sprite(Scene scene, SceneObject parent, string name, string sprite, Vector3 position,
        Vector2 size, int order, uint fallbackColor)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.Position = position;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Size = size;
        r.SortingOrder = order;
        r.Color = Rgba.FromHex(fallbackColor);
        return r;
    }
}
