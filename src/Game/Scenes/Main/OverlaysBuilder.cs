/*
 * Builds the views that lie over the menu or a running game, and connects their controls to the
 * UIActions controller. Building and wiring are two steps: BuildOverlays creates the canvas and
 * the hidden panels and returns them as records, then Wire on the outer record hands each view's
 * references and click handlers to one UIActions. The stream zone outlines are the exception: they
 * live on a canvas of their own and attach their two click handlers while they are built.
 * Positions are canvas pixels with y growing downward, so a vertical anchor of 0 is the parent's
 * top edge and 1 its bottom.
 */
using System.Numerics;
using BarrelDeck.Platform;

using static BarrelDeck.Game.SceneControls;
using static BarrelDeck.Game.HudBuilder;
using static BarrelDeck.Game.MenuBuilder;

namespace BarrelDeck.Game;

internal static class OverlaysBuilder
{
    /// <summary>The overlay views over the menu or a game: the backdrop, options and game over.</summary>
    internal sealed record Overlays(UiImage Backdrop, OptionsView Options, GameOverView GameOver, ExitConfirmView ExitConfirm)
    {
        /// <summary>
        /// Call this once for a set of views. The nested Wire methods add handlers with += and
        /// nothing here removes them, so a second call would run every handler twice per click or
        /// slider change.
        /// </summary>
        public void Wire(UIActions ui)
        {
            ui.backdrop = Backdrop;
            Options.Wire(ui);
            GameOver.Wire(ui);
            ExitConfirm.Wire(ui);
        }
    }

    internal sealed record OptionsView(SceneObject Panel, UiSlider Music, UiSlider Effects,
        UiButton VibroOn, UiButton VibroOff, UiButton WaterOn, UiButton WaterOff,
        UiButton LegendOn, UiButton LegendOff, UiButton ToastsOn, UiButton ToastsOff, UiButton TouchOn, UiButton TouchOff,
        UiButton Close, UiButton Home)
    {
        public void Wire(UIActions ui)
        {
            ui.optionsUIPanel = Panel;
            ui.musicSlider = Music;
            ui.soundEffectsSlider = Effects;
            // For switches the controller gets each face's scene object rather than its button, so
            // that a face can be shown or hidden as a whole.
            ui.vibroOn = VibroOn.Owner;
            ui.vibroOff = VibroOff.Owner;
            ui.waterOn = WaterOn.Owner;
            ui.waterOff = WaterOff.Owner;
            ui.liveLegendOn = LegendOn.Owner;
            ui.liveLegendOff = LegendOff.Owner;
            ui.liveToastsOn = ToastsOn.Owner;
            ui.liveToastsOff = ToastsOff.Owner;
            ui.touchControlsOn = TouchOn.Owner;
            ui.touchControlsOff = TouchOff.Owner;
            Music.ValueChanged += ui.musicSliderDidChangeValue;
            Effects.ValueChanged += ui.soundEffectsSliderDidChangeValue;
            // Each face passes the state to move to, not the one it displays: the On face is
            // visible while vibration is on, so clicking it sends false. The switches below follow
            // the same crossing.
            VibroOn.Clicked += () => ui.setVibro(false);
            VibroOff.Clicked += () => ui.setVibro(true);
            WaterOn.Clicked += () => ui.setWaterEffects(false);
            WaterOff.Clicked += () => ui.setWaterEffects(true);
            LegendOn.Clicked += () => ui.setLiveLegend(false);
            LegendOff.Clicked += () => ui.setLiveLegend(true);
            ToastsOn.Clicked += () => ui.setLiveToasts(false);
            ToastsOff.Clicked += () => ui.setLiveToasts(true);
            TouchOn.Clicked += () => ui.setTouchControls(false);
            TouchOff.Clicked += () => ui.setTouchControls(true);
            Close.Clicked += () => ui.setOptionsViewVisible(false);
            // The menu leaves an open view as it is, so this button closes it first.
            Home.Clicked += () =>
            {
                ui.setOptionsViewVisible(false);
                ui.showMainMenu();
            };
        }
    }

