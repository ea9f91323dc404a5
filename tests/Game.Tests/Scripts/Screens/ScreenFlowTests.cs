/*
 * Checks the moves between menu, game, pause, options and game over, and what each does to the
 * hero, the field, the sound, the timers and the stored record. The path test runs a string of
 * steps through Act, takes a snapshot with Seen and compares it with one of the fixed Screen rows.
 * The other tests call the UIActions handlers directly and step the scene only where a result
 * needs time to pass. Many read the state straight after a call, so those handlers must work at
 * once and not on the next frame.
 */
using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game.Tests.Screens;

public sealed class ScreenFlowTests
{
    /// <summary>What a screen shows: the flags, the two panels, the two sceneries, the flag's drawing
    /// order and the time scale.</summary>
    private sealed record Screen(bool MainMenu, bool Pause, bool Hud, bool Menu, bool Ship, bool Islands, int FlagOrder, float TimeScale);

    /// <summary>
    /// The arguments are positional and mostly booleans, so a swapped pair would still compile;
    /// keep them in the record's order.
    /// </summary>
    private static Screen Seen(GameScene g) => new(g.Ui.mainMenu, g.Ui.pause, g.Ui.gameUIPanel.ActiveSelf, g.Ui.mainMenuUIPanel.ActiveSelf,
        g.Ui.shipGroup.ActiveSelf, g.Ui.islandsGroup.ActiveSelf, g.Ui.gameFlag.SortingOrder, g.Run.Clock.TimeScale);

    private static readonly Screen s_menu = new(true, false, false, true, false, true, -100, 1);
    private static readonly Screen s_running = new(false, false, true, false, true, false, 0, 1);
    /// <summary>
    /// Static fields are initialised in the order they are written, so s_running must stay above
    /// the rows derived from it.
    /// </summary>
    private static readonly Screen s_paused = s_running with { Pause = true, TimeScale = 0 };
    /// <summary>
    /// The time scale stays 1 here: a view opened over a running game hides the HUD but does not
    /// stop the clock.
    /// </summary>
    private static readonly Screen s_overGame = s_running with { Hud = false };
    private static readonly Screen s_overMenu = s_menu;

