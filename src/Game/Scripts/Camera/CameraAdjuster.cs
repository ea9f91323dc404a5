using System.Globalization;
using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Widens the camera's view on screens narrower than the shape the scene was composed for,
/// so the whole width of the field stays in view. It fits when it is created and again whenever the
/// window's size changes (a desktop window can be resized at any time); a window that becomes as wide
/// as the composed shape or wider gets back the size the scene gave the camera.</summary>
public sealed class CameraAdjuster : Component, IFrameStep
{
    /// <summary>Half the visible height, in world units, at the composed shape.</summary>
    public const float ComposedSize = 3.65f;

    public Camera? _camera;

    /// <summary>Width over height of the composed shape; left at 0 the camera is never changed.</summary>
    public float _targetAspectRatio;

    private Vector2 _fittedScreen;
    private float _sceneSize;

    protected override void OnCreated()
    {
        _camera = Owner.GetComponent<Camera>();
        _sceneSize = _camera?.OrthographicSize ?? 0;
        ScaleViewport();
    }

    public void ScaleViewport()
    {
        var screen = ScreenSize();
        _fittedScreen = screen;
        if (_camera == null) return;
        _camera.ScreenSize = screen;
        float r = screen.X / screen.Y / _targetAspectRatio;
        _camera.OrthographicSize = r < 1 ? ComposedSize / r : _sceneSize;
        Scene.Log.Info(string.Create(CultureInfo.InvariantCulture, $"{GameLogLines.CameraFitted}{screen.X:0}x{screen.Y:0}: half-height {_camera.OrthographicSize:0.###}"));
    }

    public void OnFrame()
    {
        if (ScreenSize() != _fittedScreen) ScaleViewport();
    }

    private Vector2 ScreenSize() => Scene.GetService<IScreen>()?.Size ?? _camera?.ScreenSize ?? Vector2.Zero;
}
