using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Paints each frame whole in one pass straight onto the back buffer: the path for a renderer
/// with a GPU of its own, where painting every pixel again is cheap and state changes, extra passes
/// and reading the driver's state back are what cost.
///
/// With the frame check on (<see cref="FrameCheck"/>), a compositor paints the same frames off screen
/// beside it, in part as it would on a software renderer, and every so often its picture is compared
/// with this path's painting of the same frame, so each path is checked against the other.</summary>
internal sealed class DirectPainter : IFramePainter
{
    private readonly GraphicsDevice _device;
    private readonly FrameCompositor? _shadow;
    private readonly FrameCheck? _check;
    private RenderTarget2D? _onePass;

    public DirectPainter(GraphicsDevice device, Log? checkLog = null)
    {
        _device = device;
        if (checkLog == null) return;
        _shadow = new FrameCompositor(device, checkLog: null, offScreen: true);
        _check = new FrameCheck(device, checkLog);
    }

    public void Present(QuadBatch batch, int width, int height, Color background)
    {
        var frame = batch.Frame;
        if (_shadow == null)
        {
            Paint(frame, batch, width, height, background);
            frame.Clear();
            return;
        }
        // The compositor goes first: MonoGame clears the back buffer when it is bound again after a
        // render target. It ends the batch's frame, as it does for the screen, and keeps the frame's
        // quads, unchanged, as the one to compare the next with.
        _shadow.Present(batch, width, height, background);
        if (_shadow.HeldPicture is { } picture && _check!.DueOnePass(_shadow.PaintedInPart))
        {
            // Painted the same way into a picture of its own, so both are pictures (see CompareOnePass).
            ScreenPicture.Fit(_device, ref _onePass, width, height);
            _device.SetRenderTarget(_onePass);
            Paint(frame, batch, width, height, background);
            _device.SetRenderTarget(null);
            _check.CompareOnePass(_onePass!, picture, _shadow.PaintedInPart);
        }
        Paint(frame, batch, width, height, background);
    }

    private void Paint(QuadList frame, QuadBatch batch, int width, int height, Color background)
    {
        _device.Clear(background);
        batch.Draw(frame, 0, frame.Count, width, height, BlendState.AlphaBlend, SamplerState.LinearClamp);
    }
}
