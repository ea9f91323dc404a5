using System.Globalization;
using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Widens the camera's view on screens narrower than the shape the scene was composed for,
/// so the whole width of the field stays in view. It fits when it is created and again whenever the
/// window's size changes (a desktop window can be resized at any time); a window that becomes as wide
/// as the composed shape or wider gets back the size the scene gave the camera. Where the view would
/// leave less than <see cref="_roomUnderShare"/> of its height under <see cref="_roomUnder"/>, it keeps
/// its top edge and reaches down until it leaves that much.</summary>
public sealed class CameraAdjuster : Component, IFrameStep
{
    /// <summary>Half the visible height, in world units, at the composed shape.</summary>
    public const float ComposedSize = 3.65f;

    public Camera? _camera;

    /// <summary>Width over height of the composed shape; left at 0 the camera is never changed.</summary>
    public float _targetAspectRatio;

    /// <summary>A world height the view keeps room under, and that room as a share of the view's
    /// height; a share of 0 keeps none.</summary>
    public float _roomUnder, _roomUnderShare;

    private Vector2 _fittedScreen;
    private float _sceneSize;
    private Vector3 _scenePosition;

    protected override void OnCreated()
    {
        _camera = Owner.GetComponent<Camera>();
        _sceneSize = _camera?.OrthographicSize ?? 0;
        _scenePosition = Transform.Position;
        ScaleViewport();
    }

    public void ScaleViewport()
    {
        var screen = ScreenSize();
        _fittedScreen = screen;
        if (_camera == null) return;
        _camera.ScreenSize = screen;
        float r = screen.X / screen.Y / _targetAspectRatio;
        float size = r < 1 ? ComposedSize / r : _sceneSize, centre = _scenePosition.Y;
        // (A hair of slack, so the shape the share was measured on keeps its view exactly.)
        if (_roomUnderShare > 0 && _roomUnder - (centre - size) < (_roomUnderShare * 2 * size) - 1e-4f)
        {
            float top = centre + size;
            size = (top - _roomUnder) / (2 * (1 - _roomUnderShare));
            centre = top - size;
        }
        _camera.OrthographicSize = size;
        Transform.Position = _scenePosition with { Y = centre };
        Scene.Log.Info(string.Create(CultureInfo.InvariantCulture, $"{GameLogLines.CameraFitted}{screen.X:0}x{screen.Y:0}: half-height {size:0.###}"));
    }

    public void OnFrame()
    {
        if (ScreenSize() != _fittedScreen) ScaleViewport();
    }

    private Vector2 ScreenSize() => Scene.GetService<IScreen>()?.Size ?? _camera?.ScreenSize ?? Vector2.Zero;
}
