/*
 * Plays through the tutorial, the on-screen controls and the key hints in the real scene, with
 * simulated keys, mouse and gamepad. A test does what a prompt asks, steps until the stored mark
 * for that lesson appears, and then reads the next prompt. The order is part of the test, since
 * each prompt follows from what has been learnt before it. Wording depends on the device used
 * last, so a key press or a pad press in between changes the texts that later checks expect.
 */
using BarrelDeck.Platform;

namespace BarrelDeck.Game.Tests;

/// <summary>The lessons of a first game, played through the real scene: each prompt shows until its
/// action is done, in the keys or the gamepad's words, and what was learnt stays learnt.</summary>
public sealed class HowToPlayTests
{
    private static HowToPlay Lessons(GameScene g) => g.Run.Scene.Find("HowToPlay")!.GetComponent<HowToPlay>()!;

    /// <summary>
    /// A hidden prompt reads as empty, whatever text its label still holds.
    /// </summary>
    private static string Prompt(GameScene g) => Lessons(g).prompt.ActiveSelf ? Lessons(g).promptText.Text : "";

    /// <summary>
    /// Reads the stored value and not the tutorial's own state: each lesson has the bit of its enum
    /// number, so lesson 2 is mask 4.
    /// </summary>
    private static bool Learnt(GameScene g, HowToPlay.Lesson lesson) => (Defaults.howToPlayValue() & (1 << (int)lesson)) != 0;

    [Fact]
    public void AFirstGameTeachesEachActionUntilItIsDoneAndStoresWhatWasLearnt()
    {
        var g = GameScene.Playing();
        // No barrel may fall or lie about, or the hero could push or climb one before its lesson
        // is due.
        g.HoldSpawner();
        g.Field.destroyAllBoxes(false);
        g.Run.StepSeconds(1);
        Assert.StartsWith("← → or A D: run", Prompt(g));

        g.Run.Hold(Key.Right);
        g.Run.StepUntil(() => Learnt(g, HowToPlay.Lesson.Run), 300, "the run is learnt");
        g.Run.Release(Key.Right);
        g.Run.Step(2);
        Assert.StartsWith("Space, W or ↑: jump", Prompt(g));

        g.Run.StepSeconds(0.5);
        g.Run.Tap(Key.Space);
        g.Run.StepUntil(() => Learnt(g, HowToPlay.Lesson.Jump), 120, "the jump is learnt");
        g.Run.StepSeconds(1);
        Assert.Equal("Run into a barrel: it moves over", Prompt(g));

        // A barrel beside the hero, and the hero runs into it.
        var hero = g.Hero.Transform.Position;
        // Turns the hero's X into a column and goes two to the left: X = 0.2 gives round(4.7) = 5,
        // so column 3. The hero is then centred on column 5, with column 4 free for a run-up. The
        // clamp keeps the barrel on the field when the hero stands at the left edge.
        int column = Math.Clamp((int)MathF.Round(hero.X + 4.5f) - 2, 0, 9);
        g.Hero.Transform.Position = hero with { X = g.Field.getPosition(column + 2, 0).X };
        var barrel = g.Place(column, 0);
        g.Run.Step(2);
        g.Run.Hold(Key.Left);
        g.Run.StepUntil(() => Learnt(g, HowToPlay.Lesson.Push), 300, "the push is learnt");
        g.Run.Release(Key.Left);
        g.Run.Step(2);
        Assert.Equal("Jump up and stand on a barrel", Prompt(g));

        // Standing on the barrel (pushed on by a column, once it rests there), then a full row sunk.
        g.Run.StepUntil(() => g.Field.getCellFrom(barrel) is { } cell && barrel.Transform.Position == g.Field.getPosition(cell.column, cell.row), 120, "the pushed barrel rests");
        var on = barrel.Transform.Position;
        // Starts the hero a little above the barrel's top, so that he drops onto it.
        g.Hero.Transform.Position = on with { Y = on.Y + 1.4f };
        g.Run.StepUntil(() => Learnt(g, HowToPlay.Lesson.Stand), 200, "standing on a barrel is learnt");
        // The hero has to be out of the way before the ten cells of the bottom row are filled.
        g.MoveHeroOffTheGrid();
        g.Field.destroyAllBoxes(false);
        for (int c = 0; c < 10; c++) g.Place(c, 0);
        g.Run.StepUntil(() => Learnt(g, HowToPlay.Lesson.Sink), 600, "the sunk row is learnt");
        g.Run.Step(2);
        Assert.Equal("1: dynamite clears the bottom row", Prompt(g));

        // The first skill used explains the badge; a press of the resting skill explains its cooldown.
        g.Run.Tap(Key.D1);
        g.Run.Step(2);
        Assert.True(Learnt(g, HowToPlay.Lesson.Dynamite));
        Assert.StartsWith("∞: no limit", Prompt(g));
        // The note on the badge goes by itself after a few seconds, and the next skill's prompt
        // follows.
        g.Run.StepSeconds(6);
        Assert.StartsWith("2, then jump twice", Prompt(g));
        // Dynamite is still resting from its first use, so this press brings up the cooldown note
        // in place of the prompt. The seconds left vary, hence the pattern.
        g.Run.Tap(Key.D1);
        g.Run.Step(2);
        Assert.Matches(@"^Dynamite rests \d+ s more", Prompt(g));

        // The gamepad's words once the gamepad is used.
        g.Run.StepSeconds(6);
        g.Run.BeforeFrame = input => input.PadConnected = true;
        g.Run.Step();
        // The pad counts as used through a press, so one button goes down for a frame and up
        // again. The handler runs before each frame and sets the connection every time.
        g.Run.BeforeFrame = input => { input.PadConnected = true; input.SetPad(PadButton.DPadLeft, true); };
        g.Run.Step();
        g.Run.BeforeFrame = input => input.PadConnected = true;
        g.Run.Step(2);
        Assert.StartsWith("A, then RT twice", Prompt(g));
        g.Run.BeforeFrame = null;

        // The meal waits for health to win back.
        g.Run.Tap(Key.D2);
        g.Run.Tap(Key.D3);
        g.Run.StepSeconds(6);
        // Only the meal is left to learn, and at full health its prompt stays hidden.
        Assert.Equal("", Prompt(g));
        g.Ui.decreaseHealth();
        g.Run.Step(2);
        // The keys were the last used (2 and 3).
        Assert.StartsWith("4: stand still 3 s", Prompt(g));
        Assert.Contains(g.Run.LogLines.Lines, l => l.Line == GameLogLines.HowToPlayDone + "freeze");
    }

