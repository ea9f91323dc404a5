using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game.Tests.Feedback;

/// <summary>The feedback on the real main scene: what each event shows, that it runs on the game's
/// clock (a pause holds it) and that it ends, leaving the scene as it was.</summary>
public sealed class FeedbackTests
{
    private static T Get<T>(GameScene g) where T : Component => g.Run.Scene.Find("Feedback")!.GetComponent<T>()!;

    /// <summary>
    /// Labels that are not enabled are left out, so an empty list means that no text is on show.
    /// </summary>
    private static List<string> Texts(GameScene g) =>
        [.. Get<FloatingText>(g).labels.Where(l => l.Enabled).Select(l => l.Text)];

    private static Vector3 CameraAt(GameScene g) => g.Run.Scene.Find("Main Camera")!.Transform.Position;

    [Fact]
    public void AHitFlashesTheHeroShakesTheViewAndShowsMinusOneAndAPauseHoldsAllOfIt()
    {
        var g = GameScene.Playing();
        g.HoldSpawner();
        g.Run.StepSeconds(0.5);
        var hero = g.Hero.GetComponent<SpriteRenderer>()!;
        // The camera's place and the heart's size are taken before the hit, so the end of the test
        // can demand exact equality: a shake or pulse that leaves a small remainder fails.
        var camera = CameraAt(g);
        var heart = Get<HitFeedback>(g).heart;
        var heartSize = heart.Size;

        g.Ui.decreaseHealth();
        g.Run.Step(3);
        // The text uses the real minus sign, U+2212, not the keyboard hyphen.
        Assert.Equal(["\u22121"], Texts(g));
        Assert.NotEqual(camera, CameraAt(g));
        Assert.True(heart.Size.X > heartSize.X, "the heart did not pulse");
        bool flashed = false;
        // The colour is sampled over eight frames and one tinted frame is enough, because a
        // blinking hero may be white on any single frame.
        for (int i = 0; i < 8; i++, g.Run.Step()) flashed |= hero.Color != Rgba.White;
        Assert.True(flashed, "the hero did not flash");

        // Paused, nothing moves on: the text stays where it is.
        g.Ui.pauseOnClick();
        var label = Get<FloatingText>(g).labels.First(l => l.Enabled);
        var at = label.Offset;
        // Three seconds is far longer than the text lives, so it would be gone if the feedback ran
        // on a clock that ignores the pause.
        g.Run.StepSeconds(3);
        Assert.Equal(at, label.Offset);
        Assert.Equal(["\u22121"], Texts(g));

        // The same button resumes the game. The 1.5 seconds that follow are enough for the text,
        // shake, flash and pulse to end.
        g.Ui.pauseOnClick();
        g.Run.StepSeconds(1.5);
        Assert.Empty(Texts(g));
        Assert.Equal(camera, CameraAt(g));
        Assert.Equal(Rgba.White, hero.Color);
        Assert.Equal(heartSize, heart.Size);
    }

    [Fact]
    public void ACompletedMealShowsPlusOneAndAGlowAndARestartShowsNothing()
    {
        var g = GameScene.Playing();
        g.HoldSpawner();
        g.Ui.healthInt = 2;
        g.Ui.meatOnClick();
        // The meal heals at its end and not at the click, so the test waits just past three
        // seconds before it looks for health 3.
        g.Run.StepSeconds(3.1);
        Assert.Equal(3, g.Ui.healthInt);
        Assert.Equal(["+1"], Texts(g));
        Assert.True(Get<HitFeedback>(g).healGlow.Enabled);

        g.Run.StepSeconds(1.5);
        // With health down at 1, a restart that fills it up would look like healing. The "+" text
        // must come from a meal, not from any rise in health.
        g.Ui.healthInt = 1;
        g.Run.Step();
        g.Ui.restartOnClick();
        g.Run.Step(2);
        Assert.DoesNotContain(Texts(g), t => t.StartsWith('+'));
    }

