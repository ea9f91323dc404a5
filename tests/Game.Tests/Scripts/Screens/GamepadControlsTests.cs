using BarrelDeck.Game.Tests.Hero;
using BarrelDeck.Platform;

namespace BarrelDeck.Game.Tests.Screens;

/// <summary>On a gamepad every action has a button of its own, and the lessons name that button:
/// the button a lesson names, pressed once in play, does that lesson's action and nothing else.</summary>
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

        var h = new HeroRig();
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
        Assert.True(done.SequenceEqual([action]), $"{name} (named by \"{words}\") did: {string.Join(", ", done)}");
    }
}
