using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Keeps the part of the frame at the back that does not change (sky, sea, islands, whatever
/// stands still at the start of the drawing order) as a picture of its own, so those layers are
/// painted once instead of every frame.
///
/// The still part is found by comparing the frame with the one before: the quads both begin with. A
/// change inside the picture (the camera shakes, the window is resized) drops it at once, keeping what
/// did not change; it grows again over what has stood still for a second, so an animation near the back
/// is left out of it rather than redrawn into it over and over.</summary>
internal sealed class BackdropCache(GraphicsDevice device)
{
    /// <summary>Frames a longer still part must hold before the picture is redrawn to take it in.</summary>
    public const int FramesToGrow = 60;

    /// <summary>A picture covering fewer quads than this is not worth its copy.</summary>
    private const int FewestQuads = 2;

    private readonly QuadList _cached = new();
    private RenderTarget2D? _picture;
    private int _still = -1, _stillFrames;

    /// <summary>The picture of the first <see cref="CachedQuads"/> quads over the background, or null.</summary>
    public Texture2D? Picture => CachedQuads > 0 ? _picture : null;

    /// <summary>Quads the picture now holds (0 when there is none).</summary>
    public int CachedQuads => _picture == null ? 0 : _cached.Count;

    /// <summary>Times the picture was drawn, for the log and the bench.</summary>
    public int Redraws { get; private set; }

    /// <summary>Checks the picture against this frame and redraws it if it no longer holds or can take
    /// in more; true when what it holds changed. Leaves the back buffer as the render target.</summary>
    public bool Update(QuadBatch batch, QuadList frame, QuadList previous, int width, int height, Color background)
    {
        int before = CachedQuads;
        int same = frame.CommonPrefix(previous);
        _still = _stillFrames == 0 ? same : Math.Min(_still, same);
        _stillFrames++;

        bool fits = _picture != null && _picture.Width == width && _picture.Height == height;
        bool holds = fits && frame.CommonPrefix(_cached) >= _cached.Count;
        if (!holds)
        {
            _cached.Clear();
            _stillFrames = 0;
        }
        int want = !holds ? same : _stillFrames >= FramesToGrow && _still > _cached.Count ? _still : _cached.Count;
        if (want >= FewestQuads && want != CachedQuads) Redraw(batch, frame, want, width, height, background);
        return !holds || CachedQuads != before;
    }

    /// <summary>Lets the picture go; the next <see cref="Update"/> starts afresh.</summary>
    public void Forget()
    {
        _picture?.Dispose();
        _picture = null;
        _cached.Clear();
        _stillFrames = 0;
    }

    private void Redraw(QuadBatch batch, QuadList frame, int count, int width, int height, Color background)
    {
        ScreenPicture.Fit(device, ref _picture, width, height);
        device.SetRenderTarget(_picture);
        device.Clear(background);
        batch.Draw(frame, 0, count, width, height, BlendState.AlphaBlend, SamplerState.LinearClamp);
        device.SetRenderTarget(null);
        _cached.CopyFrom(frame, count);
        _stillFrames = 0;
        Redraws++;
    }
}