    /// <summary>The one question before the game closes: Exit again (or QUIT) leaves, STAY or Esc goes back.</summary>
    internal sealed record ExitConfirmView(SceneObject Panel, UiButton Quit, UiButton Stay)
    {
        public void Wire(UIActions ui)
        {
            ui.exitConfirmPanel = Panel;
            Quit.Clicked += ui.exitOnClick;
            // STAY does not name this panel; it relies on the controller knowing which view is
            // active.
            Stay.Clicked += ui.hideActiveView;
        }
    }

    internal sealed record GameOverView(SceneObject Panel, TextLabel Score, TextLabel Record, UiButton Restart, UiButton Menu)
    {
        public void Wire(UIActions ui)
        {
            ui.gameOverPanel = Panel;
            ui.gameOverScore = Score;
            ui.gameOverRecord = Record;
            // Restart leaves the closing of this view to its handler, whereas the menu button
            // below has to do it itself.
            Restart.Clicked += ui.restartOnClick;
            // The menu leaves an open view as it is, so this button closes it first.
            Menu.Clicked += () =>
            {
                ui.setGameOverViewVisible(false);
                ui.showMainMenu();
            };
        }
    }

    /// <summary>Builds the overlay canvas around the screens controller's own object, whose full-screen
    /// image is the backdrop.</summary>
    internal static Overlays BuildOverlays(Scene scene, SceneObject controller)
    {
        // ShapeLayoutBuilder finds the game over panel by the path "Overlay
        // Canvas/UIActions/GameOverPanel" and throws if a step is missing. This name, the
        // controller's name and its place directly under the canvas must therefore stay in step
        // with that table, and the overlays must exist before the layout is built.
        var canvas = scene.CreateObject("Overlay Canvas").AddComponent<UiCanvas>();
        canvas.SortingOrder = 10;
        controller.SetParent(canvas.Owner);
        var backdrop = controller.AddComponent<UiImage>();
        backdrop.Sprite = "white";
        backdrop.Stretch = true;
        // The tint starts with alpha 0, so the backdrop is invisible until something raises it
        // through the reference that Wire stores in the controller.
        backdrop.Color = new Rgba(0.009f, 0.078f, 0.109f, 0f);
        return new Overlays(backdrop, BuildOptionsView(scene, controller), BuildGameOverView(scene, controller), BuildExitConfirmView(scene, controller));
    }

    /// <summary>
    /// Builds the rows from top to bottom; the last argument of each row call is its slot, so
    /// inserting a row means renumbering those after it and checking the panel's height. The last
    /// slot, 7, ends at 96 + 7 * 54 + 56 = 530 of the panel's 580.
    /// </summary>
    internal static OptionsView BuildOptionsView(Scene scene, SceneObject parent)
    {
        var panel = Panel(scene, parent, "OptionsUIPanel", "panel", "OPTIONS", new Vector2(640, 580));
        // Taller than the other views by its last row; its top stays where theirs is.
        panel.GetComponent<UiElement>()!.Offset = new Vector2(0, 30);
        var music = OptionSlider(scene, panel, "Music", 0);
        var effects = OptionSlider(scene, panel, "Sound effects", 1);
        var (vibroOn, vibroOff) = OptionSwitch(scene, panel, "Vibration", 2);
        var (waterOn, waterOff) = OptionSwitch(scene, panel, "Water drops", 3);
        var (legendOn, legendOff) = OptionSwitch(scene, panel, "Gift legend", 4);
        var (toastsOn, toastsOff) = OptionSwitch(scene, panel, "Gift toasts", 5);
        var (zonesOn, zonesOff) = OptionSwitch(scene, panel, "Stream zones", 6);
        // The zone switch is wired here and left out of OptionsView, because its handlers talk to
        // the outlines component and not to UIActions.
        BuildStreamZoneOutlines(scene, zonesOn, zonesOff);
        var (touchOn, touchOff) = OptionSwitch(scene, panel, "Joystick", 7);
        // The offset places the button's centre 18 pixels inside the corner; with a radius of 38
        // it overhangs the panel by 20 on both sides.
        var close = RoundButton(scene, panel, "Close", "icon_close", new Vector2(1, 0), new Vector2(-18, 18), 76);
        var home = RoundButton(scene, panel, "Home", "icon_home", new Vector2(0, 0), new Vector2(18, 18), 76);
        panel.SetActive(false);
        return new OptionsView(panel, music, effects, vibroOn, vibroOff, waterOn, waterOff, legendOn, legendOff, toastsOn, toastsOff, touchOn, touchOff, close, home);
    }