    [Fact]
    public void ALaterGameTeachesOnlyWhatIsLeftAndHowToPlayTeachesItAllAgain()
    {
        var g = GameScene.Playing();
        // Everything is learnt but the sinking row, whose bit alone is cleared. The way through
        // the menu then begins a new game with these marks.
        Defaults.setHowToPlayValue(HowToPlay.AllLearnt & ~(1 << (int)HowToPlay.Lesson.Sink));
        g.Ui.showMainMenu();
        g.Run.Step();
        g.StartGame();
        g.Run.StepSeconds(0.5);
        Assert.Equal("Fill the bottom row: it sinks", Prompt(g));

        Defaults.setHowToPlayValue(HowToPlay.AllLearnt);
        g.Ui.showMainMenu();
        g.Run.Step();
        g.StartGame();
        g.Run.StepSeconds(0.5);
        Assert.False(Lessons(g).teaching);
        Assert.Equal("", Prompt(g));

        g.Ui.showMainMenu();
        g.Run.Step();
        // Asking for the lessons starts a game by itself and clears the stored marks; the Sink bit
        // is the sample checked.
        Lessons(g).HowToPlayOnClick();
        g.Run.StepSeconds(0.5);
        Assert.StartsWith("← → or A D: run", Prompt(g));
        Assert.Equal(0, Defaults.howToPlayValue() & (1 << (int)HowToPlay.Lesson.Sink));
    }

