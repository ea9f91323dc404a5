using System.Numerics;
using BarrelDeck.Platform;

using static BarrelDeck.Game.SceneControls;
using static BarrelDeck.Game.HudBuilder;
using static BarrelDeck.Game.MenuBuilder;

namespace BarrelDeck.Game;

/// <summary>Learning in play: the lessons' prompt on the HUD, the menu's "How to play", and the
/// on-screen controls that hide on the desktop. Where they stand is set here alone.</summary>
internal static class TutorialBuilder
{
    /// <summary>The prompt: on the ship's side under the deck, between the joystick and the jump
    /// button, where nothing of the game is hidden by it and it is near the hero's feet.</summary>
    private static readonly Vector2 s_promptAnchor = new(0.5f, 1), s_promptOffset = new(0, -51), s_promptSize = new(600, 38);

    /// <summary>The menu's "How to play": beside the LIVE button under Exit (the screens' shape table
    /// places it for the other window shapes).</summary>
    private static readonly Vector2 s_howToPlayOffset = new(440, 626), s_howToPlaySize = new(222, 52);

    private static readonly Rgba s_plate = new(0.07f, 0.05f, 0.04f, 0.78f);

    internal static void BuildHowToPlay(Scene scene, UIActions ui, Hud hud, Menu menu, UiJoystick joystick)
    {
        var o = scene.CreateObject("HowToPlay");
        var lessons = o.AddComponent<HowToPlay>();
        lessons.uiActions = ui;
        var plate = Image(scene, hud.Panel, "HowToPlayPrompt", "white", s_promptAnchor, new Vector2(0.5f, 0.5f), s_promptOffset, s_promptSize);
        plate.Color = s_plate;
        plate.RaycastTarget = false;
        var text = Label(scene, plate.Owner, "Text", "", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -1), s_promptSize - new Vector2(20, 4), 23, TextAlign.Center);
        // The words keep their inset however wide the arrangement makes the plate.
        text.Stretch = true;
        text.Offset = new Vector2(10, 2);
        text.Color = ScenePalette.Cream;
        text.Outline = 2;
        lessons.prompt = plate.Owner;
        lessons.promptText = text;
        lessons.givesWayTo = ui.liveLegend.panel.GetComponent<UiElement>();
        if (scene.Find("PauseShade")?.FindChild("Hint")?.GetComponent<TextLabel>() is { } pauseHint)
            lessons.deviceWords.Add((pauseHint, pauseHint.Text, "Start to play on"));
        UiButton[] skills = [hud.Buttons.Dynamite, hud.Buttons.DoubleJump, hud.Buttons.FreezeTime, hud.Buttons.Meat];
        for (int i = 0; i < skills.Length; i++)
        {
            var (name, _, key, pad) = HudBuilder.Skills[i];
            if (skills[i].Owner.FindChild("Key")?.GetComponent<TextLabel>() is { } badge) lessons.deviceWords.Add((badge, key, pad));
            if (scene.Find("Skill" + name)?.FindChild("Name")?.GetComponent<TextLabel>() is { } title)
                lessons.deviceWords.Add((title, title.Text, title.Text.Replace("[" + key + "]", "[" + pad + "]", StringComparison.Ordinal)));
        }

        var entry = PlankButton(scene, menu.Panel, "HowToPlayEntry", "HOW TO PLAY", Vector2.Zero, s_howToPlayOffset, s_howToPlaySize);
        entry.Clicked += lessons.HowToPlayOnClick;

        var touch = o.AddComponent<TouchControls>();
        touch.joystick = joystick;
        touch.jumpButton = hud.Buttons.Jump;
        ui.touchControls = touch;
    }
}
