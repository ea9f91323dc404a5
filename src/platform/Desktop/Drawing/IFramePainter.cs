using Microsoft.Xna.Framework;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Paints a frame's quads onto the back buffer over a background and starts the batch's next
/// frame: the one step between collecting a frame and showing it, done one way for each kind of
/// renderer (<see cref="DrawingPath"/>).</summary>
internal interface IFramePainter
{
    void Present(QuadBatch batch, int width, int height, Color background);
}