    [Fact]
    public void TheOnScreenControlsHideUntilTheOptionOrTheMouseBringsThemOut()
    {
        var g = GameScene.Playing();
        var touch = g.Ui.touchControls;
        g.Run.Step(2);
        Assert.False(touch.Shown);
        // Hidden means fully transparent: the joystick keeps its hit area, which the mouse press
        // below relies on.
        Assert.Equal(0, touch.joystick.Color.A);
        var face = touch.jumpButton.Owner.FindChild("Face")!.GetComponent<UiImage>()!;
        Assert.Equal(0, face.Color.A);

        g.Ui.setTouchControls(true);
        g.Run.Step();
        Assert.True(touch.Shown);
        Assert.True(Defaults.touchControlsValue());
        g.Ui.setTouchControls(false);
        g.Run.Step();
        Assert.False(touch.Shown);

        // The mouse presses where the joystick stands: it comes out and stays.
        var rect = touch.joystick.HitRect;
        g.Run.BeforeFrame = input => input.MousePosition = new System.Numerics.Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        // One frame with the pointer in place comes first, so that the press lands on the
        // joystick.
        g.Run.Step();
        g.Run.HoldMouse(MouseButtons.Left);
        g.Run.Step(2);
        g.Run.ReleaseMouse(MouseButtons.Left);
        g.Run.Step(2);
        // The option was switched off above, so the mouse alone brought the controls out, and they
        // stay after the release.
        Assert.True(touch.Shown);
        Assert.Equal(1, touch.joystick.Color.A);
        Assert.Equal(1, face.Color.A);
    }

    [Fact]
    public void ThePauseAndTheSkillsNameTheKeysOrTheButtonsOfWhatWasUsedLast()
    {
        var g = GameScene.Playing();
        var scene = g.Run.Scene;
        var hint = scene.Find("PauseShade")!.FindChild("Hint")!.GetComponent<TextLabel>()!;
        // Each skill's key on the HUD and beside its name on the menu, top to bottom.
        string[] Skills(string where) => where == "hud"
            ? [.. new[] { g.Ui.dynamite, g.Ui.doubleJump, g.Ui.freezeTime, g.Ui.meat }.Select(b => b.Owner.FindChild("Key")!.GetComponent<TextLabel>()!.Text)]
            : [.. new[] { "Dynamite", "DoubleJump", "FreezeTime", "Meal" }.Select(n => scene.Find("Skill" + n)!.FindChild("Name")!.GetComponent<TextLabel>()!.Text)];
        void Pad(PadButton b)
        {
            // Down for one frame and up for the next, so that the game sees a single press.
            g.Run.BeforeFrame = input => { input.PadConnected = true; input.SetPad(b, true); };
            g.Run.Step();
            g.Run.BeforeFrame = input => { input.PadConnected = true; input.SetPad(b, false); };
            g.Run.Step();
        }

        Assert.Equal(["1", "2", "3", "4"], Skills("hud"));
        Pad(PadButton.Start);
        Assert.True(g.Ui.pause, "Start did not pause");
        Assert.Equal("Start to play on", hint.Text);
        // The buttons that fire each skill (what each does is GamepadControlsTests'), on the HUD and the menu alike.
        var pad = Skills("hud");
        // Only the form is checked here, one character that is no digit; which button fires which
        // skill is left open.
        Assert.DoesNotContain(pad, k => k.Length != 1 || char.IsDigit(k[0]));
        // The expected names are built from the HUD's own symbols, so the menu has to agree with
        // the HUD.
        Assert.Equal(["Dynamite  [" + pad[0] + "]", "Double jump  [" + pad[1] + "]", "Freeze time  [" + pad[2] + "]", "Meal  [" + pad[3] + "]"], Skills("menu"));
        Pad(PadButton.Start);
        Assert.False(g.Ui.pause, "Start did not play on");

        // A key press pauses and also turns the hints back from buttons to keys.
        g.Run.Tap(Key.P);
        g.Run.Step();
        Assert.True(g.Ui.pause, "P did not pause");
        Assert.Equal("Esc or P to play on", hint.Text);
        Assert.Equal(["1", "2", "3", "4"], Skills("hud"));
        Assert.Equal(["Dynamite  [1]", "Double jump  [2]", "Freeze time  [3]", "Meal  [4]"], Skills("menu"));
    }
}
