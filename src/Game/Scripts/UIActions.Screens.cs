/*
 * Switches between the in-game panel and one overlay view at a time. setViewVisible and
 * hideActiveView do the switching and keep activeView and the backdrop in step, and the options
 * and game-over methods go through them. updateGameOverUI only fills in texts and stores the
 * record; it does not show the view.
 */
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Screens and game flow: the overlay views and the game-over view.</summary>
public sealed partial class UIActions
{
    public SceneObject? activeView;

    // Wired by the scene as the screens arrive.
    public SceneObject gameUIPanel = null!;
    public SceneObject optionsUIPanel = null!;
    public SceneObject gameOverPanel = null!;
    public TextLabel gameOverScore = null!;
    public TextLabel gameOverRecord = null!;
    public UiImage backdrop = null!;

    private static readonly Rgba s_backdropShown = new(0.009f, 0.078f, 0.109f, 0.7f);
    /// <summary>
    /// Same colour as the shown one with alpha 0, so only the opacity changes.
    /// </summary>
    private static readonly Rgba s_backdropHidden = new(0.009f, 0.078f, 0.109f, 0f);

    public void setViewVisible(SceneObject view)
    {
        // The old view goes off before the new one comes on, so showing the view that is already
        // active leaves it on.
        activeView?.SetActive(false);
        gameUIPanel.SetActive(false);
        view.SetActive(true);
        activeView = view;
        backdrop.Color = s_backdropShown;
    }

    public void hideActiveView()
    {
        activeView?.SetActive(false);
        activeView = null;
        backdrop.Color = s_backdropHidden;
        // In the main menu the game panel stays off when an overlay closes.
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
        gameOverScore.Text = boxesInt.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The record never drops: with 50 stored, a score of 30 keeps 50 and a score of 70 gives
        // 70.
        int record = Math.Max(Defaults.barrelRecord(), boxesInt);
        gameOverRecord.Text = record.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Defaults.setBarrelRecord(record);
    }
}
