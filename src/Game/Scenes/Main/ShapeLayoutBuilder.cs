using System.Numerics;
using BarrelDeck.Platform;

using static BarrelDeck.Game.MainScene;

namespace BarrelDeck.Game;

/// <summary>The arrangement of every screen for each window shape, in one table: the landscape one
/// (16 : 10 and wider, designed on 1152 × 720), the square one (designed on 760 × 760) and the
/// portrait one (designed on 720 × 1080; the canvas grows with the window's height). A blank place
/// keeps where the scene built the element, which is the landscape arrangement unless the table says
/// otherwise. Places are (anchor, pivot, offset, size) in canvas pixels, in the parent's rect, or in
/// the free band above the field (Sky) or below the ship (Sea), which in portrait stop short of what
/// a vertical live-stream app covers (<see cref="StreamZones"/>).</summary>
internal static class ShapeLayoutBuilder
{
    private static readonly Vector2 s_centre = new(0.5f, 0.5f), s_topLeft = Vector2.Zero, s_topRight = new(1, 0);

    private static ShapePlace At(float ax, float ay, float ox, float oy, Vector2? size = null, Vector2? pivot = null) =>
        ShapePlace.In(new Vector2(ax, ay), pivot ?? s_centre, new Vector2(ox, oy), size);

    private static ShapePlace InBand(LayoutRegion band, float ax, float ay, Vector2 pivot, float ox, float oy, Vector2? size = null) =>
        new(band, new Vector2(ax, ay), pivot, new Vector2(ox, oy), size);

