using System.Globalization;
using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Screens and game flow: the start-up order, the main menu, play, restart, pause, the
/// overlay views and the buttons that move between them.</summary>
public sealed partial class UIActions
{
    public SceneObject? activeView;

    [SceneRef] public SceneObject gameUIPanel = null!;
    [SceneRef] public SceneObject mainMenuUIPanel = null!;
    [SceneRef] public SceneObject optionsUIPanel = null!;
    [SceneRef] public SceneObject gameOverPanel = null!;
    [SceneRef] public TextLabel gameOverScore = null!;
    [SceneRef] public TextLabel gameOverRecord = null!;
    [SceneRef] public SpriteRenderer gameFlag = null!;
    [SceneRef] public SceneObject shipGroup = null!;
    [SceneRef] public SceneObject islandsGroup = null!;
    [SceneRef] public UiImage iconPause = null!;
    [SceneRef] public UiImage iconPlay = null!;
    [SceneRef] public UiButton jump = null!;
    [SceneRef] public UiButton restart = null!;
    [SceneRef] public UiImage backdrop = null!;
    /// <summary>The eight "∞" badges: four on the HUD's skill buttons, four beside the skills on the menu.</summary>
    public TextLabel[] skillBadges = [];
    [SceneRef] public SceneObject character = null!;
    /// <summary>The HUD's way to the stream panel, shown only while the game is paused.</summary>
    public SceneObject? streamButton;

    /// <summary>Host of the privacy-policy page, a setting of the scene (never taken from input).</summary>
    public string privacyPolicyHost = DefaultPrivacyPolicyHost;

    public const string DefaultPrivacyPolicyHost = "barrel-deck.example.org";
    public const string PrivacyPolicyPath = "/privacy_policy.php";

    private const int MenuFlagOrder = -100;
    private const int GameFlagOrder = 0;
    private const float HelloDelay = 1.0f;
    private static readonly Vector3 s_menuHeroPosition = new(100, 0, 0);
    /// <summary>Where the hero stands when a game starts.</summary>
    public static readonly Vector3 HeroStart = new(0, -4, 0);
    private static readonly Rgba s_backdropShown = new(0.009f, 0.078f, 0.109f, 0.7f);
    private static readonly Rgba s_backdropHidden = new(0.009f, 0.078f, 0.109f, 0f);

    /// <summary>The start-up order, before the first frame.</summary>
    protected override void OnFirstFrame()
    {
        createGradients();
        Scene.GetService<IScreen>()?.RequestFrameRate(GameClock.DefaultFramesPerSecond, 0);
        updateHealthUI();
        updateBoxesUI();
        updateRecordMinUI();
        restart.Clicked += restartOnClick;
        dynamite.Clicked += dynamiteOnClick;
        jump.Clicked += jumpOnClick;
        doubleJump.Clicked += doubleJumpOnClick;
        freezeTime.Clicked += freezeTimeOnClick;
        meat.Clicked += meatOnClick;
        foreach (var badge in skillBadges) badge.Text = "∞";
        showMainMenu();
    }

    public void showMainMenu()
    {
        if (pause) pauseOnClick();
        joystick.ResetToRest();
        resetCooldowns();
        gameUIPanel.SetActive(false);
        mainMenuUIPanel.SetActive(true);
        gameFlag.SortingOrder = MenuFlagOrder;
        parkHero(true);
        shipGroup.SetActive(false);
        islandsGroup.SetActive(true);
        boxGenerator.destroyAllBoxes(false);
        mainMenu = true;
        Scene.Log.Info(GameLogLines.MainMenuShown);
    }

    public void playOnClick()
    {
        boxGenerator.audioPlayer.korvanSpeech(KorvanSpeech.Hello, HelloDelay);
        clearSelection();
        mainMenu = false;
        gameUIPanel.SetActive(true);
        mainMenuUIPanel.SetActive(false);
        gameFlag.SortingOrder = GameFlagOrder;
        parkHero(false);
        character.Transform.Position = HeroStart;
        shipGroup.SetActive(true);
        islandsGroup.SetActive(false);
        restartOnClick(false);
        Scene.Log.Info(GameLogLines.GameStarted);
    }

    /// <summary>Off screen on the menu nothing stands under the hero, so its body stops simulating
    /// there; a game starts it again, at rest.</summary>
    private void parkHero(bool parked)
    {
        if (parked) character.Transform.Position = s_menuHeroPosition;
        if (character.GetComponent<RigidBody2D>() is not { } body) return;
        body.Velocity = Vector2.Zero;
        body.Enabled = !parked;
    }

