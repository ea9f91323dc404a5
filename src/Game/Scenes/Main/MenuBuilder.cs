/*
 * Builds the main menu with its skill help, the two sceneries behind it and the falling water
 * drops. BuildMenu gathers the ship's parts from the world into one group, has BuildIslands make
 * the other group, then lays out the panel and returns it all in a Menu record. Wire then passes
 * those references to the screens controller and connects the buttons. The world must already hold
 * its parts when BuildMenu runs, because it finds them by name.
 */
using System.Numerics;
using BarrelDeck.Platform;

using static BarrelDeck.Game.MainScene;
using static BarrelDeck.Game.SceneControls;
using static BarrelDeck.Game.HudBuilder;
using static BarrelDeck.Game.WorldBuilder;

namespace BarrelDeck.Game;

internal static class MenuBuilder
{
    /// <summary>The world objects that make the ship; shown during a game, hidden on the menu.</summary>
    private static readonly string[] s_shipParts = ["Mast", "Rigging", "Hull", "Deck", "CellarHatch"];

    /// <summary>The main menu and the two sceneries it switches between.</summary>
    internal sealed record Menu(SceneObject Panel, SceneObject Ship, SceneObject Islands, SpriteRenderer Flag, TextLabel[] Badges,
        UiButton Play, UiButton Options, UiButton Privacy, UiButton Exit)
    {
        public void Wire(UIActions ui)
        {
            ui.mainMenuUIPanel = Panel;
            ui.shipGroup = Ship;
            ui.islandsGroup = Islands;
            ui.gameFlag = Flag;
            // Appended, not assigned, so badges already in the controller stay in front of these.
            // Wire should therefore run once: a second call would add the badges again and make
            // each click fire twice.
            ui.skillBadges = [.. ui.skillBadges, .. Badges];
            Play.Clicked += ui.playOnClick;
            Options.Clicked += () => ui.setOptionsViewVisible(true);
            Privacy.Clicked += ui.privatePolicyOnClick;
            Exit.Clicked += ui.exitOnClick;
        }
    }

    /// <summary>The skills as the menu explains them, in the HUD's order.</summary>
    private static readonly (string Title, string Text)[] s_skillHelp =
    [
        ("Dynamite", "Blows up the bottom row"),
        ("Double jump", "One more jump in mid-air"),
        ("Freeze time", "Barrels crawl for 18 s"),
        ("Meal", "Stand still 3 s: +1 health"),
    ];

    internal static Menu BuildMenu(Scene scene, SceneObject world)
    {
        var ship = scene.CreateObject("ShipGroup", world);
        // Moving the parts under one group lets a single switch show or hide the whole ship. A
        // part the world lacks is skipped without a message, so a renamed object would simply stay
        // outside the group.
        foreach (var part in s_shipParts) world.FindChild(part)?.SetParent(ship);
        // Unlike the parts above, the flag is required: with no object of this name the build
        // stops here with a null reference.
        var flag = world.FindChild("Flag")!.GetComponent<SpriteRenderer>()!;
        var islands = BuildIslands(scene, world);

        var canvas = scene.CreateObject("Menu Canvas").AddComponent<UiCanvas>();
        // The live canvas uses order 5, so its toasts and legend draw over the menu.
        canvas.SortingOrder = 1;
        var panel = Fill(scene, canvas.Owner, "MainMenuUIPanel").Owner;

        Image(scene, panel, "Title", "title", new Vector2(0, 0), new Vector2(0.5f, 0.5f), new Vector2(350, 140), new Vector2(610, 220)).RaycastTarget = false;
        var play = PlankButton(scene, panel, "Play", "PLAY", new Vector2(0, 0), new Vector2(350, 330), new Vector2(300, 100));
        var options = PlankButton(scene, panel, "Options", "OPTIONS", new Vector2(0, 0), new Vector2(350, 440), new Vector2(260, 84));
        var exit = PlankButton(scene, panel, "Exit", "EXIT", new Vector2(0, 0), new Vector2(350, 536), new Vector2(260, 84));
        var privacyLabel = Label(scene, panel, "PrivacyPolicy", "Privacy policy", new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(350, -40), new Vector2(260, 36), 24, TextAlign.Center);
        // The label's own object becomes the button, so this is a text link with no plank. Its
        // highlight is a glow of 300 by 60, larger than the 260 by 36 text.
        var privacy = privacyLabel.Owner.AddComponent<UiButton>();
        privacy.Highlight = Glow(scene, privacyLabel.Owner, new Vector2(300, 60), 0.9f);

        var badges = BuildSkillHelp(scene, panel);
        VersionLabel(scene, panel);
        return new Menu(panel, ship, islands, flag, badges, play, options, privacy, exit);
    }