    /// <summary>Each row: a path to the element (canvas object, then names down the tree), and its place
    /// in landscape, square and portrait.</summary>
    private static (string Path, ShapePlace? Landscape, ShapePlace? Square, ShapePlace? Portrait)[] Arrangements()
    {
        // The HUD's top bar in a window about as narrow as it is tall: health, score and the buttons in one
        // row, the record under them, the LIVE button (while paused) under the buttons.
        var hudNarrow = new (string, ShapePlace)[]
        {
            ("HUD Canvas/GameUIPanel/HealthBadge", At(0, 0, 16, 16, new Vector2(56), s_topLeft)),
            ("HUD Canvas/GameUIPanel/Health", At(0, 0, 78, 44, new Vector2(80, 56), new Vector2(0, 0.5f))),
            ("HUD Canvas/GameUIPanel/ScoreBadge", At(0, 0, 168, 18, new Vector2(52), s_topLeft)),
            ("HUD Canvas/GameUIPanel/Boxes", At(0, 0, 226, 14, new Vector2(180, 60), s_topLeft)),
            ("HUD Canvas/GameUIPanel/RecordMin", At(0, 0, 16, 86, new Vector2(380, 36), s_topLeft)),
        };
        (string, ShapePlace?, ShapePlace?, ShapePlace?)[] rows =
        [
            // The main menu: a column of title and buttons beside the skills card in landscape and square,
            // everything stacked and centred in portrait.
            ("Menu Canvas/MainMenuUIPanel/Title", At(0.117f, 0, 200, 140), At(0.5f, 0, 0, 84, new Vector2(420, 152)), At(0.5f, 0.095f, 0, 0, new Vector2(440, 159))),
            ("Menu Canvas/MainMenuUIPanel/Play", At(0.117f, 0, 200, 330), At(0.5f, 0, -220, 246), At(0.5f, 0.22f, 0, 0)),
            ("Menu Canvas/MainMenuUIPanel/Options", At(0.117f, 0, 200, 440), At(0.5f, 0, -220, 350), At(0.5f, 0.31f, -140, 0)),
            ("Menu Canvas/MainMenuUIPanel/Exit", At(0.117f, 0, 200, 536), At(0.5f, 0, -220, 442), At(0.5f, 0.31f, 140, 0)),
            ("Menu Canvas/MainMenuUIPanel/Live", At(0.117f, 0, 200, 626), At(0.5f, 0, -220, 530), At(0.5f, 0.385f, -119, 0)),
            ("Menu Canvas/MainMenuUIPanel/HowToPlayEntry", At(0.117f, 0, 390, 626, new Vector2(222, 52)), At(0.5f, 0, -220, 616, new Vector2(240, 56)), At(0.5f, 0.385f, 74, 0, new Vector2(222, 52))),
            ("Menu Canvas/MainMenuUIPanel/PrivacyPolicy", At(0.117f, 1, 200, -40), At(0.5f, 1, -220, -30), At(0.5f, 1, 0, -36)),
            ("Menu Canvas/MainMenuUIPanel/SkillsHelp", At(0.883f, 0.5f, -120, 0), At(0.5f, 0, -64, 172, pivot: s_topLeft), At(0.5f, 0.46f, 0, 0, pivot: new Vector2(0.5f, 0))),

            // Game over: in portrait high in the sky, clear of the hero and its words on the deck.
            ("Overlay Canvas/UIActions/GameOverPanel", null, null, InBand(LayoutRegion.Sky, 0.5f, 0, new Vector2(0.5f, 0), 0, -70)),

            // The HUD: the combo pops in the sky's free corner in portrait; the LIVE button (while paused)
            // goes under the buttons, clear of the skills' column in a square window.
            ("HUD Canvas/GameUIPanel/ComboText", null, null, InBand(LayoutRegion.Sky, 1, 1, Vector2.One, -10, -4, new Vector2(240, 80))),
            ("HUD Canvas/GameUIPanel/Live", null, At(1, 0, -250, 132), At(1, 0, -70, 130)),
            // The lessons' prompt: in the free band below the ship, clear of the hatch, of the frost along
            // the window's lower edge (landscape) and of the streamer's legend at the band's top.
            // (In portrait the band stops short of the stream app's right-hand column; the plate keeps clear of its ends.)
            ("HUD Canvas/GameUIPanel/HowToPlayPrompt", InBand(LayoutRegion.Sea, 0.5f, 1, new Vector2(0.5f, 1), 0, -32), InBand(LayoutRegion.Sea, 0.5f, 1, new Vector2(0.5f, 1), 0, -4), InBand(LayoutRegion.Sea, 0.5f, 1, new Vector2(0.5f, 1), 0, -4, new Vector2(560, 38))),

            // The streamer's panels: left of the field in landscape, the like goal over the field's middle; in
            // a square window the legend under the ship and the toasts and the like goal under the top bar,
            // over the sky barrels fall through; in portrait the toasts (closer together) and the like goal
            // in the sky and the legend's rows in columns under the deck (the legend and the toasts fit
            // themselves to the room they are given).
            ("Live Canvas/LiveToasts", null, At(0, 0, 16, 128, new Vector2(420, 144), s_topLeft), InBand(LayoutRegion.Sky, 0, 0, s_topLeft, 16, 2, new Vector2(420, 128))),
            ("Live Canvas/LikeGoalBar/LikeGoal", At(0.5f, 0, -60, 122, pivot: s_topLeft), At(0, 0, 16, 278, pivot: s_topLeft), InBand(LayoutRegion.Sky, 0, 1, new Vector2(0, 1), 16, -2)),
            ("Live Canvas/GiftLegend/Panel", null, InBand(LayoutRegion.Sea, 0.5f, 0, new Vector2(0.5f, 0), 0, 4, new Vector2(388, 140)), InBand(LayoutRegion.Sea, 0, 0, s_topLeft, 12, 4, new Vector2(578, 100))),
        ];
        return [.. rows, .. hudNarrow.Select(h => (h.Item1, (ShapePlace?)null, (ShapePlace?)h.Item2, (ShapePlace?)h.Item2))];
    }

    /// <summary>Arranges the screens for the window's shape and refits them when it changes.</summary>
    internal static void BuildShapeLayout(Scene scene, Camera camera)
    {
        var layout = scene.CreateObject("ShapeLayout").AddComponent<ShapeLayout>();
        layout.camera = camera;
        layout.hud = scene.Find("GameUIPanel")!.GetComponent<HudLayout>();
        layout.spawnTop = ReferenceBarrelY + 0.5f;
        layout.shipBottom = ShipBottom;
        foreach (var (path, landscape, square, portrait) in Arrangements())
            layout.slots.Add(new ShapeSlot { element = ElementAt(scene, path), landscape = landscape, square = square, portrait = portrait });
    }

    /// <summary>The element at a path of object names; "Name#2" is the third child of that name.</summary>
    private static UiElement ElementAt(Scene scene, string path)
    {
        var names = path.Split('/');
        var o = scene.Find(names[0]) ?? throw new InvalidOperationException("no object " + names[0]);
        foreach (var part in names.Skip(1))
        {
            var (name, index) = part.Split('#') is [var n, var i] ? (n, int.Parse(i, System.Globalization.CultureInfo.InvariantCulture)) : (part, 0);
            o = o.Children.Where(c => c.Name == name).Skip(index).FirstOrDefault() ?? throw new InvalidOperationException($"no {part} on the way to {path}");
        }
        return o.GetComponent<UiElement>() ?? throw new InvalidOperationException(path + " has no UI element");
    }
}
