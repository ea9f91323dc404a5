using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Keeps a world-placed panel (a world canvas) exactly over the main camera's view: every
/// frame its size becomes the camera's visible area and its position the camera's.</summary>
public sealed class CameraAttacher : Component, IFrameStep
{
    protected override void OnFirstFrame() => updatePosition();

    public void OnFrame() => updatePosition();

    public void updatePosition()
    {
        if (Scene.MainCamera is not { } camera)
        {
            Scene.Log.Error("No main camera found!");
            return;
        }
        if (Owner.GetComponent<UiCanvas>() is not { Space: CanvasSpace.World } panel)
        {
            Scene.Log.Error($"No world-placed rectangle (a world canvas) found on '{Owner.Name}'!");
            return;
        }
        float s = camera.OrthographicSize;
        panel.WorldSize = new Vector2(2 * s * camera.Aspect, 2 * s);
        Transform.Position = camera.Transform.Position;
    }
}
