/*
 * Builds the streamer's show view as a hidden panel and ties it to objects made earlier. BuildShow
 * lays out the controls, hands them to a ShowSetupView on the panel, then connects the buttons, so
 * the clicks act on a view that already has its references. One TopGifters component feeds labels
 * on up to three panels, and BuildLikeGoalBar adds the bar that shares the emitter's show. Call it
 * once the emitter's show, the stream panel, the live toasts and the "Live Canvas" object exist.
 */
using System.Numerics;
using BarrelDeck.Platform;

using static BarrelDeck.Game.SceneControls;
using static BarrelDeck.Game.LiveBuilder;
using static BarrelDeck.Game.HudBuilder;

namespace BarrelDeck.Game;

/// <summary>The streamer's show on screen: the show view opened from the stream panel (the custom
/// relay, the rules with their tests, the top gifters, the switches), the like goal's bar on the live
/// canvas and the top gifters on the game-over view. Every placement is a constant at the end.</summary>
internal static class ShowBuilder
{
    /// <summary>
    /// Needs emitter.show set and ui.liveToasts already assigned, since both are read here once and
    /// only the references are passed on; a later replacement of either would not reach the view.
    /// </summary>
    internal static void BuildShow(Scene scene, UIActions ui, StreamView stream, HeartEmitter emitter)
    {
        var show = emitter.show!;
        // Sits on the emitter's object rather than on the panel, so hiding the show view does not
        // deactivate it while its labels elsewhere are in use.
        var gifters = emitter.Owner.AddComponent<TopGifters>();
        gifters.heartEmitter = emitter;

        var panel = Panel(scene, ui.Owner, "ShowUIPanel", "panel", "THE SHOW", ViewSize);
        InkLabel(scene, panel, "AddressCaption", "Custom relay address ({host} for the host name)", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 76), new Vector2(ShowWidth, 28), 20, TextAlign.Left);
        // The sample address is only the placeholder, so the field itself starts empty; the last
        // two arguments are the distance from the panel's top and the longest text allowed.
        var address = Field(scene, panel, "CustomAddress", "ws://127.0.0.1:8080/?uniqueId={host}", 104, 300);
        InkLabel(scene, panel, "MessageCaption", "Message to send once open (for relays that wait for one)", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(ShowWidth, 28), 18, TextAlign.Left);
        var message = Field(scene, panel, "SubscribeMessage", "{\"action\":\"subscribe\",\"uniqueId\":\"{host}\"}", 178, 500);
        InkLabel(scene, panel, "RulesCaption", "Rules of show.json", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 226), new Vector2(ShowWidth, 28), 22, TextAlign.Left);
        var rows = new ShowRuleRow[RuleRows];
        // Each row steps down by RulePitch: row 0 stands at 256 and row 7 at 256 + 7 * 26 = 438.
        // The rows start with empty text and are handed to the view, which holds them in this
        // order.
        for (int i = 0; i < RuleRows; i++)
        {
            var row = Rect(scene, panel, "Rule", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 256 + i * RulePitch), new Vector2(ShowWidth, RulePitch - 4)).Owner;
            // 110 is kept free on the right: 100 for the TEST button and a gap of 10, so a long
            // rule does not run under it.
            var text = InkLabel(scene, row, "Text", "", new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(ShowWidth - 110, RulePitch - 4), 19, TextAlign.Left);
            var test = PlankButton(scene, row, "Test", "TEST", new Vector2(1, 0.5f), new Vector2(-50, 0), new Vector2(100, RulePitch - 6));
            test.Owner.FindChild("Caption")!.GetComponent<TextLabel>()!.FontSize = ScreenShapes.SmallestFont;
            rows[i] = new ShowRuleRow { root = row, text = text, test = test };
        }
        // Placed from the row count, at 256 + 8 * 26 + 4 = 468, so this line and the switches'
        // text below it move down when rows are added.
        var gifted = InkLabel(scene, panel, "TopGifters", "", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 256 + RuleRows * RulePitch + 4), new Vector2(ShowWidth, 26), 19, TextAlign.Left);
        var switches = InkLabel(scene, panel, "Switches", "", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 256 + RuleRows * RulePitch + 30), new Vector2(ShowWidth, 46), ScreenShapes.SmallestFont, TextAlign.Left);
        var goal = SwitchButton(scene, panel, "LikeGoalSwitch", "LIKE GOAL", -205);
        var top = SwitchButton(scene, panel, "TopGiftersSwitch", "TOP GIFTERS", 0);
        var effects = SwitchButton(scene, panel, "ToastEffectsSwitch", "TOAST EFFECTS", 205);
        var back = RoundButton(scene, panel, "Close", "icon_close", new Vector2(1, 0), new Vector2(-40, 20), 76);

        var view = panel.AddComponent<ShowSetupView>();
        view.show = show;
        view.picker = stream.Picker;
        view.addressField = address;
        view.messageField = message;
        view.switchesText = switches;
        view.topGifters = gifters;
        view.toasts = ui.liveToasts;
        view.rows = rows;
        // Hidden only after the view has its references; the stream panel's show button brings it
        // up.
        panel.SetActive(false);

        stream.ShowButton.Clicked += () => ui.setViewVisible(panel);
        // Closing leads back to the stream panel, where the view was opened from, not straight to
        // the game.
        back.Clicked += () => ui.setViewVisible(stream.Panel);
        goal.Clicked += view.likeGoalDidClick;
        top.Clicked += view.topGiftersDidClick;
        effects.Clicked += view.toastEffectsDidClick;

        // Each label is registered with a number of its own: 4 here, 1 for the single best gifter
        // on the stream panel and 2 on the game-over view.
        gifters.labels.Add((gifted, 4));
        // The best gifter on the stream panel, beside the time since the last event.
        gifters.labels.Add((InkLabel(scene, stream.Panel, "TopGifter", "", new Vector2(0.5f, 0), new Vector2(0.5f, 0), StreamPanelGifterAt, StreamPanelGifterSize, 19, TextAlign.Right), 1));
        // The game-over label is optional: if that panel is not in the scene yet, it is skipped
        // without an error, so the panel has to be built first for the label to appear.
        if (scene.Find("GameOverPanel") is { } gameOver)
            gifters.labels.Add((InkLabel(scene, gameOver, "TopGifters", "", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, GameOverGiftersTop), new Vector2(540, 28), 20, TextAlign.Center), 2));

        BuildLikeGoalBar(scene, ui, show);
    }

    /// <summary>One of the three switches along the view's foot, its caption sized to keep clear of its ends.</summary>
    private static UiButton SwitchButton(Scene scene, SceneObject panel, string name, string caption, float x)
    {
        // The switches are 205 apart and 196 wide, which leaves 9 between neighbours; a wider
        // button needs wider steps in BuildShow too.
        var button = PlankButton(scene, panel, name, caption, new Vector2(0.5f, 1), new Vector2(x, -56), new Vector2(196, 52));
        button.Owner.FindChild("Caption")!.GetComponent<TextLabel>()!.FontSize = 19;
        return button;
    }

    /// <summary>
    /// Stacks the typed text and the hint at the same inset in one tinted box, then gives both to
    /// the UiTextField on that box. The top argument is measured down from the panel's top edge.
    /// </summary>
    private static UiTextField Field(Scene scene, SceneObject panel, string name, string hint, float top, int maxLength)
    {
        var box = Image(scene, panel, name, "white", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(ShowWidth, 42));
        box.Color = Rgba.FromHex(0xFFF6DE);
        var text = InkLabel(scene, box.Owner, "Text", "", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(ShowWidth - 20, 36), 20, TextAlign.Left);
        var placeholder = InkLabel(scene, box.Owner, "Placeholder", hint, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(ShowWidth - 20, 36), 18, TextAlign.Left);
        // The hint is see-through, at 0.45 alpha, to tell it from typed text.
        placeholder.Color = new Rgba(0.17f, 0.10f, 0.07f, 0.45f);
        var field = box.Owner.AddComponent<UiTextField>();
        field.Label = text;
        field.Placeholder = placeholder;
        field.MaxLength = maxLength;
        field.CaretColor = ScenePalette.Ink;
        field.TargetGraphic = box;
        return field;
    }

    /// <summary>
    /// Requires "Live Canvas" in the scene. The bar gets the same show object as the setup view, so
    /// both work on one state.
    /// </summary>
    private static void BuildLikeGoalBar(Scene scene, UIActions ui, StreamerShow show)
    {
        // The component stays on an object that is always active; the bar under it comes and goes.
        var root = scene.CreateObject("LikeGoalBar", scene.Find("Live Canvas")!);
        var bar = Rect(scene, root, "LikeGoal", new Vector2(0, 0), new Vector2(0, 0), LikeGoalAt, LikeGoalSize).Owner;
        var back = Image(scene, bar, "Background", "white", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, LikeGoalSize);
        back.Color = new Rgba(0.06f, 0.1f, 0.16f, 0.7f);
        // Lets the pointer through to whatever lies beneath the bar.
        back.RaycastTarget = false;
        // Starts at zero width and is pinned by its left edge, so widening it makes it grow to the
        // right.
        var fill = Image(scene, bar, "Fill", "white", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(4, 6), new Vector2(0, 10));
        fill.Color = Rgba.FromHex(0xFF5C8A);
        fill.RaycastTarget = false;
        var caption = Label(scene, bar, "Caption", "", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, -7), new Vector2(LikeGoalSize.X - 16, 22), 18, TextAlign.Left);
        var goal = root.AddComponent<LikeGoalBar>();
        goal.show = show;
        goal.uiActions = ui;
        goal.bar = bar;
        goal.fill = fill;
        goal.caption = caption;
        // The width of a full bar: 420 - 8 = 412, which leaves 4 at each end to match the fill's
        // starting offset.
        goal.fullWidth = LikeGoalSize.X - 8;
        bar.SetActive(false);
    }

    // The view fits the narrowest arrangement's 720-pixel canvas with a margin; its content keeps clear
    // of the frame's border.
    private const float ShowWidth = 600;
    /// <summary>
    /// 700 leaves 10 on each side of a 720 canvas, and the 600-wide content leaves 50 inside each
    /// edge of the view.
    /// </summary>
    private static readonly Vector2 ViewSize = new(700, 636);
    /// <summary>
    /// The height is tight: with 8 rows the switches' text ends at 540, while the 52-high buttons
    /// are placed at 636 - 56 = 580. Another row adds 26, so ViewSize has to grow with it.
    /// </summary>
    private const int RuleRows = 8;
    private const float RulePitch = 26;
    private const float GameOverGiftersTop = 296;
    /// <summary>
    /// Centred 145 right of the middle and 290 wide, the label covers 0 to 290, staying in the
    /// panel's right half.
    /// </summary>
    private static readonly Vector2 StreamPanelGifterAt = new(145, 232), StreamPanelGifterSize = new(290, 30);
    /// <summary>The like goal's bar on the live canvas: under the toasts, right of the health counter.</summary>
    private static readonly Vector2 LikeGoalAt = new(196, 160), LikeGoalSize = new(420, 40);
}
