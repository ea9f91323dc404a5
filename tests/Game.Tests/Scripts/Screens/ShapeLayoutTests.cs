using System.Numerics;
using BarrelDeck.Platform;
using static BarrelDeck.Game.Tests.LiveScene;

namespace BarrelDeck.Game.Tests;

/// <summary>Every screen at every window shape a player or a streamer uses: the menu, the options, the
/// stream panel, a connected game with toasts and the legend, the pause and game over. In each, every
/// text is drawn at least <see cref="ScreenShapes.MinimumTextPixels"/> high and fits its box, no two
/// texts or controls overlap, all of them are inside the window, and in portrait the streamer's
/// panels stay in the free space above or below the field and out of what a vertical live-stream
/// app covers.</summary>
[Collection(SharedLiveClientCollection.Name)]
public sealed class ShapeLayoutTests
{
    public static TheoryData<int, int> Shapes => new()
    {
        { 1080, 1920 }, { 720, 1280 }, { 600, 900 }, { 600, 860 }, { 1000, 1000 }, { 1280, 960 }, { 800, 600 },
        { 900, 600 }, { 1440, 960 }, { 960, 600 }, { 1050, 656 }, { 1280, 720 }, { 1920, 1080 }, { 1440, 720 }, { 2560, 1080 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryScreenIsReadableInsideTheWindowAndUncrowded(int width, int height)
    {
        using var live = new LiveScene(play: false);
        var screen = new Vector2(width, height);
        var game = live.Game;
        ((HeadlessScreen)game.Run.Scene.RequireService<IScreen>()).Size = screen;
        game.HoldSpawner();
        game.Run.Step(2);
        var ui = game.Ui;
        var problems = new List<string>();
        void Look(string what)
        {
            game.Run.Step();
            game.Run.Scene.Ui.Layout(screen);
            problems.AddRange(Check(game, screen).Select(p => $"{what}: {p}"));
        }

        // A barrel (one world unit) and so the hero are drawn at a size a player can follow.
        var camera = game.Run.Scene.MainCamera!;
        float barrel = camera.WorldToScreen(Vector2.UnitX).X - camera.WorldToScreen(Vector2.Zero).X;
        if (barrel < ScreenShapes.MinimumBarrelPixels) problems.Add($"a barrel is drawn {barrel:0.0} px wide");
        Look("menu");
        ui.setOptionsViewVisible(true);
        Look("options");
        ui.setOptionsViewVisible(false);
        live.Connect();
        Look("stream panel");
        ui.setViewVisible(game.Run.Scene.Find("ShowUIPanel")!);
        Look("show view");
        ui.hideActiveView();
        // The like goal's bar shows too, as a streamer who set one would have it.
        game.Run.Scene.Find("LikeGoalBar")!.GetComponent<LikeGoalBar>()!.show.likeGoalOn = true;
        ui.playOnClick();
        game.Run.StepSeconds(1);
        foreach (var who in new[] { "Ann", "Bob", "Cat", "Dan" }) live.Deliver(2, Gift("Lightning Bolt ", 12, end: true, user: who.ToLowerInvariant(), nickname: who));
        Look("play");
        Assert.True(ui.liveLegend.panel.ActiveInHierarchy, "the legend does not show in a connected game");
        ui.pauseOnClick();
        Look("pause");
        ui.pauseOnClick();
        ui.healthInt = 1;
        ui.decreaseHealth();
        game.Run.StepSeconds(2.5);
        Look("game over");
        // The hero's last words, if it is still saying them, stand clear of the game-over view.
        var bubble = game.Run.Scene.Find("SpeechBubble")!.GetComponent<UiElement>()!;
        var view = ui.gameOverPanel.GetComponent<UiElement>()!;
        if (bubble.Owner.ActiveInHierarchy && Overlap(bubble.Rect, view.Rect)) problems.Add($"game over: the hero's words {bubble.Rect} are under the view {view.Rect}");

        Assert.True(problems.Count == 0, $"at {width}×{height} ({ScreenShapes.Of(screen)}):\n" + string.Join("\n", problems));
    }

    // Long names in several scripts (a letter with its marks, an emoji with its joiners is one cluster)
    // and long Twitch lines: each toast, as the window shapes it, inside its box and readable.
    private static readonly (string Id, string Name, string? Gift, string Tail)[] s_longToasts =
    [
        ("ivan", "Иван_Петров", "Rose", " sent 1 × Rose → lightning"),
        ("wang", "王小明王小明王小明王小明王小明王小", "Rose", " sent 1 × Rose → lightning"),
        ("sakura", "さくらさくらさくらさくらさくら🌸", "Weights", " sent 1 × Weights → barbell"),
        ("maryam", "مريم_عبد_الرحمن_الهاشمي", "Rose", " sent 1 × Rose → lightning"),
        ("priya", "प्रियांकाप्रियांकाप्रियांका", "Rose", " sent 1 × Rose → lightning"),
        ("family", "👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦", "Weights", " sent 1 × Weights → barbell"),
        ("zoe", "Zoë_e̋_Zoë_e̋_Zoë_e̋", "Weights", " sent 1 × Weights → barbell"),
        ("long", "SomeVeryLongName", null, " cheered 100 bits → barbell"),
        ("wide", "WWWWWWWWWWWWWWWW", null, " subscribed → football"),
        ("mia", "Mia", null, " cheered 100 bits → barbell"),
        ("bolt", "Mia", "Lightning Bolt ", " sent 1 × Lightning Bolt → lightning"),
        ("boltlong", "Иван_Петров", "Lightning Bolt ", " sent 1 × Lightning Bolt → lightning"),
    ];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryToastFitsItsBoxWithItsGiftWhole(int width, int height)
    {
        using var live = new LiveScene(play: false);
        var screen = new Vector2(width, height);
        var game = live.Game;
        ((HeadlessScreen)game.Run.Scene.RequireService<IScreen>()).Size = screen;
        game.HoldSpawner();
        live.Connect();
        game.Ui.playOnClick();
        game.Run.StepSeconds(1);
        var toasts = game.Ui.liveToasts;
        var measure = game.Run.Scene.RequireService<ITextMeasure>();
        var canvas = game.Run.Scene.Find("Live Canvas")!.GetComponent<UiCanvas>()!;
        var show = toasts.heartEmitter.currentShow;
        var problems = new List<string>();
        foreach (var (id, name, gift, tail) in s_longToasts)
        {
            int arrow = tail.IndexOf(" →", StringComparison.Ordinal);
            string rest = tail[..arrow], effect = tail[arrow..];
            if (gift != null) live.Deliver(2, Gift(gift, 1, end: true, user: id, nickname: name));
            else
            {
                var what = rest[1..];
                var rule = show.Rules.First(r => effect == " → " + ShowEffects.Shown(r.Effect));
                toasts.announce(new LiveUser(id, name), what, rule);
            }
            game.Run.Step();
            game.Run.Scene.Ui.Layout(screen);
            game.Run.Step();
            var label = toasts.toasts[0].text;
            string text = label.Text, shown = $"\"{text}\" at {width}×{height}";
            float drawn = label.FontSize * canvas.Scale;
            if (drawn < ScreenShapes.MinimumTextPixels - 0.01f) problems.Add($"{shown} is drawn {drawn:0.0} px high");
            float wide = measure.OutsideWidth(text, label.FontSize) ?? float.NaN;
            if (!(wide <= label.Rect.Width)) problems.Add($"{shown} is {wide:0} wide in a box of {label.Rect.Width:0}");
            // Only the name is shortened, whole clusters at a time, and the cut is shown; the gift and
            // count stay whole, and the effect goes only where keeping it would leave less of the name
            // than a toast keeps.
            bool withEffect = text.EndsWith(rest + effect, StringComparison.Ordinal);
            if (!withEffect && !text.EndsWith(rest, StringComparison.Ordinal)) problems.Add($"{shown} does not end with \"{rest}\"");
            string who = text[..Math.Max(0, text.Length - rest.Length - (withEffect ? effect.Length : 0))];
            int[] clusters = System.Globalization.StringInfo.ParseCombiningCharacters(name);
            if (who != name && !(who.EndsWith('…') && name.StartsWith(who[..^1], StringComparison.Ordinal) && clusters.Contains(who.Length - 1)))
                problems.Add($"{shown}: the name \"{who}\" is not \"{name}\" cut between clusters");
            if (!withEffect)
            {
                int kept = Math.Min(clusters.Length, LiveToasts.nameKept);
                string keeping = (kept == clusters.Length ? name : name[..clusters[kept]] + "…") + rest + effect;
                if (measure.OutsideWidth(keeping, label.FontSize) <= label.Rect.Width - label.Outline)
                    problems.Add($"{shown} left out \"{effect}\" though \"{keeping}\" fits");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private const float CaptionMargin = 12;

    /// <summary>Canvas pixels between the lessons' plate and a wide window's lower edge: a 16 : 9 window leaves 26.</summary>
    private const float PlateClearOfTheEdge = 24;

    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Right - 1 && b.X < a.Right - 1 && a.Y < b.Bottom - 1 && b.Y < a.Bottom - 1;

    private static UiRect ToScreen(UiCanvas canvas, UiRect r)
    {
        var p = canvas.CanvasToScreen(new Vector2(r.X, r.Y));
        return new UiRect(p.X, p.Y, r.Width * canvas.Scale, r.Height * canvas.Scale);
    }

    private static bool Shown(Component c) => c.Enabled && c.Owner.ActiveInHierarchy;

    /// <summary>Where a label's line of text is drawn, in canvas pixels.</summary>
    private static UiRect TextExtent(TextLabel label)
    {
        float w = FontAdvances.GameText.Width(label.Text, label.FontSize), r = label.Rect.Width;
        float x = label.Align switch { TextAlign.Left => 0, TextAlign.Right => r - w, _ => (r - w) / 2 };
        float h = label.FontSize * (1 + label.Text.Count(c => c == '\n'));
        return new UiRect(label.Rect.X + x, label.Rect.Y + (label.Rect.Height - h) / 2, w, h);
    }

    private static IEnumerable<string> Check(GameScene game, Vector2 screen)
    {
        var scene = game.Run.Scene;
        var window = new UiRect(0, 0, screen.X, screen.Y);
        var modal = game.Ui.activeView;
        var items = new List<(string Name, SceneObject Owner, UiRect Rect)>();
        foreach (var canvas in scene.Ui.Canvases.Where(c => c.Space == CanvasSpace.Screen && c.IsLaidOut && Shown(c)))
            foreach (var e in Elements(canvas.Owner))
            {
                if (!Shown(e)) continue;
                bool inView = modal == null ? canvas.Owner.Name != "Overlay Canvas" : e.Owner.IsDescendantOf(modal);
                string name = e.Owner.Parent?.Name + "/" + e.Owner.Name;
                if (e is TextLabel { Text.Length: > 0 } label && label.Gradient.TopLeft.A > 0.05f)
                {
                    float drawn = label.FontSize * canvas.Scale;
                    if (drawn < ScreenShapes.MinimumTextPixels - 0.01f) yield return $"\"{label.Text}\" ({name}) is drawn {drawn:0.0} px high";
                    // A toast's text is made at run time from a viewer's name and fitted to its box as it is
                    // shaped (checked below); here its box is what is placed.
                    bool toast = label.Owner.Parent?.Name == "Toast";
                    var text = toast ? label.Rect : TextExtent(label);
                    if (!toast && text.Width > label.Rect.Width + 2) yield return $"\"{label.Text}\" ({name}) is {text.Width:0} wide in a box of {label.Rect.Width:0}";
                    // A button's caption keeps clear of the button's edges.
                    if (e.Owner.Name == "Caption" && e.Owner.Parent?.GetComponent<UiButton>() != null && text.Width > label.Rect.Width - 2 * CaptionMargin)
                        yield return $"the caption \"{label.Text}\" ({name}) is {text.Width:0} wide on a button {label.Rect.Width:0} wide";
                    if (!inView || InControl(e.Owner)) continue;
                    var onScreen = ToScreen(canvas, text);
                    if (!Inside(onScreen, window)) yield return $"\"{label.Text}\" ({name}) at {onScreen} is not all inside the window";
                    items.Add(($"\"{label.Text}\"", e.Owner, onScreen));
                }
                else if (inView && e.Owner.GetComponent<UiSelectable>() is { } control && control.Owner.GetComponent<UiElement>() == e && Shown(control))
                {
                    var onScreen = ToScreen(canvas, e.Rect);
                    if (!Inside(onScreen, window)) yield return $"the control {name} at {onScreen} is not inside the window";
                    // Its face and icons are drawn on it, no bigger than it (a corner badge may stick out; its
                    // shadow and glow reach out).
                    foreach (var part in Elements(e.Owner))
                        if (part is UiImage { Tag: not UIActions.ShadowTag } image && Shown(image) && image.Sprite.Length > 0
                            && (!e.Rect.Contains(image.Rect.Center) || image.Rect.Width > e.Rect.Width + 2 || image.Rect.Height > e.Rect.Height + 2))
                            yield return $"the control {name}'s {image.Owner.Name} {image.Rect} reaches out of it {e.Rect}";
                    items.Add((name, e.Owner, onScreen));
                }
            }
        for (int i = 0; i < items.Count; i++)
            for (int j = i + 1; j < items.Count; j++)
            {
                var (a, b) = (items[i], items[j]);
                if (a.Owner.IsDescendantOf(b.Owner) || b.Owner.IsDescendantOf(a.Owner)) continue;
                if (Overlap(a.Rect, b.Rect)) yield return $"{a.Name} {a.Rect} and {b.Name} {b.Rect} overlap";
            }

        // On a framed panel the controls and the words keep clear of the frame's border (the ribbon
        // and the corner buttons sit on it by design).
        foreach (var (name, owner, rect) in items)
            if (FrameOf(owner) is { } frame && !OnTheBorderByDesign(owner) && !Inside(rect, frame))
                yield return $"{name} at {rect} runs into the border of its panel's frame (inside {frame})";

        // The lessons' plate stands clear of the window's sides, and under the ship, not over the deck.
        if (scene.Find("HowToPlayPrompt") is { } prompt && prompt.GetComponent<UiElement>() is { } plate && Shown(plate))
        {
            var plateRect = ToScreen(scene.Find("HUD Canvas")!.GetComponent<UiCanvas>()!, plate.Rect);
            float shipBottom = scene.MainCamera!.WorldToScreen(new Vector2(0, MainScene.DeckTop - 0.6f)).Y;
            if (plateRect.X < 8 || plateRect.Right > screen.X - 8) yield return $"the lessons' plate at {plateRect} meets the window's side";
            if (plateRect.Y < shipBottom - 1 || plateRect.Bottom > screen.Y) yield return $"the lessons' plate at {plateRect} is not in the band under the ship (from {shipBottom:0})";
            // In a wide window it stands clear of the frost along the window's lower edge too, as at 16 : 9.
            float clear = (screen.Y - plateRect.Bottom) / ScreenShapes.Scale(screen);
            if (ScreenShapes.Of(screen) == ScreenShape.Landscape && clear < PlateClearOfTheEdge) yield return $"the lessons' plate at {plateRect} is {clear:0} canvas px from the window's lower edge";
        }

        // The mainmast stands on the deck in a tall window, drawn over the sea and under the barrels and
        // the hero; a wide window, whose view ends low over the field, shows none of it.
        if (scene.Find("Rigging") is { ActiveInHierarchy: true } mast && mast.GetComponent<SpriteRenderer>() is { } rig)
        {
            var view = scene.MainCamera!;
            float foot = mast.Transform.Position.Y, viewTop = view.Center.Y + view.OrthographicSize;
            var shape = ScreenShapes.Of(screen);
            if (shape == ScreenShape.Portrait && !rig.Visible) yield return "the mainmast is not shown";
            if (shape == ScreenShape.Landscape && rig.Visible && foot < viewTop) yield return $"the mainmast stands in the field under the view's top {viewTop:0.##}";
            if (rig.Visible && shape != ScreenShape.Landscape)
            {
                if (foot > MainScene.DeckTop || foot < MainScene.DeckTop - 1.2f) yield return $"the mainmast's foot at {foot:0.##} is not on the deck (its top at {MainScene.DeckTop})";
                if (rig.SortingOrder <= MainScene.Order.Sea + 1 || rig.SortingOrder >= MainScene.Order.Barrel) yield return $"the mainmast is drawn at {rig.SortingOrder}, not between the sea and the barrels";
            }
        }

        if (ScreenShapes.Of(screen) != ScreenShape.Portrait || modal != null) yield break;
        var camera = scene.MainCamera!;
        float fieldTop = camera.WorldToScreen(new Vector2(0, MainScene.ReferenceBarrelY + 0.5f)).Y;
        float fieldBottom = camera.WorldToScreen(new Vector2(0, MainScene.DeckTop - 0.6f)).Y;
        var field = new UiRect(0, fieldTop, screen.X, fieldBottom - fieldTop);
        foreach (var (name, rect) in StreamerPanels(game))
        {
            if (Overlap(rect, field)) yield return $"the {name} at {rect} is over the field {field}";
            foreach (var (zone, covered) in StreamZones.Covered)
                if (Overlap(rect, StreamZones.OnWindow(covered, screen))) yield return $"the {name} at {rect} is under the stream app's {zone}";
        }
    }

    /// <summary>The streamer's panels on show, in window pixels.</summary>
    private static IEnumerable<(string Name, UiRect Rect)> StreamerPanels(GameScene game)
    {
        var canvas = game.Run.Scene.Find("Live Canvas")!.GetComponent<UiCanvas>()!;
        // The panels are the canvas's own elements and those of its children's objects without one.
        foreach (var e in Elements(canvas.Owner))
        {
            var parent = e.Owner.Parent;
            if (Shown(e) && (parent == canvas.Owner || parent?.GetComponent<UiElement>() == null && parent?.Parent == canvas.Owner))
                yield return (e.Owner.Name, ToScreen(canvas, e.Rect));
        }
        foreach (var t in game.Ui.liveToasts.toasts)
            if (Shown(t.box)) yield return ("toast", ToScreen(canvas, t.box.Rect));
    }

    private static List<UiElement> Elements(SceneObject root)
    {
        var all = new List<UiElement>();
        root.GetComponentsInChildren(all);
        return all;
    }

    // A caption, badge or text inside a button or a field belongs to that control.
    private static bool InControl(SceneObject o)
    {
        for (var x = o; x != null; x = x.Parent)
            if (x.GetComponent<UiSelectable>() != null) return true;
        return false;
    }

    /// <summary>Canvas pixels from a panel frame's outer edge that nothing on the panel reaches into: the
    /// frame's wood and a few pixels of parchment.</summary>
    private const float FrameBorder = 26;

    /// <summary>The inside of the frame of the nearest framed panel holding <paramref name="o"/>, in window pixels.</summary>
    private static UiRect? FrameOf(SceneObject o)
    {
        for (var x = o.Parent; x != null; x = x.Parent)
            if (x.FindChild("Frame") is { Parent: var p } frame && p == x && frame.GetComponent<UiImage>() is { Sprite: "panel" } image)
            {
                var canvas = Canvas(x);
                var r = ToScreen(canvas, image.Rect);
                float b = FrameBorder * canvas.Scale;
                return new UiRect(r.X + b, r.Y + b, r.Width - 2 * b, r.Height - 2 * b);
            }
        return null;
    }

    private static bool OnTheBorderByDesign(SceneObject o)
    {
        for (var x = o; x != null; x = x.Parent)
            if (x.Name is "Ribbon" or "Close" or "Home") return true;
        return false;
    }

    private static UiCanvas Canvas(SceneObject o)
    {
        for (var x = o; x != null; x = x.Parent)
            if (x.GetComponent<UiCanvas>() is { } c) return c;
        throw new InvalidOperationException($"{o.Name} is on no canvas");
    }

    private static bool Inside(UiRect r, UiRect window) =>
        r.X >= window.X - 0.5f && r.Y >= window.Y - 0.5f && r.Right <= window.Right + 0.5f && r.Bottom <= window.Bottom + 0.5f;
}
