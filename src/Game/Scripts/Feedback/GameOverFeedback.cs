using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>The end of a game and a new best. The game-over view opens when the game says so, but
/// waits below the screen for a beat (the hero's fall) and then slides up into place. When the score
/// passes the record the game began with, "New record!" pops on the HUD once in that game with a jingle (and a burst of sparks round it, the
/// scene's), and the
/// game-over view says so too. The record line itself is the screens controller's and is left alone.
/// On the game's clock.</summary>
public sealed class GameOverFeedback : Component, IFrameStep
{
    [SceneRef] public UIActions uiActions = null!;
    [SceneRef] public UiElement gameOverView = null!;
    [SceneRef] public SceneObject viewRecordBadge = null!;
    [SceneRef] public SceneObject hudRecordBanner = null!;

    public float beatSeconds = 0.6f, slideSeconds = 0.45f, bannerSeconds = 2.5f;
    /// <summary>How far below its place the view waits, in canvas pixels.</summary>
    public float slideFrom = 760f;

    private bool viewWasOpen;
    private float sinceOpen = float.MaxValue, sinceBanner = float.MaxValue;
    private int lastScore, recordAtStart;
    private bool announced, wasMenu;
    private Vector2 viewOffset;

    protected override void OnFirstFrame()
    {
        recordAtStart = Defaults.barrelRecord();
        lastScore = uiActions.boxesInt;
        wasMenu = uiActions.mainMenu;
        hudRecordBanner.SetActive(false);
        viewRecordBadge.SetActive(false);
    }

    public void OnFrame()
    {
        float dt = Scene.Clock.DeltaTime;
        int score = uiActions.boxesInt;
        // The stored record changes only at a game's end; a game begins at Play or at a restart
        // (whose score falls back to 0).
        bool began = (wasMenu && !uiActions.mainMenu) || score < lastScore;
        if (began) { recordAtStart = Defaults.barrelRecord(); announced = false; }
        lastScore = score;
        wasMenu = uiActions.mainMenu;
        if (!announced && score > recordAtStart && !uiActions.mainMenu && uiActions.healthInt > 0)
        {
            announced = true;
            sinceBanner = 0;
            hudRecordBanner.SetActive(false);
            hudRecordBanner.SetActive(true);
            uiActions.boxGenerator.audioPlayer.play(AudioClips.NewRecord);
            Scene.Log.Info(GameLogLines.NewRecord + score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        // The record line keeps the record as the game began; once the score has passed it, the line
        // gives way to "New record!" until the next game, so the two never disagree on screen.
        uiActions.recordMin.Enabled = !announced;
        sinceBanner += dt;
        if (hudRecordBanner.ActiveSelf && sinceBanner >= bannerSeconds) hudRecordBanner.SetActive(false);

        bool open = uiActions.activeView == gameOverView.Owner;
        if (open && !viewWasOpen)
        {
            sinceOpen = 0;
            // The view's place is the arrangement's for the window; it slides in to there.
            viewOffset = gameOverView.Offset;
            viewRecordBadge.SetActive(score > recordAtStart && score > 0);
        }
        viewWasOpen = open;
        if (!open) return;
        float before = sinceOpen;
        if (before >= beatSeconds + slideSeconds) return;
        sinceOpen += dt;
        float k = (sinceOpen - beatSeconds) / slideSeconds;
        gameOverView.Offset = viewOffset + new Vector2(0, slideFrom * (1 - Ease.OutBack(k)));
        if (sinceOpen >= beatSeconds + slideSeconds) Scene.Log.Info(GameLogLines.GameOverViewInPlace);
    }
}