    /// <summary>
    /// Each row gives the combo multiplier and the text for ten barrels at that multiplier, for
    /// example 10 * 11 = "+110".
    /// </summary>
    public static TheoryData<int, string> Rows => new() { { 1, "+10" }, { 3, "+30" }, { 11, "+110" } };

    [Theory]
    [MemberData(nameof(Rows))]
    public void ASunkRowRaisesItsPointsFromTheRowWithAFlare(int multiplier, string points)
    {
        var g = GameScene.Playing();
        g.HoldSpawner();
        g.Run.Step();
        // A sunk row is imitated by one call per column with no frame between them, so the
        // feedback sees all ten barrels in one frame and shows a single sum instead of ten texts.
        for (int c = 0; c < BoxGenerator.columns; c++) g.Ui.increaseBoxCount(multiplier);
        g.Run.Step();
        Assert.Equal([points], Texts(g));
        var row = Get<RowFeedback>(g);
        Assert.True(row.flare.Enabled);
        // Over the ground row on the screen: the lower part of the HUD's canvas.
        var label = Get<FloatingText>(g).labels.First(l => l.Enabled);
        Assert.InRange(label.Offset.Y, 480, 640);
        // Single barrels (a lightning strike does not score; a meal does not either) raise nothing.
        g.Run.StepSeconds(1.5);
        g.Ui.increaseBoxCount(1);
        g.Run.Step();
        Assert.Empty(Texts(g));
        Assert.False(row.flare.Enabled);
    }

    /// <summary>
    /// Index 0 is the dynamite's slot and index 2 the freeze's. The cooldown is 60 seconds, and the
    /// shade's fill is the part of it that remains.
    /// </summary>
    [Fact]
    public void ACooldownShadesItsButtonCountsDownAndPopsWhenReady()
    {
        var g = GameScene.Playing();
        g.HoldSpawner();
        var skills = Get<SkillFeedback>(g);
        g.Ui.dynamiteOnClick();
        g.Run.Step();
        Assert.True(skills.shades[0].Enabled);
        Assert.InRange(skills.shades[0].FillAmount, 0.99f, 1f);
        // One frame has already passed, so a little under 60 seconds remain; the text still says
        // 60 because seconds are rounded up.
        Assert.Equal("60", skills.countdowns[0].Text);
        Assert.False(skills.shades[1].Enabled);

        g.Run.StepSeconds(30);
        Assert.Equal("30", skills.countdowns[0].Text);
        Assert.InRange(skills.shades[0].FillAmount, 0.49f, 0.51f);
        // Together with the 30 seconds and the first frame this passes 60 by a few frames, enough
        // for the cooldown to end while the ready glow is still showing.
        g.Run.StepSeconds(30.05);
        Assert.False(skills.shades[0].Enabled);
        Assert.False(skills.countdowns[0].Enabled);
        Assert.True(skills.readyGlows[0].Enabled, "no ready pop");
        g.Run.StepSeconds(1);
        Assert.False(skills.readyGlows[0].Enabled);

        // A restart zeroes the cooldowns at once: no pop for that.
        g.Ui.freezeTimeOnClick();
        g.Run.StepSeconds(5);
        // The freeze still has most of its cooldown left here, so the shade must go because of the
        // restart, and without the glow that marks a cooldown that ran out.
        g.Ui.restartOnClick();
        g.Run.Step(2);
        Assert.False(skills.shades[2].Enabled);
        Assert.False(skills.readyGlows[2].Enabled);
    }

    [Fact]
    public void TheMealCastBarRidesOverTheHero()
    {
        var g = GameScene.Playing();
        g.HoldSpawner();
        g.Run.StepSeconds(0.5);
        g.Ui.healthInt = 2;
        g.Ui.meatOnClick();
        g.Run.Step(2);
        var skills = Get<SkillFeedback>(g);
        var camera = g.Run.Scene.Find("Main Camera")!.GetComponent<Camera>()!;
        var p = g.Hero.Transform.Position;
        // The hero's world position goes through the screen to the HUD canvas, so that it can be
        // compared with the cast bar in the same units.
        var heroOnCanvas = skills.hudCanvas.ScreenToCanvas(camera.WorldToScreen(new Vector2(p.X, p.Y)));
        var bar = skills.castBar.Rect.Center;
        Assert.InRange(bar.X, heroOnCanvas.X - 5, heroOnCanvas.X + 5);
        // A positive difference puts the bar above the hero.
        Assert.InRange(heroOnCanvas.Y - bar.Y, 50, 110);
    }