    /// <summary>The game's version, small in the menu's bottom right corner.</summary>
    internal static TextLabel VersionLabel(Scene scene, SceneObject menu) =>
        Label(scene, menu, "Version", "v" + AppVersion.Text, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-14, -8), new Vector2(220, 26), 18, TextAlign.Right);

    /// <summary>The parchment beside the menu that explains the four skills, each by its "∞" badge.</summary>
    internal static TextLabel[] BuildSkillHelp(Scene scene, SceneObject menu)
    {
        var help = Panel(scene, menu, "SkillsHelp", "panel", "SKILLS", new Vector2(430, 520));
        var e = help.GetComponent<UiElement>()!;
        // Moves the panel to the middle of the screen's right side, so it keeps its distance from
        // that edge as the canvas widens.
        e.Anchor = new Vector2(1, 0.5f);
        e.Offset = new Vector2(-255, 0);
        var badges = new TextLabel[s_skillHelp.Length];
        for (int i = 0; i < s_skillHelp.Length; i++)
        {
            // Rows are 92 high at a step of 104, leaving gaps of 12: they start at 84, 188, 292
            // and 396, and the last ends at 488, inside the panel's 520. The help texts and Skills
            // are paired by index alone, so both must keep the same order, and Skills needs at
            // least as many entries.
            var row = Rect(scene, help, "Skill" + Skills[i].Name, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 84 + i * 104), new Vector2(376, 92)).Owner;
            Image(scene, row, "Icon", Skills[i].Icon, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(70)).RaycastTarget = false;
            badges[i] = Badge(scene, row, new Vector2(0, 0.5f), new Vector2(64, 22), 38);
            InkLabel(scene, row, "Name", s_skillHelp[i].Title + "  [" + Skills[i].Key + "]", new Vector2(0, 0), new Vector2(0, 0), new Vector2(92, 10), new Vector2(284, 36), 27, TextAlign.Left);
            InkLabel(scene, row, "Text", s_skillHelp[i].Text, new Vector2(0, 0), new Vector2(0, 0), new Vector2(92, 50), new Vector2(284, 28), 19, TextAlign.Left);
        }
        return badges;
    }

    /// <summary>The menu's scenery: a treasure island off the bow, a far one on the horizon, and the
    /// open sea where the deck would be.</summary>
    internal static SceneObject BuildIslands(Scene scene, SceneObject world)
    {
        var islands = scene.CreateObject("IslandsGroup", world);
        // Five tiles centred at -8, -4, 0, 4 and 8 cover about -10 to 10. Each is 4.01 wide at a
        // step of 4, and the small overlap keeps seams from showing between them.
        for (int i = -2; i <= 2; i++)
            Sprite(scene, islands, "OpenSea", "sea", new Vector3(i * 4f, -4.9f, 0), new Vector2(4.01f, 2.2f), Order.Sea - 1);
        Sprite(scene, islands, "Island", "island", new Vector3(0.6f, -5.5f, 0), new Vector2(5.2f, 3.47f), Order.Sea + 3);
        // The same sprite in the same 3 : 2 shape at under half the size; with the pale tint below
        // it reads as distant. Its order is one lower, so the near island would cover it.
        var far = Sprite(scene, islands, "FarIsland", "island", new Vector3(-7.4f, -2.9f, 0), new Vector2(2.4f, 1.6f), Order.Sea + 2);
        far.Color = new Rgba(0.78f, 0.86f, 0.92f);
        // The ship group is left active, so only one scenery shows until the first switch.
        islands.SetActive(false);
        return islands;
    }

    /// <summary>Drops of spray falling over the scene; none spawn while the player has switched them off.</summary>
    internal static WaterDrops BuildWaterDrops(Scene scene, SceneObject world)
    {
        var drops = scene.CreateObject("WaterDrops", world).AddComponent<WaterDrops>();
        drops.AreaMin = new Vector2(-8.8f, 4.0f);
        drops.AreaMax = new Vector2(8.8f, 4.6f);
        drops.Rate = 5f;
        drops.DropSprite = "water_drop";
        // Each splash is a soft ring of foam, not a flat block.
        drops.SplashSprite = "dot";
        // This makes 28: in front of the hero at 20, behind the effects at 30.
        drops.SortingOrder = Order.Effects - 2;
        // Taken from Defaults, so the preference store has to be attached first, as the scene's
        // Build does at its start.
        drops.SpawnSwitch = Defaults.waterEffectsValue;
        return drops;
    }
}
