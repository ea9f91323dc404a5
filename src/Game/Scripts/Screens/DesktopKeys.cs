using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>The desktop player's habits on top of the screens: Esc or P (or the gamepad's Start)
/// pauses and resumes a running game the way the pause button does, Esc closes the overlay view on
/// show (options, the stream panel; not the game-over view, which has no close button), and
/// the buttons of the menu or of the overlay view on show take the keyboard and gamepad focus.</summary>
public sealed class DesktopKeys : Component, IFrameStep
{
    [SceneRef] public UIActions uiActions = null!;

    // A text field that took Esc to finish editing had the keys in the same frame.
    private bool typing;

    public void OnFrame()
    {
        var tree = Scene.Ui;
        tree.FocusScope = uiActions.activeView ?? (uiActions.mainMenu ? uiActions.mainMenuUIPanel : null);
        bool wasTyping = typing;
        typing = tree.IsTextInputActive;
        if (typing || wasTyping) return;

        var input = Scene.Input;
        bool escape = input.WentDown(Key.Escape);
        bool toggle = escape || input.WentDown(Key.P) || (input.PadConnected && input.WentDown(PadButton.Start));
        if (!toggle) return;
        if (uiActions.activeView is { } view)
        {
            if (view != uiActions.gameOverPanel && (escape || input.WentDown(PadButton.Start))) uiActions.hideActiveView();
            return;
        }
        // The keys do what the pause button does, so only while the HUD shows it.
        if (!uiActions.mainMenu && uiActions.activeView == null && uiActions.gameUIPanel.ActiveSelf) uiActions.pauseOnClick();
    }
}
