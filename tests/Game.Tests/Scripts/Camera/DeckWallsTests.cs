/*
 * Drives the main scene by keys and window size and checks where the deck's walls let the hero
 * stand. Each test starts a game, holds the spawner so that no new barrel gets in the way, sets
 * the screen size and steps the scene until layout and walls have followed. The walk test compares
 * the hero's figure with the HUD in canvas units. The other two read the walk's limits from
 * HudLayout: one narrows the window under a hero at the wall, one drops the hero over the outer
 * barrels and makes it jump.
 */
using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game.Tests.ScreenFitting;

/// <summary>The hero walked to each end of the deck, at window shapes from a phone held upright to an
/// ultra-wide monitor: its figure stays in the window, off every control, and beside the grid.</summary>
public sealed class DeckWallsTests
{
    private static readonly string[] s_controls = ["Joystick", "Jump", "Dynamite", "DoubleJump", "FreezeTime", "Meal"];

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap and the
    /// figure may touch a control.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1000, 1000)]
    [InlineData(1280, 960)]
    [InlineData(1280, 720)]
    [InlineData(1600, 800)]
    [InlineData(2560, 1080)]
    [InlineData(3440, 1440)]
    public void AtEachEndOfTheDeckTheHeroIsInViewAndClearOfTheControls(int width, int height)
    {
        var game = GameScene.Playing();
        game.HoldSpawner();
        var screen = new Vector2(width, height);
        ((HeadlessScreen)game.Run.Scene.RequireService<IScreen>()).Size = screen;
        game.Run.Step(2);
        game.Run.Scene.Ui.Layout(screen);
        var camera = game.Run.Scene.MainCamera!;
        var canvas = game.Run.Scene.Find("HUD Canvas")!.GetComponent<UiCanvas>()!;
        var panel = game.Run.Scene.Find("GameUIPanel")!;
        // Read once for both ends, after the layout for this window, so the controls must keep
        // their places while the hero walks.
        var controls = s_controls.Select(name => (name, panel.FindChild(name)!.GetComponent<UiElement>()!.Rect)).ToList();

        // The sign folds both ends into one check: at the left end x -4.9 becomes 4.9, and half
        // the body's width is added before it is compared with the grid's edge at 5.
        foreach (var (key, side) in new[] { (Key.Right, 1), (Key.Left, -1) })
        {
            game.Run.Hold(key);
            // Three seconds should bring the hero to the wall; the last assertion in the loop
            // catches one that stopped short.
            game.Run.StepSeconds(3);
            game.Run.Release(key);
            game.Run.StepSeconds(0.2);

            var p = game.Hero.Transform.Position;
            // World y grows upward but screen y downward, so the top left corner is half a figure
            // to the left and half a figure up. Dividing by the canvas scale turns pixels into the
            // units of the control rectangles.
            var topLeft = camera.WorldToScreen(new Vector2(p.X, p.Y) + new Vector2(-1, 1) * MainScene.HeroFigure / 2) / canvas.Scale;
            var bottomRight = camera.WorldToScreen(new Vector2(p.X, p.Y) + new Vector2(1, -1) * MainScene.HeroFigure / 2) / canvas.Scale;
            var figure = new UiRect(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
            string where = $"the hero at x {p.X:0.00} ({key} end) in a {width}×{height} window";
            Assert.True(figure.X >= 0 && figure.Right <= canvas.Rect.Width, $"{where} is not all in view: {figure}");
            foreach (var (name, rect) in controls)
                Assert.False(Overlap(figure, rect), $"{where} is behind {name} {rect}: {figure}");
            // It walked to the end: its body is out at the grid's edge or beyond it.
            Assert.True(side * p.X + MainScene.HeroSize.X / 2 >= 5 - 0.05f, $"{where} stopped inside the grid");
        }
    }

    [Fact]
    public void AWindowNarrowedUnderTheHeroAtTheWallPutsItBackOnTheDeckClearOfTheJumpButton()
    {
        var game = GameScene.Playing();
        game.HoldSpawner();
        var screen = (HeadlessScreen)game.Run.Scene.RequireService<IScreen>();
        var layout = game.Run.Scene.Find("GameUIPanel")!.GetComponent<HudLayout>()!;
        screen.Size = new Vector2(2560, 1080);
        game.Run.Hold(Key.Right);
        game.Run.StepSeconds(3);
        game.Run.Release(Key.Right);
        float wide = game.Hero.Transform.Position.X;

        screen.Size = new Vector2(1280, 720);
        game.Run.StepSeconds(1);
        float right = game.Hero.Transform.Position.X + MainScene.HeroSize.X / 2;
        // Guards the premise: if the wall had not moved in past the hero's old centre, the range
        // check below would prove nothing.
        Assert.True(layout.WalkRight < wide, $"the walk ends at {layout.WalkRight} in the narrower window, not short of the hero at {wide}");
        Assert.InRange(right, 5f, layout.WalkRight + 0.02f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 960)]
    [InlineData(1000, 1000)]
    [InlineData(1366, 768)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1280)]
    public void AHeroDroppedAgainstEitherWallOverAnOuterBarrelStandsAndCanJump(int width, int height)
    {
        var game = GameScene.Playing();
        game.HoldSpawner();
        ((HeadlessScreen)game.Run.Scene.RequireService<IScreen>()).Size = new Vector2(width, height);
        game.Run.Step(2);
        var layout = game.Run.Scene.Find("GameUIPanel")!.GetComponent<HudLayout>()!;
        var controller = game.Hero.GetComponent<CharacterController2D>()!;
        var body = game.Hero.GetComponent<RigidBody2D>()!;
        game.Place(0, 0);
        game.Place(9, 0);
        float half = MainScene.HeroSize.X / 2;
        // Half a body inward from each limit puts the hero's side exactly on the wall.
        foreach (float x in new[] { layout.WalkLeft + half, layout.WalkRight - half })
        {
            // Dropped from above, pressed against the wall: it lands on the barrel or on the deck beside it.
            game.Hero.Transform.Position = new Vector3(x, -2f, 0);
            // Cleared so that motion left from before, such as the jump at the other wall, does
            // not alter this drop.
            body.Velocity = Vector2.Zero;
            game.Run.StepSeconds(1.5);
            var rest = game.Hero.Transform.Position;
            string where = $"the hero dropped at x {x:0.00} (walk {layout.WalkLeft:0.00} .. {layout.WalkRight:0.00}) in a {width}×{height} window, resting at ({rest.X:0.000}, {rest.Y:0.000})";
            Assert.True(controller.m_Grounded, $"{where} is not on the ground");
            game.Run.Tap(Key.Space);
            game.Run.StepSeconds(0.15);
            // Being grounded is not enough: a hero wedged between barrel and wall could pass that
            // check and still fail to rise 0.3.
            Assert.True(game.Hero.Transform.Position.Y > rest.Y + 0.3f, $"{where} did not jump: now at {game.Hero.Transform.Position.Y:0.000}");
            game.Run.StepSeconds(1.5);
        }
    }
}
