using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>The on-screen joystick and jump button, made for a touch screen: on the desktop they are
/// hidden unless the options switch them on, or the mouse uses them (a press where they stand brings
/// them out for the rest of the run). Hidden, they still take the mouse; only their look is gone.</summary>
public sealed class TouchControls : Component, IFrameStep
{
    [SceneRef] public UiJoystick joystick = null!;
    [SceneRef] public UiButton jumpButton = null!;

    /// <summary>The options' switch (stored as "touchControlsValue").</summary>
    public bool switchedOn;
    /// <summary>The mouse has used them in this run.</summary>
    public bool usedByMouse;

    private readonly List<UiImage> _images = [];
    private float[] _alphas = [];
    private bool _shown = true;

    public bool Shown => _shown;

    protected override void OnFirstFrame()
    {
        // The HUD is hidden behind the menu at the first frame.
        jumpButton.Owner.GetComponentsInChildren(_images, includeInactive: true);
        // The glow under the pointer stays the button's own: it shows where a hidden button is.
        _images.Remove(jumpButton.Highlight!);
        _alphas = [.. _images.Select(i => i.Color.A)];
        Apply(switchedOn);
    }

    public void OnFrame()
    {
        if (!usedByMouse && (joystick.IsPressed || jumpButton.IsPressed))
        {
            usedByMouse = true;
            Scene.Log.Info("on-screen controls shown: the mouse used them");
        }
        bool show = switchedOn || usedByMouse;
        if (show != _shown) Apply(show);
    }

    private void Apply(bool show)
    {
        _shown = show;
        joystick.Color = joystick.Color.WithAlpha(show ? 1 : 0);
        // By their colour's alpha, which nothing else of the jump button sets.
        for (int i = 0; i < _images.Count; i++) _images[i].Color = _images[i].Color.WithAlpha(show ? _alphas[i] : 0);
    }
}