    [Fact]
    public void FreezeAndPauseChangeTheWholePictureWhileTheyLast()
    {
        var g = GameScene.Playing();
        g.HoldSpawner();
        var sky = Get<SkyFeedback>(g);
        // The normal snow rate is kept because the freeze more than doubles it and must later put
        // back exactly this value.
        float snow = g.Field.snowPartcileSystem.RateOverTime;
        g.Ui.freezeTimeOnClick();
        g.Run.Step(2);
        Assert.True(sky.freezeTint.Enabled && sky.frostRim.ActiveSelf && sky.freezeTimer.ActiveSelf);
        Assert.Equal("18", sky.freezeSeconds.Text);
        Assert.True(g.Field.snowPartcileSystem.RateOverTime > snow * 2);
        g.Run.StepSeconds(10);
        // About 7.97 of the 18 seconds remain, which rounds up to 8.
        Assert.Equal("8", sky.freezeSeconds.Text);

        g.Ui.pauseOnClick();
        g.Run.Step();
        Assert.True(sky.pauseShade.ActiveSelf);
        g.Ui.pauseOnClick();
        g.Run.Step();
        Assert.False(sky.pauseShade.ActiveSelf);

        // The freeze has now run for more than 18 seconds of game time; the paused frame did not
        // count towards it.
        g.Run.StepSeconds(8.5);
        Assert.False(sky.freezeTint.Enabled || sky.frostRim.ActiveSelf || sky.freezeTimer.ActiveSelf);
        Assert.Equal(snow, g.Field.snowPartcileSystem.RateOverTime);

        g.Field.destroyRandomColumnWithLighting();
        g.Run.Step();
        Assert.True(sky.flash.Enabled, "no flash for the lightning");
        g.Run.StepSeconds(0.3);
        Assert.False(sky.flash.Enabled);

        // A storm of strikes, one every 50 ms for two seconds, flashes at most three times a second.
        int flashes = 0;
        float alpha = 0;
        // This makes 40 strikes in 120 frames. A flash is counted when the alpha rises from one
        // frame to the next, so a flash that faded in over several frames would be counted more
        // than once.
        for (int frame = 0; frame < 120; frame++)
        {
            if (frame % 3 == 0) g.Field.destroyRandomColumnWithLighting();
            g.Run.Step();
            float now = sky.flash.Enabled ? sky.flash.Color.A : 0;
            if (now > alpha) flashes++;
            alpha = now;
        }
        // Three a second for two seconds gives the upper limit of 6; the lower limit shows that
        // the flashes are not suppressed altogether.
        Assert.InRange(flashes, 4, 6);
    }

