using BarrelDeck.Game.Tests.Hero;
using BarrelDeck.Platform;

namespace BarrelDeck.Game.Tests.Screens;

/// <summary>On a gamepad every action has a button of its own, and the lessons and the HUD name that
/// button: the button a lesson names or the HUD shows on a skill, pressed once in play, does that
/// action and nothing else.</summary>
public sealed class GamepadControlsTests
{
    private static readonly Dictionary<string, Action<InputSnapshot>> s_buttons = new()
    {
        ["RT"] = i => i.PadRightTrigger = 1,
        ["A"] = i => i.SetPad(PadButton.A, true),
        ["B"] = i => i.SetPad(PadButton.B, true),
        ["X"] = i => i.SetPad(PadButton.X, true),
        ["Y"] = i => i.SetPad(PadButton.Y, true),
    };

    /// <summary>Presses the named button once in play and returns what happened.</summary>
    private static List<string> Press(HeroRig h, Action<InputSnapshot> press)
    {
        h.Ui.healthInt = 2; // room for the meal
        h.Run.Step();
        float groundY = h.Position.Y;
        h.Run.BeforeFrame = i => { i.PadConnected = true; press(i); };
        h.Run.Step();
        h.Run.BeforeFrame = i => { i.PadConnected = true; i.ReleaseAll(); };
        float highest = groundY;
        for (int f = 0; f < 20; f++)
        {
            h.Run.Step();
            highest = Math.Max(highest, h.Position.Y);
        }
        var done = new List<string>();
        if (highest > groundY + 0.3f) done.Add("jump");
        if (h.Ui.dynamiteCooldown > 0) done.Add("dynamite");
        if (h.Ui.doubleJumpCooldown > 0) done.Add("double jump");
        if (h.Ui.freezeTimeCooldown > 0) done.Add("freeze time");
        if (h.Ui.healingCooldown > 0) done.Add("meal");
        return done;
    }

    [Theory]
    [InlineData(0, "dynamite")]
    [InlineData(1, "double jump")]
    [InlineData(2, "freeze time")]
    [InlineData(3, "meal")]
    public void TheButtonTheHudShowsOnASkillFiresThatSkillAlone(int skill, string action)
    {
        var h = new HeroRig();
        // The gamepad touched (its d-pad), so the HUD names its buttons.
        h.Run.BeforeFrame = i => { i.PadConnected = true; i.SetPad(PadButton.DPadDown, true); };
        h.Run.Step();
        h.Run.BeforeFrame = i => { i.PadConnected = true; i.ReleaseAll(); };
        h.Run.Step();
        var button = new[] { h.Ui.dynamite, h.Ui.doubleJump, h.Ui.freezeTime, h.Ui.meat }[skill];
        string name = button.Owner.FindChild("Key")!.GetComponent<TextLabel>()!.Text;
        Assert.True(s_buttons.TryGetValue(name, out var press), $"the HUD shows \"{name}\" on the {action} button, no gamepad button");
        var done = Press(h, press);
        Assert.True(done.SequenceEqual([action]), $"{name} (shown on the {action} button) did: {string.Join(", ", done)}");
    }

    [Theory]
    [InlineData(HowToPlay.Lesson.Jump, "jump")]
    [InlineData(HowToPlay.Lesson.Dynamite, "dynamite")]
    [InlineData(HowToPlay.Lesson.DoubleJump, "double jump")]
    [InlineData(HowToPlay.Lesson.Freeze, "freeze time")]
    [InlineData(HowToPlay.Lesson.Meal, "meal")]
    public void TheButtonALessonNamesDoesThatAndNothingElse(HowToPlay.Lesson lesson, string action)
    {
        string words = HowToPlay.PadWords(lesson);
        string name = words[..words.IndexOfAny([':', ','])];
        Assert.True(s_buttons.TryGetValue(name, out var press), $"the lesson \"{words}\" names no gamepad button");

        var done = Press(new HeroRig(), press);
        Assert.True(done.SequenceEqual([action]), $"{name} (named by \"{words}\") did: {string.Join(", ", done)}");
    }
}