    /// <summary>
    /// Each row is a list of steps parted by spaces and the name of the screen they must end on.
    /// The empty path checks the screen the game starts with, and paths such as "play restart
    /// restart menu menu" check that repeating a step does no harm.
    /// </summary>
    public static TheoryData<string, string> Paths => new()
    {
        { "", "menu" },
        { "play", "running" },
        { "play pause", "paused" },
        { "play pause pause", "running" },
        { "play pause restart", "running" },
        { "play pause menu", "menu" },
        { "play pause menu play", "running" },
        { "play options", "over game" },
        { "play options close", "running" },
        { "play pause options", "over paused game" },
        { "options", "over menu" },
        { "options close", "menu" },
        { "play hit hit hit", "over game" },
        { "play hit hit hit restart", "running" },
        { "play hit hit hit close menu", "menu" },
        { "play restart restart menu menu", "menu" },
        // The desktop keys: Esc and P do what the pause button does while the HUD shows it; Esc
        // closes the options view; Enter on the menu presses Play, its first button.
        { "play esc", "paused" },
        { "play esc esc", "running" },
        { "play p", "paused" },
        { "play p esc", "running" },
        { "play options esc", "running" },
        { "play pause options esc", "paused" },
        { "play options p", "over game" },
        { "esc", "menu" },
        { "p", "menu" },
        { "options esc", "menu" },
        { "play hit hit hit esc", "over game" },
        { "enter", "running" },
        { "pad-a", "running" },
        { "play menu enter", "running" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void EveryPathEndsOnARowOfTheScreenTable(string path, string screen)
    {
        var g = new GameScene(play: false);
        // Removing empty entries makes the empty path run no steps; otherwise it would give one
        // empty step, on which Act throws.
        foreach (var step in path.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Act(g, step);
            // A frame runs after each step, so a tapped key is handled before the next step or the
            // final comparison.
            g.Run.Step();
        }
        var expected = screen switch
        {
            "menu" => s_menu,
            "running" => s_running,
            "paused" => s_paused,
            "over game" => s_overGame,
            "over paused game" => s_overGame with { Pause = true, TimeScale = 0 },
            "over menu" => s_overMenu,
            _ => throw new ArgumentException(screen),
        };
        Assert.Equal(expected, Seen(g));
        // All three names for an open view start with "over", and no other screen name does, so
        // the prefix decides whether a view and its backdrop are expected.
        bool overlay = screen.StartsWith("over", StringComparison.Ordinal);
        Assert.Equal(overlay, g.Ui.activeView != null);
        Assert.Equal(overlay ? 0.7f : 0f, g.Ui.backdrop.Color.A);
        // Exactly one of the two icons, the play icon only while paused.
        Assert.Equal(!expected.Pause, g.Ui.iconPause.Enabled);
        // The icon follows the pause flag and not the view: "over paused game" still expects the
        // play icon.
        Assert.Equal(expected.Pause, g.Ui.iconPlay.Enabled);
    }

    /// <summary>
    /// The named steps call the handlers that the buttons use, while the key and gamepad steps go
    /// through the input, so they also cover the shortcuts and the menu's focus. An unknown step
    /// throws, so a misspelt path fails instead of passing unnoticed.
    /// </summary>
    private static void Act(GameScene g, string step)
    {
        switch (step)
        {
            case "play": g.Ui.playOnClick(); break;
            case "pause": g.Ui.pauseOnClick(); break;
            case "restart": g.Ui.restartOnClick(); break;
            case "menu": g.Ui.showMainMenu(); break;
            case "options": g.Ui.setOptionsViewVisible(true); break;
            case "close": g.Ui.hideActiveView(); break;
            // A game starts with 3 health, so three of these end it.
            case "hit": g.Ui.decreaseHealth(); break;
            case "esc": g.Run.Tap(Key.Escape); break;
            case "p": g.Run.Tap(Key.P); break;
            case "enter": g.Run.Tap(Key.Enter); break;
            case "pad-a":
                // A is down for one frame and up in the next, which makes a single press; the hook
                // is then removed so that it does not touch later frames.
                g.Run.BeforeFrame = input => { input.PadConnected = true; input.SetPad(PadButton.A, true); };
                g.Run.Step();
                g.Run.BeforeFrame = input => input.SetPad(PadButton.A, false);
                g.Run.Step();
                g.Run.BeforeFrame = null;
                // A is also the double jump's shortcut: the game that A started begins with none armed.
                Assert.Equal(0, g.Ui.doubleJumpCooldown);
                break;
            default: throw new ArgumentException(step);
        }
    }

    [Fact]
    public void PlayPutsTheHeroOnDeckAndTheMenuPutsItOffScreen()
    {
        var g = new GameScene(play: false);
        Assert.Equal(new Vector3(100, 0, 0), g.Hero.Transform.Position);
        g.Ui.playOnClick();
        // Read without a step: Play itself must place the hero, not a later frame.
        Assert.Equal(new Vector3(0, -4, 0), g.Hero.Transform.Position);
        Assert.Equal(Vector2.Zero, g.Hero.GetComponent<RigidBody2D>()!.Velocity);
        // Half a second lets the hero settle, so the restart below is compared with a resting
        // position.
        g.Run.StepSeconds(0.5);
        var standing = g.Hero.Transform.Position;
        g.Ui.restartOnClick();
        Assert.Equal(standing, g.Hero.Transform.Position);
        g.Ui.showMainMenu();
        Assert.Equal(new Vector3(100, 0, 0), g.Hero.Transform.Position);
    }

    [Fact]
    public void TheParkedHeroStandsStillThroughAnHourOfMenuAndPlayStillPutsItOnTheDeck()
    {
        // The debug flag is passed because the test also looks for the hero's debug lines in the
        // log.
        var g = new GameScene(arguments: [DebugKeys.Flag], play: false);
        var parked = g.Hero.Transform.Position;
        // An hour of menu in the longest frames the clock runs, with the arrows (the menu's focus keys,
        // also the hero's run keys) held now and then.
        g.Run.FrameSeconds = g.Run.Clock.MaximumDeltaTime;
        // One pass is one minute of clock time. Pass 1, for example, holds Left from 60 s to 62 s
        // and then idles until 120 s; the loop ends once the clock reaches 3600 s.
        for (int minute = 0; g.Run.Clock.Time < 3600; minute++)
        {
            var key = minute % 2 == 0 ? Key.Right : Key.Left;
            g.Run.Hold(key);
            g.Run.StepUntil(() => g.Run.Clock.Time >= minute * 60 + 2);
            g.Run.Release(key);
            g.Run.StepUntil(() => g.Run.Clock.Time >= (minute + 1) * 60);
        }
        Assert.True(g.Ui.mainMenu);
        // Exact equality: even a tiny drift per frame would add up over the hour and show here.
        Assert.Equal(parked, g.Hero.Transform.Position);
        Assert.Equal(Vector2.Zero, g.Hero.GetComponent<RigidBody2D>()!.Velocity);
        Assert.False(g.Run.LogLines.Contains(GameLogLines.DebugHeroAt), "the parked hero moved");

        // The usual frame length is restored, so the landing is judged at the normal rate.
        g.Run.FrameSeconds = 1.0 / GameClock.DefaultFramesPerSecond;
        g.Ui.playOnClick();
        g.Run.StepUntil(() => g.Run.LogLines.Contains(GameLogLines.DebugHeroStill), 600, "the hero lands on the deck");
        var standing = g.Hero.Transform.Position;
        Assert.Equal(UIActions.HeroStart.X, standing.X, 0.01f);
        // The position is the hero's centre, so a standing hero is half its height above the deck.
        Assert.Equal(MainScene.DeckTop + MainScene.HeroSize.Y / 2, standing.Y, 0.05f);
    }

    [Fact]
    public void TheMenuClearsTheFieldAndTheFieldStandsStillThere()
    {
        var g = new GameScene();
        g.Place(3, 0);
        g.Place(4, 0);
        g.Ui.showMainMenu();
        Assert.Equal(0, g.BarrelsInGrid());
        // Five seconds on the menu give a spawner that was still running time to put barrels back.
        g.Run.StepSeconds(5);
        Assert.Equal(0, g.BarrelsInGrid());
    }

    [Fact]
    public void PauseStopsTimeAndTheEffectsButDucksTheMusicAndResumeBringsBoth()
    {
        var g = new GameScene();
        // Starts a cooldown, so there is a game timer to watch while time stands still.
        g.Ui.dynamiteOnClick();
        float cooldown = g.Ui.dynamiteCooldown;
        g.Ui.pauseOnClick();
        g.Run.StepSeconds(2);
        // Exact equality holds because no scaled time passes in the two seconds stepped at time
        // scale 0.
        Assert.Equal(cooldown, g.Ui.dynamiteCooldown);
        var music = g.Field.audioPlayer.themeMusic;
        Assert.True(g.Field.audioPlayer.pause);
        Assert.True(g.Field.audioPlayer.seaSound.IsPaused);
        Assert.True(music.IsPlaying, "the music goes on under the pause");
        // Decibels add where gains multiply, so the duck is summed with the music's level before
        // the conversion. The last argument compares to 3 decimals.
        Assert.Equal(MixLevels.DbToGain(MixLevels.MusicDb + MixLevels.MusicDuckDb), music.Level, 3);
        g.Ui.pauseOnClick();
        g.Run.StepSeconds(1);
        Assert.False(g.Field.audioPlayer.pause);
        Assert.False(g.Field.audioPlayer.seaSound.IsPaused);
        Assert.Equal(MixLevels.DbToGain(MixLevels.MusicDb), music.Level, 3);
        // One second of play takes about 1 off the cooldown; 0.9 leaves room for the length of a
        // frame.
        Assert.True(g.Ui.dynamiteCooldown < cooldown - 0.9f);
    }

    [Fact]
    public void AGameStartResetsHealthScoreComboAndEveryTimer()
    {
        var g = new GameScene();
        // Health, score, combo and two skills are moved off their starting values first, or the
        // checks after the restart would pass without any reset.
        g.Ui.decreaseHealth();
        g.Ui.increaseBoxCount(3);
        g.Ui.animateCombo(3);
        g.Ui.dynamiteOnClick();
        g.Ui.freezeTimeOnClick();
        g.Ui.restartOnClick();
        Assert.Equal((3, 0, "", "3", "0"), (g.Ui.healthInt, g.Ui.boxesInt, g.Ui.cobmoText.Text, g.Ui.health.Text, g.Ui.boxes.Text));
        Assert.Equal([0f, 0f, 0f, 0f, 0f, 0f], Timers(g.Ui));
        // The freeze multiplier and the buttons' state are read after a frame, unlike the values
        // above, which the restart must reset at once.
        g.Run.Step();
        Assert.Equal(1f, g.Field.freezeTimeMultiplayer);
        Assert.True(g.Ui.dynamite.Interactable && g.Ui.freezeTime.Interactable);
    }

    /// <summary>
    /// The order is fixed because callers compare the whole array. It is internal so that other
    /// tests in the assembly can use it.
    /// </summary>
    internal static float[] Timers(UIActions ui) =>
        [ui.dynamiteCooldown, ui.doubleJumpCooldown, ui.freezeTimeDuration, ui.freezeTimeCooldown, ui.healingCast, ui.healingCooldown];

    /// <summary>
    /// The rows cover a score below the record, equal to it, above it, and both at zero; only the
    /// third, 30 over 10, changes the record.
    /// </summary>
    [Theory]
    [InlineData(50, 20, 50)]
    [InlineData(50, 50, 50)]
    [InlineData(10, 30, 30)]
    [InlineData(0, 0, 0)]
    public void GameOverShowsTheScoreAndKeepsOrReplacesTheRecordWritingItEveryTime(int stored, int score, int record)
    {
        var g = new GameScene();
        // Wraps the scene's own store and attaches the wrapper to Defaults, so values still reach
        // the real store while each write through Defaults is noted.
        var store = new WriteCountingStore(g.Run.Scene.RequireService<IPreferenceStore>());
        Defaults.attachStore(store);
        Defaults.setBarrelRecord(stored);
        g.Ui.increaseBoxCount(score);
        // Setting the record above was itself a write; clearing the list leaves only what the end
        // of the game adds.
        store.Writes.Clear();
        // The third hit takes health from 3 to 0 and ends the game; the fourth must not end it, or
        // write, again.
        for (int i = 0; i < 4; i++) g.Ui.decreaseHealth();
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), g.Ui.gameOverScore.Text);
        Assert.Equal(record.ToString(System.Globalization.CultureInfo.InvariantCulture), g.Ui.gameOverRecord.Text);
        Assert.Equal(record, Defaults.barrelRecord());
        // One write at game over, whatever the record did; the fourth hit changes nothing.
        Assert.Equal(["barrelRecord"], store.Writes);
        Assert.True(g.Ui.gameOverPanel.ActiveSelf);
    }