    /// <summary>
    /// Equal scores are no record, and neither is 0 against 0: the score must be strictly higher.
    /// </summary>
    public static TheoryData<int, int, bool> Records => new()
    {
        // The record the game began with, the score at its end, whether it is a new record.
        { 5, 10, true },
        { 10, 10, false },
        { 20, 10, false },
        { 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void GameOverWaitsABeatSlidesTheViewInAndTellsANewRecord(int record, int score, bool newRecord)
    {
        var g = new GameScene(play: false);
        Defaults.setBarrelRecord(record);
        g.StartGame();
        g.HoldSpawner();
        g.Run.Step();
        var end = Get<GameOverFeedback>(g);
        var place = end.gameOverView.Offset;
        for (int i = 0; i < score; i++) g.Ui.increaseBoxCount(1);
        g.Run.Step();
        Assert.Equal(newRecord, end.hudRecordBanner.ActiveSelf);
        // A passed record's line gives way to the banner, so the two never show at once.
        Assert.Equal(!newRecord, g.Ui.recordMin.Enabled);

        for (int i = 0; i < 3; i++) g.Ui.decreaseHealth();
        Assert.Same(g.Ui.gameOverPanel, g.Ui.activeView); // the view opens when the game says so
        g.Run.StepSeconds(0.3);
        Assert.True(end.gameOverView.Offset.Y > place.Y + 300, "the view did not wait below for the beat");
        g.Run.StepSeconds(1);
        Assert.Equal(place, end.gameOverView.Offset);
        Assert.Equal(newRecord, end.viewRecordBadge.ActiveSelf);
        // The record line keeps the record the game began with, and comes back with the next game.
        Assert.Equal("RECORD " + record, g.Ui.recordMin.Text);
        g.Ui.restartOnClick();
        g.Run.Step();
        Assert.True(g.Ui.recordMin.Enabled);
    }

    [Fact]
    public void ATextShownNearTheTopSinksInsteadOfRisingOutOfTheWindow()
    {
        var g = GameScene.Playing();
        var texts = Get<FloatingText>(g);
        var gold = CornerGradient.Solid(Rgba.White);
        texts.Show("\u22121", new Vector2(100, 52), gold, 46);
        texts.Show("+10", new Vector2(600, 400), gold, 46);
        g.Run.StepSeconds(texts.lifetime / 2);
        var (nearTop, lower) = (texts.labels.Single(l => l.Text == "\u22121"), texts.labels.Single(l => l.Text == "+10"));
        Assert.True(nearTop.Offset.Y > 52 && nearTop.Offset.Y - nearTop.FontSize > 0, $"the text near the top went to {nearTop.Offset}");
        Assert.True(lower.Offset.Y < 400, $"the text lower down did not rise: {lower.Offset}");
    }

    [Fact]
    public void TheBubbleShowsTheWordsOfTheLineWhileItSoundsNotWhileItWaits()
    {
        var g = new GameScene(play: false);
        g.StartGame(); // the greeting is asked for with a one-second delay
        g.HoldSpawner();
        var bubble = Get<SpeechBubble>(g);
        // The greeting is due after one second: at 0.8 it is still waiting, at 1.2 it sounds, and
        // at 4.7 it has ended.
        g.Run.StepSeconds(0.8);
        Assert.False(bubble.bubble.Owner.ActiveSelf, "the bubble showed before the line sounded");
        g.Run.StepSeconds(0.4);
        Assert.True(bubble.bubble.Owner.ActiveSelf);
        Assert.Contains(bubble.text.Text, new[] { "Ahoy!", "Ahoy there, me hearties!" });
        g.Run.StepSeconds(3.5);
        Assert.False(bubble.bubble.Owner.ActiveSelf, "the bubble stayed after the line");

        // A later line replaces the words.
        var audio = g.Run.Scene.Find("AudioPlayer")!.GetComponent<AudioPlayer>()!;
        audio.korvanSpeech(KorvanSpeech.Hurt);
        g.Run.Step(3);
        Assert.StartsWith("Korvan_Hurt", audio.audioSources[KorvanSpeechTable.SpeechSource].ClipName, StringComparison.Ordinal);
        // The expected words are looked up from the clip that is actually playing, so the test
        // holds whichever hurt line was picked.
        Assert.Equal(KorvanLines.words(audio.audioSources[KorvanSpeechTable.SpeechSource].ClipName), bubble.text.Text);
        Assert.True(bubble.bubble.Owner.ActiveSelf);

        // On the menu the hero stands off the screen: its lines show no bubble at the screen's edge.
        g.Ui.showMainMenu();
        audio.korvanSpeech(KorvanSpeech.Laugh);
        g.Run.Step(3);
        Assert.False(bubble.bubble.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, KorvanSpeech.Laugh, false)]    // in play: over the head
    [InlineData(3.6f, KorvanSpeech.Laugh, true)]   // beside the game-over view, above the head
    [InlineData(0f, KorvanSpeech.GameOver, true)]  // a long line, no room beside the view: below it, under the head
    public void TheBubblesPointFacesTheHerosHeadWhereverTheBubbleStands(float heroX, KorvanSpeech line, bool gameOver)
    {
        var g = GameScene.Playing();
        g.HoldSpawner();
        g.Run.StepSeconds(4); // the greeting said
        g.Hero.Transform.Position = g.Hero.Transform.Position with { X = heroX };
        g.Run.StepSeconds(0.5);
        var speech = Get<SpeechBubble>(g);
        if (gameOver)
        {
            g.Ui.healthInt = 1;
            g.Ui.decreaseHealth();
            g.Run.StepSeconds(2.5);
            Assert.True(g.Ui.gameOverPanel.ActiveInHierarchy, "no game-over view");
        }
        g.Run.Scene.Find("AudioPlayer")!.GetComponent<AudioPlayer>()!.korvanSpeech(line);
        g.Run.Step(3);
        Assert.True(speech.bubble.Owner.ActiveSelf, "no words");

        string? miss = PointMissesTheHead(g, speech);
        Assert.True(miss == null, $"the hero at x {heroX}: the point misses the head {miss}");
    }

    private static UiRect PointOf(SpeechBubble speech) => speech.bubble.Owner.FindChild("Tail")!.GetComponent<UiElement>()!.Rect;

    /// <summary>Null when the bubble's point stands out of the edge that faces the hero's head (the side
    /// when the bubble is beside the head, else the upper edge when the head is above the bubble's top,
    /// the lower one otherwise), as near the head as the edge allows; otherwise where the head, bubble and
    /// point are.</summary>
    private static string? PointMissesTheHead(GameScene g, SpeechBubble speech)
    {
        var camera = g.Run.Scene.MainCamera!;
        var p = g.Hero.Transform.Position;
        var head = speech.canvas.ScreenToCanvas(camera.WorldToScreen(new Vector2(p.X, p.Y + MainScene.HeroSize.Y / 2)));
        UiRect box = speech.bubble.Rect, point = PointOf(speech);
        bool ok;
        if (head.Y < box.Y || head.Y > box.Bottom || head.X >= box.X && head.X <= box.Right)
        {
            bool facing = head.Y < box.Y ? point.Y < box.Y && point.Bottom >= box.Y : point.Bottom > box.Bottom && point.Y <= box.Bottom;
            float nearest = Math.Clamp(head.X, box.X + 0.1f * box.Width, box.Right - 0.1f * box.Width);
            ok = facing && point.X >= box.X && point.Right <= box.Right && Math.Abs(point.Center.X - nearest) <= 1;
        }
        else
        {
            bool facing = head.X < box.X ? point.X < box.X && point.Right >= box.X : head.X > box.Right && point.Right > box.Right && point.X <= box.Right;
            float nearest = Math.Clamp(head.Y, box.Y + 0.25f * box.Height, box.Bottom - 0.25f * box.Height);
            ok = facing && point.Y >= box.Y && point.Bottom <= box.Bottom && Math.Abs(point.Center.Y - nearest) <= 1;
        }
        return ok ? null : $"saying \"{speech.text.Text}\": head {head}, bubble {box}, point {point}";
    }

    public static TheoryData<int, int> BubbleShapes => new() { { 1280, 720 }, { 2560, 1080 }, { 1000, 1000 }, { 1080, 1920 }, { 600, 900 } };

    // Wherever the hero stands (at either end of its walk, in the strip beside the grid, high over the
    // last column) and whatever it says, its words and their point cover none of the HUD's controls
    // (with their key numbers and cooldown badges) nor its figures, stay inside the window and point at
    // the hero.
    [Theory]
    [MemberData(nameof(BubbleShapes))]
    public void TheBubbleCoversNoHudControlAndStaysInTheWindow(int width, int height)
    {
        var g = new GameScene(play: false);
        var screen = new Vector2(width, height);
        ((HeadlessScreen)g.Run.Scene.RequireService<IScreen>()).Size = screen;
        g.Run.Step(2);
        g.StartGame();
        g.HoldSpawner();
        g.Run.StepSeconds(4); // the greeting said
        var speech = Get<SpeechBubble>(g);
        var audio = g.Run.Scene.Find("AudioPlayer")!.GetComponent<AudioPlayer>()!;
        var walk = g.Run.Scene.Find("GameUIPanel")!.GetComponent<HudLayout>()!;
        float halfHero = MainScene.HeroSize.X / 2, standing = MainScene.DeckTop + MainScene.HeroSize.Y / 2;
        var spots = new (string Name, Vector2 At)[]
        {
            ("at the left end of the walk", new(walk.WalkLeft + halfHero, standing)),
            ("in the middle", new(0, standing)),
            ("in the strip right of the grid", new(Math.Max(walk.fieldMax.X + halfHero, walk.WalkRight - halfHero), standing)),
            ("high over the last column", new(walk.fieldMax.X - 0.5f, walk.fieldMax.Y + 1.5f)),
        };
        // Held where it is put, as at the top of a jump, so the words are placed for where it stands.
        var body = g.Hero.GetComponent<RigidBody2D>()!;
        body.GravityScale = 0;
        var problems = new List<string>();
        foreach (var (spot, at) in spots)
            foreach (var clip in new[] { "Korvan_Ahoy2", "Korvan_Hurt1" })
            {
                g.Hero.Transform.Position = new Vector3(at, 0);
                body.Velocity = Vector2.Zero;
                audio.play(KorvanSpeechTable.SpeechSource, clip);
                g.Run.Step(3);
                g.Run.Scene.Ui.Layout(screen);
                g.Run.Step();
                g.Run.Scene.Ui.Layout(screen);
                string what = $"at {width}×{height} the hero {spot} ({g.Hero.Transform.Position.X:0.00}, {g.Hero.Transform.Position.Y:0.00})";
                if (!speech.bubble.Owner.ActiveInHierarchy) { problems.Add($"{what}: no words"); continue; }
                var words = UiRect.Union(speech.bubble.Rect, PointOf(speech));
                var window = speech.canvas.Rect;
                if (words.X < window.X || words.Y < window.Y || words.Right > window.Right || words.Bottom > window.Bottom)
                    problems.Add($"{what}: \"{speech.text.Text}\" {words} is not all inside the window {window}");
                foreach (var (name, rect) in HudControls(g))
                    if (words.X < rect.Right && rect.X < words.Right && words.Y < rect.Bottom && rect.Y < words.Bottom)
                        problems.Add($"{what}: \"{speech.text.Text}\" {words} covers {name} {rect}");
                if (PointMissesTheHead(g, speech) is { } miss) problems.Add($"{what}: the point misses the head {miss}");
            }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The HUD's controls on show, with the key numbers and badges on them, and its figures.</summary>
    private static IEnumerable<(string Name, UiRect Rect)> HudControls(GameScene g)
    {
        var panel = g.Run.Scene.Find("GameUIPanel")!;
        static bool Shown(Component c) => c.Enabled && c.Owner.ActiveInHierarchy;
        var controls = new List<UiSelectable>();
        panel.GetComponentsInChildren(controls);
        foreach (var control in controls.Where(Shown))
        {
            var parts = new List<UiElement>();
            control.Owner.GetComponentsInChildren(parts);
            foreach (var part in parts.Where(p => Shown(p) && (p.Owner == control.Owner || p.Owner.Name is "Badge" or "Key")))
                yield return (control.Owner.Name + "/" + part.Owner.Name, part.Rect);
        }
        foreach (var figure in new[] { "HealthBadge", "Health", "ScoreBadge", "Boxes", "RecordMin" })
            if (panel.FindChild(figure)?.GetComponent<UiElement>() is { } e && Shown(e)) yield return (figure, e.Rect);
    }
}
