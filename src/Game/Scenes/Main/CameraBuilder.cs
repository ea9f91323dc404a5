using System.Numerics;
using BarrelDeck.Platform;

using static BarrelDeck.Game.MainScene;
using static BarrelDeck.Game.SceneControls;
using static BarrelDeck.Game.HudBuilder;

namespace BarrelDeck.Game;

internal static class CameraBuilder
{
    /// <summary>The camera's half-height in a 16 : 9 window.</summary>
    private const float WideHalfHeight = CameraSize * ComposedAspect * 9 / 16;

    private static readonly Rgba s_skyTop = Rgba.FromHex(0x3F86BF), s_seaDeep = Rgba.FromHex(0x082438);
    // (The high sky's top colour and the depths' bottom one, so the fill goes on from the art.)

    /// <summary>The camera, fitted to the window's shape, and the backdrop panel that follows its view
    /// behind the world: sky above the camera's centre and deep sea below, so a window of any shape is
    /// filled around the composed picture.</summary>
    internal static Camera BuildCamera(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, CameraY, -10);
        camera.OrthographicSize = CameraSize;
        camera.Background = Rgba.FromHex(0x8FC8E8);
        var adjuster = camera.Owner.AddComponent<CameraAdjuster>();
        adjuster._targetAspectRatio = ComposedAspect;
        // A window wider than 16 : 9 keeps the room a 16 : 9 one shows under the ship, where the
        // lessons' plate stands clear of the window's lower edge: its view reaches further down.
        adjuster._roomUnder = ShipBottom;
        adjuster._roomUnderShare = (ShipBottom - (CameraY - WideHalfHeight)) / (2 * WideHalfHeight);

        var backdrop = scene.CreateObject("Backdrop Canvas").AddComponent<UiCanvas>();
        backdrop.Space = CanvasSpace.World;
        backdrop.BehindWorld = true;
        backdrop.SortingOrder = -100;
        backdrop.Owner.AddComponent<CameraAttacher>();
        // The panel's centre is the camera's: the sky fills it, the sea everything under the centre.
        var sky = Fill(scene, backdrop.Owner, "SkyFill").Owner.AddComponent<UiImage>();
        sky.Sprite = "white";
        sky.Stretch = true;
        var sea = Image(scene, backdrop.Owner, "SeaFill", "white", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(1e4f));
        sky.Color = s_skyTop;
        sea.Color = s_seaDeep;
        sky.RaycastTarget = sea.RaycastTarget = false;
        return camera;
    }

    /// <summary>The HUD's controls kept off the grid at any window shape.</summary>
    internal static void BuildHudLayout(Scene scene, Camera camera, Hud hud, UiJoystick joystick)
    {
        var layout = hud.Panel.AddComponent<HudLayout>();
        layout.camera = camera;
        layout.canvas = hud.Panel.Parent!.GetComponent<UiCanvas>()!;
        layout.panel = hud.Panel;
        layout.joystick = joystick.Owner.GetComponent<UiElement>()!;
        layout.jump = hud.Buttons.Jump.Owner.GetComponent<UiElement>()!;
        var b = hud.Buttons;
        layout.skills = [.. new[] { b.Dynamite, b.DoubleJump, b.FreezeTime, b.Meat }.Select(s => s.Owner.GetComponent<UiElement>()!)];
        layout.fieldMin = new Vector2(-5, DeckTop);
        layout.fieldMax = new Vector2(5, DeckTop + 5);
        layout.walkLeft = DeckLeft - HeroSize.X / 2;
        layout.walkRight = 5 + HeroSize.X / 2 + HeroFigure.X / 2 + 0.05f;
        layout.deckLeft = DeckLeft;
        layout.deckRight = DeckRight;
        layout.heroHeight = HeroFigure.Y;
        layout.heroOverhang = (HeroFigure.X - HeroSize.X) / 2;
        layout.heroWidth = HeroSize.X;
        layout.leftWall = scene.Find("LeftWall")!.GetComponent<BoxCollider2D>();
        layout.rightWall = scene.Find("RightWall")!.GetComponent<BoxCollider2D>();
        layout.shipBottom = ShipBottom;
        layout.spawnTop = ReferenceBarrelY + 0.5f;
    }
}