    public void restartOnClick() => restartOnClick(true);

    public void restartOnClick(bool sound)
    {
        gamesBegun++;
        joystick.ResetToRest();
        boxGenerator.restartGame(sound);
        healthInt = FullHealth;
        boxesInt = 0;
        cobmoText.Text = "";
        updateBoxesUI();
        updateHealthUI();
        updateRecordMinUI();
        hideActiveView();
        resetCooldowns();
        clearSelection();
        if (pause) pauseOnClick();
    }

    /// <summary>Pauses a running game or resumes a paused one: time scale, all sound and the icon.</summary>
    public void pauseOnClick()
    {
        clearSelection();
        Scene.Clock.TimeScale = pause ? 1 : 0;
        if (pause) boxGenerator.audioPlayer.unpauseAll();
        else boxGenerator.audioPlayer.pauseAll();
        pause = !pause;
        iconPause.Enabled = !pause;
        iconPlay.Enabled = pause;
        streamButton?.SetActive(pause);
        Scene.Log.Info(pause ? GameLogLines.GamePaused : GameLogLines.GameResumed);
    }

    public void jumpOnClick()
    {
        if (healthInt > 0) playerMovement.jump = true;
        clearSelection();
    }

    /// <summary>The exit question shown over the menu or the game; Exit again (its QUIT) closes the game.</summary>
    [SceneRef] public SceneObject exitConfirmPanel = null!;

    /// <summary>Asks once before the game closes: the first press shows the question, a press while it
    /// shows quits.</summary>
    public void exitOnClick()
    {
        if (activeView == exitConfirmPanel) Scene.RequireService<IScreen>().Quit();
        else setViewVisible(exitConfirmPanel);
    }

    /// <summary>Opens the privacy-policy page in the browser, over https on the configured host.</summary>
    public void privatePolicyOnClick()
    {
        if (privacyPolicyUrl(Defaults.privacyPolicyHostValue(privacyPolicyHost)) is { } url) Scene.RequireService<IScreen>().OpenUrl(url);
        else Scene.Log.Warning("the privacy-policy host setting is not a host name; no page opened");
    }

    /// <summary>The page's address on <paramref name="host"/>, or null when it is not a plain host name.</summary>
    public static string? privacyPolicyUrl(string host)
    {
        if (string.IsNullOrEmpty(host) || Uri.CheckHostName(host) is not (UriHostNameType.Dns or UriHostNameType.IPv4)) return null;
        return new UriBuilder(Uri.UriSchemeHttps, host) { Path = PrivacyPolicyPath }.Uri.AbsoluteUri;
    }

    public void setViewVisible(SceneObject view)
    {
        activeView?.SetActive(false);
        gameUIPanel.SetActive(false);
        view.SetActive(true);
        activeView = view;
        boxGenerator.audioPlayer.MusicDuckedByView = view == optionsUIPanel;
        backdrop.Color = s_backdropShown;
        Scene.Log.Info(GameLogLines.ViewShown + view.Name);
    }

    public void hideActiveView()
    {
        if (activeView != null) Scene.Log.Info(GameLogLines.ViewHidden + activeView.Name);
        activeView?.SetActive(false);
        activeView = null;
        boxGenerator.audioPlayer.MusicDuckedByView = false;
        backdrop.Color = s_backdropHidden;
        if (!mainMenu) gameUIPanel.SetActive(true);
    }

    public void setOptionsViewVisible(bool visible)
    {
        if (visible) setViewVisible(optionsUIPanel);
        else hideActiveView();
    }

    public void setGameOverViewVisible(bool visible)
    {
        if (visible) setViewVisible(gameOverPanel);
        else hideActiveView();
    }

    /// <summary>Fills the game-over view and stores the record, every time, also when unchanged.</summary>
    public void updateGameOverUI()
    {
        gameOverScore.Text = boxesInt.ToString(CultureInfo.InvariantCulture);
        int record = Math.Max(Defaults.barrelRecord(), boxesInt);
        gameOverRecord.Text = record.ToString(CultureInfo.InvariantCulture);
        Defaults.setBarrelRecord(record);
        Scene.Log.Info($"{GameLogLines.GameOver}{boxesInt}, record {record}");
    }

    private void clearSelection() => Scene.Ui.ClearSelection();
}
