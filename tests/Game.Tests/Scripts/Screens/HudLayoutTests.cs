/*
 * Checks that the in-game HUD fits any window shape without hiding the play area, and that its
 * controls change place when the shape changes. Both tests start a running game, set the size on
 * the headless screen service and step the scene before they read a position. The first projects
 * world points through the camera to window pixels and divides them by the canvas scale, because
 * element rectangles are in canvas units. The second resizes one scene back and forth and compares
 * the jump button's placement.
 */
using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game.Tests.ScreenFitting;

public sealed class HudLayoutTests
{
    /// <summary>
    /// Each name must be a child of GameUIPanel with a UiElement, or the lookup throws before the
    /// layout is judged.
    /// </summary>
    private static readonly string[] s_controls = ["Joystick", "Jump", "Dynamite", "DoubleJump", "FreezeTime", "Meal", "Pause", "Restart", "Options", "Live"];

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at x = 10 and one starting there pass.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Theory]
    [InlineData(600, 900)]
    [InlineData(1080, 1920)]
    [InlineData(720, 1280)]
    [InlineData(1000, 1000)]
    [InlineData(1280, 720)]
    [InlineData(1280, 960)]
    [InlineData(1600, 800)]
    [InlineData(2520, 1080)]
    [InlineData(2560, 1080)]
    public void AtEveryWindowShapeTheGridIsInViewAndNoControlCoversIt(int width, int height)
    {
        var game = GameScene.Playing();
        var screen = new Vector2(width, height);
        ((HeadlessScreen)game.Run.Scene.RequireService<IScreen>()).Size = screen;
        game.Run.Step(2);
        game.Run.Scene.Ui.Layout(screen);

        var camera = game.Run.Scene.MainCamera!;
        var canvas = game.Run.Scene.Find("HUD Canvas")!.GetComponent<UiCanvas>()!;
        // World y grows upwards and window y downwards, so the higher world point gives the top
        // left corner.
        var topLeft = camera.WorldToScreen(new Vector2(-5, MainScene.DeckTop + 5));
        var bottomRight = camera.WorldToScreen(new Vector2(5, MainScene.DeckTop - 0.6f));
        Assert.True(topLeft.X >= 0 && topLeft.Y >= 0 && bottomRight.X <= width && bottomRight.Y <= height,
            $"the grid and the deck ({topLeft} to {bottomRight}) are not all in a {width}×{height} window");
        // This rectangle ends at the deck's top, not 0.6 below it as the visibility check does, so
        // a control may lie over the deck itself but not over the grid.
        var grid = new UiRect(topLeft.X / canvas.Scale, topLeft.Y / canvas.Scale,
            (bottomRight.X - topLeft.X) / canvas.Scale, (camera.WorldToScreen(new Vector2(0, MainScene.DeckTop)).Y - topLeft.Y) / canvas.Scale);

        // Where the hero walks and stands: the joystick is never over it.
        var walkTop = camera.WorldToScreen(new Vector2(MainScene.DeckLeft - MainScene.HeroSize.X / 2, MainScene.DeckTop + MainScene.HeroSize.Y));
        // Half the hero's width is added beyond each end of the deck, since the hero's centre can
        // reach the end.
        var walkBottom = camera.WorldToScreen(new Vector2(MainScene.DeckRight + MainScene.HeroSize.X / 2, MainScene.DeckTop));
        var walk = new UiRect(walkTop.X / canvas.Scale, walkTop.Y / canvas.Scale, (walkBottom.X - walkTop.X) / canvas.Scale, (walkBottom.Y - walkTop.Y) / canvas.Scale);

        var panel = game.Run.Scene.Find("GameUIPanel")!;
        var rects = s_controls.Select(name => (name, panel.FindChild(name)!.GetComponent<UiElement>()!.Rect)).ToList();
        var stick = rects.Single(r => r.name == "Joystick").Rect;
        Assert.False(Overlap(stick, walk), $"the joystick {stick} is over the hero's walk {walk} in a {width}×{height} window");
        foreach (var (name, rect) in rects)
        {
            Assert.False(Overlap(rect, grid), $"{name} {rect} covers the grid {grid} in a {width}×{height} window");
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.Right <= canvas.Rect.Width && rect.Bottom <= canvas.Rect.Height,
                $"{name} {rect} is not inside the {width}×{height} window");
            // A rectangle overlaps itself, so the same name is skipped.
            foreach (var (other, otherRect) in rects)
                Assert.False(other != name && Overlap(rect, otherRect), $"{name} and {other} overlap in a {width}×{height} window");
        }
    }

    [Fact]
    public void ATallWindowMovesTheControlsUnderTheFieldAndAWideOneBringsThemBack()
    {
        var game = GameScene.Playing();
        var screen = (HeadlessScreen)game.Run.Scene.RequireService<IScreen>();
        var layout = game.Run.Scene.Find("GameUIPanel")!.GetComponent<HudLayout>()!;
        var jump = game.Run.Scene.Find("Jump")!.GetComponent<UiElement>()!;
        screen.Size = new Vector2(1280, 720);
        game.Run.Step();
        // The wide placement is kept as the baseline; the return from the tall window must restore
        // it exactly, with no drift.
        var (anchor, offset, size) = (jump.Anchor, jump.Offset, jump.Size);
        Assert.False(layout.ControlsBelowField);

        screen.Size = new Vector2(1080, 1920);
        game.Run.Step();
        Assert.True(layout.ControlsBelowField);
        screen.Size = new Vector2(1280, 720);
        game.Run.Step();
        Assert.False(layout.ControlsBelowField);
        Assert.Equal((anchor, offset, size), (jump.Anchor, jump.Offset, jump.Size));
    }
}