    // An option row: its caption on the left, its control on the right, the sliders' knobs kept inside
    // the frame at both ends of their track.
    private const float OptionRowWidth = 540, OptionControlWidth = 250, OptionControlInset = 26;

    /// <summary>
    /// Rows are 56 tall but step by 54, so neighbours overlap by 2 pixels: row 0 covers 96 to 152
    /// and row 1 starts at 150. The caption also names the row's object.
    /// </summary>
    internal static UiElement OptionRow(Scene scene, SceneObject panel, string caption, int row)
    {
        var r = Rect(scene, panel, caption, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 96 + row * 54), new Vector2(OptionRowWidth, 56));
        InkLabel(scene, r.Owner, "Caption", caption, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(236, 48), 29, TextAlign.Left);
        return r;
    }

    internal static UiSlider OptionSlider(Scene scene, SceneObject panel, string caption, int row)
    {
        var r = OptionRow(scene, panel, caption, row);
        // Measured from the row's left, the track runs from 264 to 514 of 540, which leaves 28
        // pixels after the 236-wide caption.
        var o = Rect(scene, r.Owner, "Slider", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-OptionControlInset, 0), new Vector2(OptionControlWidth, 28)).Owner;
        var slider = o.AddComponent<UiSlider>();
        // Half the knob is 24 pixels, under the inset of 26, so a knob centred on the track's
        // right end still stays inside the row.
        slider.KnobSize = new Vector2(48, 48);
        return slider;
    }

    /// <summary>A switch as two faces, exactly one shown: clicking the face shown turns it the other way.</summary>
    internal static (UiButton On, UiButton Off) OptionSwitch(Scene scene, SceneObject panel, string caption, int row)
    {
        // Both faces are centred 26 + 125 = 151 pixels from the row's right edge, at 389 of 540,
        // the same as the sliders' centre.
        var r = OptionRow(scene, panel, caption, row);
        UiButton Face(string name, string sprite)
        {
            // The switch sits under the middle of the sliders' tracks, so the column of controls lines up.
            var img = Image(scene, r.Owner, name, sprite, new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-OptionControlInset - OptionControlWidth / 2, 0), new Vector2(104, 52));
            var b = img.Owner.AddComponent<UiButton>();
            b.Look = new UiLook { PressedTint = new Rgba(0.85f, 0.85f, 0.85f) };
            b.Highlight = Glow(scene, img.Owner, new Vector2(150, 90));
            return b;
        }
        // Both faces come back active and stacked on the same spot; the code that receives them
        // has to hide one.
        return (Face("On", "switch_on"), Face("Off", "switch_off"));
    }

    /// <summary>The exit question: a small panel in the middle of the window, wherever its shape.</summary>
    internal static ExitConfirmView BuildExitConfirmView(Scene scene, SceneObject parent)
    {
        var panel = Panel(scene, parent, "ExitConfirmPanel", "panel", "LEAVE?", new Vector2(520, 300));
        InkLabel(scene, panel, "Question", "Close Barrel Deck?", new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(440, 48), 32, TextAlign.Center);
        // The buttons sit 115 either side of the middle and are 200 wide, which leaves a gap of 30
        // between them.
        var quit = PlankButton(scene, panel, "Quit", "QUIT", new Vector2(0.5f, 1), new Vector2(-115, -66), new Vector2(200, 76));
        var stay = PlankButton(scene, panel, "Stay", "STAY", new Vector2(0.5f, 1), new Vector2(115, -66), new Vector2(200, 76));
        panel.SetActive(false);
        return new ExitConfirmView(panel, quit, stay);
    }

    internal static GameOverView BuildGameOverView(Scene scene, SceneObject parent)
    {
        // The panel's name is part of the path that ShapeLayoutBuilder looks up to move this view
        // in portrait, so rename both together.
        var panel = Panel(scene, parent, "GameOverPanel", "panel", "GAME OVER", new Vector2(600, 440));
        InkLabel(scene, panel, "ScoreCaption", "SCORE", new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(-130, 110), new Vector2(240, 40), 30, TextAlign.Center);
        InkLabel(scene, panel, "RecordCaption", "RECORD", new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(130, 110), new Vector2(240, 40), 30, TextAlign.Center);
        Image(scene, panel, "ScoreBadge", "badge_score", new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(-130, 172), new Vector2(64)).RaycastTarget = false;
        Image(scene, panel, "RecordBadge", "badge_record", new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(130, 172), new Vector2(64)).RaycastTarget = false;
        // Score and record form two columns centred 130 either side of the middle; at 240 wide
        // they stay 20 apart. The "0" is only a starting text, and the controller reaches both
        // labels through Wire.
        var score = Label(scene, panel, "GameOverScore", "0", new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(-130, 250), new Vector2(240, 80), 70, TextAlign.Center);
        var record = Label(scene, panel, "GameOverRecord", "0", new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(130, 250), new Vector2(240, 80), 70, TextAlign.Center);
        record.Gradient = new CornerGradient(Rgba.White, Rgba.White, ScenePalette.Gold, ScenePalette.Gold);
        score.Outline = record.Outline = 4;
        var restart = PlankButton(scene, panel, "Restart", "RESTART", new Vector2(0.5f, 1), new Vector2(-130, -70), new Vector2(230, 80));
        var menu = PlankButton(scene, panel, "Menu", "MENU", new Vector2(0.5f, 1), new Vector2(130, -70), new Vector2(230, 80));
        panel.SetActive(false);
        return new GameOverView(panel, score, record, restart, menu);
    }

    /// <summary>The outlines of what a vertical live-stream app covers, on a canvas over everything,
    /// switched by the options view's "Stream zones" row.</summary>
    internal static StreamZoneOutlines BuildStreamZoneOutlines(Scene scene, UiButton on, UiButton off)
    {
        var canvas = scene.CreateObject("Stream Zones Canvas").AddComponent<UiCanvas>();
        canvas.SortingOrder = 50;
        var outlines = scene.CreateObject("Outlines", canvas.Owner);
        // The component goes on the canvas object, which stays active, while only its "Outlines"
        // child is switched off below.
        var zones = canvas.Owner.AddComponent<StreamZoneOutlines>();
        zones.canvas = canvas;
        zones.outlines = outlines;
        zones.on = on.Owner;
        zones.off = off.Owner;
        var colour = new Rgba(1f, 0.25f, 0.6f, 0.9f);
        // One flat array holds four edges per covered zone: edge k of zone z is at 4 * z + k, so
        // zone 2 owns 8 to 11. The names array is indexed by z alone.
        zones.edges = new UiImage[4 * StreamZones.Covered.Length];
        zones.names = new TextLabel[StreamZones.Covered.Length];
        for (int z = 0; z < StreamZones.Covered.Length; z++)
        {
            for (int k = 0; k < 4; k++)
            {
                // Edges and names are created at the origin with a size of one pixel; this method
                // gives them no real place, only hands them to the component.
                var edge = Image(scene, outlines, "Edge", "white", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
                edge.Color = colour;
                // The outlines lie above the other views, so the edges must not catch clicks meant
                // for the controls beneath.
                edge.RaycastTarget = false;
                zones.edges[4 * z + k] = edge;
            }
            var name = Label(scene, outlines, "Zone", StreamZones.Covered[z].Name, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One, 18, TextAlign.Left);
            name.Color = colour;
            zones.names[z] = name;
        }
        // The outlines start hidden, whatever the switch faces show at this point.
        outlines.SetActive(false);
        on.Clicked += () => zones.set(false);
        off.Clicked += () => zones.set(true);
        return zones;
    }
}