    /// <summary>
    /// Passes each call on to the inner store and notes the key of each Set call. Reads and
    /// deletions are not noted.
    /// </summary>
    private sealed class WriteCountingStore(IPreferenceStore inner) : IPreferenceStore
    {
        /// <summary>
        /// Keys stay in the order written, repeats included, so comparing the whole list checks
        /// both which key was written and how often.
        /// </summary>
        public List<string> Writes { get; } = [];

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);

        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

        public void SetInt(string key, int value) { Writes.Add(key); inner.SetInt(key, value); }

        public void SetFloat(string key, float value) { Writes.Add(key); inner.SetFloat(key, value); }

        public void SetString(string key, string value) { Writes.Add(key); inner.SetString(key, value); }

        public bool HasKey(string key) => inner.HasKey(key);

        public PreferenceType? TypeOf(string key) => inner.TypeOf(key);

        public void DeleteKey(string key) => inner.DeleteKey(key);
    }

    [Fact]
    public void TheRecordLineShowsTheRecordAsItStoodWhenTheGameBegan()
    {
        var g = new GameScene(play: false);
        Assert.Equal("RECORD 0", g.Ui.recordMin.Text);
        // Changed after the scene was built, so the line can show 40 only if Play reads the record
        // afresh.
        Defaults.setBarrelRecord(40);
        g.Ui.playOnClick();
        Assert.Equal("RECORD 40", g.Ui.recordMin.Text);
        g.Ui.increaseBoxCount(60);
        // 60 boxes already beat 40, yet the line keeps the old record as the mark to compare with
        // during the game.
        Assert.Equal("RECORD 40", g.Ui.recordMin.Text);
    }

    [Fact]
    public void TheJumpButtonRequestsAJumpOnlyWhileAlive()
    {
        var g = new GameScene();
        g.Ui.jumpOnClick();
        Assert.True(g.Ui.playerMovement.jump);
        // No frame runs in this test to use up the request, so it is cleared by hand; otherwise
        // the last check would see the first jump.
        g.Ui.playerMovement.jump = false;
        for (int i = 0; i < 3; i++) g.Ui.decreaseHealth();
        g.Ui.jumpOnClick();
        Assert.False(g.Ui.playerMovement.jump);
    }

    [Fact]
    public void ExitQuitsAndThePrivacyLinkOpensTheHttpsPageOnTheConfiguredHost()
    {
        var g = new GameScene(play: false);
        var screen = (HeadlessScreen)g.Run.Scene.RequireService<IScreen>();
        g.Ui.privatePolicyOnClick();
        g.Ui.privacyPolicyHost = "docs.example.net";
        g.Ui.privatePolicyOnClick();
        // A host in the preferences file wins over the scene's.
        g.Run.Scene.RequireService<IPreferenceStore>().SetString("privacyPolicyHost", "policy.example.com");
        g.Ui.privatePolicyOnClick();
        // The three clicks in order: the default host, the host set on the scene, then the one in
        // the preferences, which wins although the scene's is still set.
        Assert.Equal([$"https://{UIActions.DefaultPrivacyPolicyHost}/privacy_policy.php", "https://docs.example.net/privacy_policy.php",
            "https://policy.example.com/privacy_policy.php"], screen.OpenedUrls);
        Assert.False(screen.QuitRequested);
        // Exit asks once: the question first, Stay (or Esc) back to the menu, Exit and Quit leave.
        g.Ui.exitOnClick();
        // The first call only opens the question; the application must not quit yet.
        Assert.False(screen.QuitRequested);
        Assert.Same(g.Ui.exitConfirmPanel, g.Ui.activeView);
        g.Ui.hideActiveView();
        Assert.True(g.Ui.mainMenuUIPanel.ActiveSelf);
        // Staying has withdrawn the first request, so it takes two calls again: one to ask and one
        // to confirm.
        g.Ui.exitOnClick();
        g.Ui.exitOnClick();
        Assert.True(screen.QuitRequested);
        Assert.Equal((60, 0), screen.RequestedFrameRate);
    }

    /// <summary>
    /// A setting must be a bare host name. The rows add a path and query, a user part, a port, a
    /// space or a scheme, and one is empty.
    /// </summary>
    [Theory]
    [InlineData("evil.example/x?y=")]
    [InlineData("user@host.example")]
    [InlineData("host.example:8080")]
    [InlineData("")]
    [InlineData("a b")]
    [InlineData("javascript:alert(1)")]
    public void AHostSettingThatIsNotAPlainHostNameOpensNothing(string host)
    {
        // The URL builder is checked alone first, then through the click, which must cope with its
        // null and open no page.
        Assert.Null(UIActions.privacyPolicyUrl(host));
        var g = new GameScene(play: false);
        g.Ui.privacyPolicyHost = host;
        g.Ui.privatePolicyOnClick();
        Assert.Empty(((HeadlessScreen)g.Run.Scene.RequireService<IScreen>()).OpenedUrls);
    }
}
