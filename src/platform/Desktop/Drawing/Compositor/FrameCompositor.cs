using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Paints a frame's quads by painting again only what changed since the frame before.
///
/// Each frame, a quad that was not in the frame before (or is gone from it) marks the tiles of the
/// screen it covers; only those are painted again: the still backdrop (see <see cref="BackdropCache"/>)
/// and then every quad over them, cut to them, in order. A quad that cannot be cut exactly (turned, or
/// shaded unevenly) is painted whole instead, and every tile it touches with it. Where the back buffer
/// keeps the frame shown (see <see cref="BackBufferProbe"/>), they are painted straight onto it.
/// Elsewhere the finished frame is kept as a picture of its own, painted in part, and copied to the
/// back buffer without blending. When cutting the quads to the changed parts would multiply them so
/// much that painting the parts costs more than painting it all (<see cref="QuadCost"/>), or a resize
/// or the first frames leave nothing to compare with, the frame is painted whole; so is one with most
/// of the screen changed (a shake) where the frame is kept in a picture.
///
/// Made <c>offScreen</c>, it only keeps the picture and never touches the back buffer: the frame check
/// of the direct path compares it with what that path painted.</summary>
internal sealed class FrameCompositor : IFramePainter
{
    /// <summary>Above this share of the screen changed, painting it all straight onto the back buffer is
    /// cheaper than painting the parts into the picture and copying that.</summary>
    private const float MostOfTheScreen = 0.55f;

    /// <summary>Frames with less than that changed before the picture is painted whole again to paint
    /// in part from then on: a flood of changes (a shake, a burst of hearts) is painted straight onto
    /// the back buffer, with no picture to keep, until it calms down.</summary>
    private const int CalmFrames = 10;

    /// <summary>What a quad costs a software renderer to set up (its two triangles, binned to the
    /// renderer's tiles), in pixels filled: painting in part gives way to painting whole when its
    /// pixels and quads cost more than the whole frame's. A flood of small moving things over many
    /// changed tiles multiplies the quads, each cut to every tile rectangle it crosses.</summary>
    public const float QuadCost = 256;

    /// <summary>Windows larger than 4K (3840 × 2160) keep no pictures: two more screens of memory
    /// there would be 66 MiB and more.</summary>
    private const long MostPixelsKept = 3840L * 2160;

    private readonly GraphicsDevice _device;
    private readonly BackdropCache _backdrop;
    private readonly Texture2D _white;
    private readonly DirtyTiles _dirty = new();
    private readonly QuadList _one = new(), _cut = new(), _backdropCut = new();
    private readonly FrameCheck? _check;
    private readonly BackBufferProbe _probe;
    private readonly Log? _log;
    private readonly bool _offScreen;
    private QuadList _previous = new();
    private DigestCounts _counts = new(), _previousCounts = new();
    private RenderTarget2D? _picture;
    private int _previousStart = -1, _previousWidth, _previousHeight, _calmFrames;
    private bool _pictureHolds, _backBufferHolds;
    private uint _pictureFramebuffer;

    /// <param name="renderer">The renderer's name, for the probe of its back buffer.</param>
    /// <param name="log">Where the probe's verdict on the back buffer is written, or null.</param>
    /// <param name="checkLog">Where the frame check writes, or null to leave it off.</param>
    public FrameCompositor(GraphicsDevice device, string renderer = "", Log? log = null, Log? checkLog = null, bool offScreen = false)
    {
        _device = device;
        _log = log;
        _offScreen = offScreen;
        _probe = new BackBufferProbe(renderer, offScreen ? "" : SdlLibrary.VideoDriver(), forcePicture: offScreen || BackBufferProbe.PictureForced);
        _backdrop = new BackdropCache(device);
        _white = new Texture2D(device, 1, 1);
        _white.SetData([Color.White]);
        if (checkLog != null) _check = new FrameCheck(device, checkLog);
    }

    /// <summary>Frames painted whole, and frames painted in part, for the log and the bench.</summary>
    public int WholeFrames { get; private set; }
    public int PartFrames { get; private set; }

    /// <summary>Frames that would have been painted in part but were painted whole because cutting
    /// would have multiplied their geometry.</summary>
    public int UncutFrames { get; private set; }

    /// <summary>The picture of the last frame when it holds the whole frame, or null.</summary>
    public RenderTarget2D? HeldPicture => _pictureHolds ? _picture : null;

    /// <summary>True when the last frame was painted in part.</summary>
    public bool PaintedInPart { get; private set; }

    /// <summary>Draws the batch's frame onto the back buffer over <paramref name="background"/>, then starts
    /// the batch's next frame.</summary>
    public void Present(QuadBatch batch, int width, int height, Color background)
    {
        var frame = batch.Frame;
        PaintedInPart = false;
        if (!_offScreen)
        {
            // MonoGame clears a back buffer that does not keep its content whenever it is bound again
            // after a render target. A reset (a resize) renews the parameters, so this is set every frame.
            _device.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
            if (_probe.BeforePainting(_device, width, height))
                _log?.Info($"{(_probe.Verdict == true ? LogLines.DrawingOntoBackBuffer : LogLines.DrawingIntoPicture)} ({_probe.Reason})");
        }
        if ((long)width * height > MostPixelsKept)
        {
            PaintHuge(batch, frame, width, height, background);
            return;
        }
        bool backdropChanged = _backdrop.Update(batch, frame, _previous, width, height, background);
        int start = _backdrop.CachedQuads;
        _counts.Fill(frame, start);

        bool fits = _picture != null && _picture.Width == width && _picture.Height == height;
        bool comparable = !backdropChanged && start == _previousStart && width == _previousWidth && height == _previousHeight;
        float changed = 1;
        if (comparable)
        {
            _dirty.Clear(width, height);
            MarkChanges(frame, start, _counts, _previousCounts);
            MarkChanges(_previous, start, _previousCounts, _counts);
            // Quads painted whole take in every tile they touch; when that spreads on and on, the frame
            // is painted whole.
            comparable = !_dirty.Any || _dirty.MarkUnderUncut(frame, start);
            if (comparable) changed = _dirty.Share;
        }
        _calmFrames = changed > MostOfTheScreen ? 0 : _calmFrames + 1;

        if (_probe.Verdict == true)
        {
            // Painting whole there costs no more than the parts it paints, so the cost of the cut quads
            // alone decides, however much changed.
            PaintOnBackBuffer(batch, frame, start, width, height, background, comparable, BackBufferSize.Is(width, height));
        }
        else if (_pictureHolds && fits && comparable && changed <= MostOfTheScreen)
        {
            _device.SetRenderTarget(_picture);
            bool inPart = PaintChanged(batch, frame, start, width, height, background);
            if (_check != null) Check(batch, frame, start, width, height, background, inPart);
            ShowPicture(batch, width, height);
        }
        else if (_calmFrames >= CalmFrames || _offScreen)
        {
            ScreenPicture.Fit(_device, ref _picture, width, height);
            _device.SetRenderTarget(_picture);
            PaintWhole(batch, frame, start, width, height, background);
            _pictureFramebuffer = GlFramebufferCopy.Available ? GlFramebufferCopy.Bound() : 0;
            ShowPicture(batch, width, height);
            _pictureHolds = true;
            WholeFrames++;
        }
        else
        {
            // Painting it all anyway: straight onto the back buffer, one pass instead of two.
            PaintWhole(batch, frame, start, width, height, background);
            _pictureHolds = false;
            WholeFrames++;
        }

        if (!_offScreen) _probe.AfterPainting(_device, width, height);
        EndFrame(batch, frame, start, width, height);
    }

    /// <summary>Paints what changed onto the target bound, in part where cutting pays and whole
    /// where it does not; true when it was painted in part.</summary>
    private bool PaintChanged(QuadBatch batch, QuadList frame, int start, int width, int height, Color background)
    {
        bool inPart = _dirty.Any && PaintParts(batch, frame, start, width, height, background);
        if (inPart) PartFrames++;
        else if (_dirty.Any)
        {
            PaintWhole(batch, frame, start, width, height, background);
            UncutFrames++;
            WholeFrames++;
        }
        PaintedInPart = inPart;
        return inPart;
    }

    /// <summary>Paints the frame onto a back buffer that keeps the frame shown: in part when it holds
    /// the frame before and <paramref name="inPartWanted"/>, else whole. A back buffer that is not the
    /// size painted (<paramref name="sized"/> false) is one the driver has just made anew or is about to:
    /// this frame and the next are painted whole.</summary>
    private void PaintOnBackBuffer(QuadBatch batch, QuadList frame, int start, int width, int height, Color background, bool inPartWanted, bool sized)
    {
        if (!sized && _backBufferHolds) _log?.Info($"{LogLines.BackBufferResized}{width}x{height}");
        if (_picture != null)
        {
            // No picture is needed any more: the back buffer is the frame kept.
            _picture.Dispose();
            _picture = null;
            _pictureHolds = false;
        }
        if (_backBufferHolds && inPartWanted && sized)
        {
            bool inPart = PaintChanged(batch, frame, start, width, height, background);
            if (inPart && _check != null) CheckBackBuffer(batch, frame, start, width, height, background);
        }
        else
        {
            PaintWhole(batch, frame, start, width, height, background);
            WholeFrames++;
        }
        _backBufferHolds = sized;
    }

    /// <summary>Keeps this frame to compare the next with, and starts the batch's next frame.</summary>
    private void EndFrame(QuadBatch batch, QuadList frame, int start, int width, int height)
    {
        (_previousStart, _previousWidth, _previousHeight) = (start, width, height);
        (_counts, _previousCounts) = (_previousCounts, _counts);
        (_previous, batch.Frame) = (frame, _previous);
        batch.Frame.Clear();
    }

    /// <summary>Compares the picture painted in part with a whole repainting (only when the check is
    /// on: the repainting is a closure, made here rather than on every frame).</summary>
    private void Check(QuadBatch batch, QuadList frame, int start, int width, int height, Color background, bool inPart)
    {
        _check!.Compare(_picture!, inPart, () => PaintWhole(batch, frame, start, width, height, background));
    }

    /// <summary>Compares the back buffer painted in part with a whole repainting of it (as <see cref="Check"/>).</summary>
    private void CheckBackBuffer(QuadBatch batch, QuadList frame, int start, int width, int height, Color background)
    {
        _check!.CompareBackBuffer(width, height, () => PaintWhole(batch, frame, start, width, height, background));
    }

    /// <summary>Copies the frame's picture, the render target now, onto the back buffer: by the driver's
    /// framebuffer copy when the picture's framebuffer is the one bound (as it was when it was painted
    /// whole), else as a quad.</summary>
    private void ShowPicture(QuadBatch batch, int width, int height)
    {
        if (_offScreen)
        {
            _device.SetRenderTarget(null);
            return;
        }
        uint bound = GlFramebufferCopy.Available ? GlFramebufferCopy.Bound() : 0;
        _device.SetRenderTarget(null);
        if (bound != 0 && bound == _pictureFramebuffer) GlFramebufferCopy.ToBackBuffer(bound, width, height);
        else Cover(batch, _picture!, width, height);
    }

    /// <summary>A window too big to keep pictures of: every frame painted whole, straight onto the back buffer.</summary>
    private void PaintHuge(QuadBatch batch, QuadList frame, int width, int height, Color background)
    {
        _backdrop.Forget();
        _picture?.Dispose();
        _picture = null;
        _pictureHolds = _backBufferHolds = false;
        if (!_offScreen)
        {
            Cover(batch, _white, width, height, background);
            batch.Draw(frame, 0, frame.Count, width, height, BlendState.AlphaBlend, SamplerState.LinearClamp);
        }
        WholeFrames++;
        EndFrame(batch, frame, -1, width, height);
    }

    /// <summary>Marks where quads of <paramref name="list"/> occur a different number of times in the other frame.</summary>
    private void MarkChanges(QuadList list, int start, DigestCounts mine, DigestCounts theirs)
    {
        for (int q = start; q < list.Count; q++)
        {
            ulong d = list.Digest(q);
            if (mine.Count(d) == theirs.Count(d)) continue;
            var (l, t, r, b) = list.Bounds(q);
            _dirty.Mark(l, t, r, b);
        }
    }

    private void PaintWhole(QuadBatch batch, QuadList frame, int start, int width, int height, Color background)
    {
        if (_backdrop.Picture is { } picture) Cover(batch, picture, width, height);
        else Cover(batch, _white, width, height, background);
        batch.Draw(frame, start, frame.Count, width, height, BlendState.AlphaBlend, SamplerState.LinearClamp);
    }

    /// <summary>Paints the changed parts: the backdrop cut to them, then every quad over them cut to
    /// them. Paints nothing and returns false when that would cost more than painting the frame whole
    /// (see <see cref="QuadCost"/>).</summary>
    private bool PaintParts(QuadBatch batch, QuadList frame, int start, int width, int height, Color background)
    {
        _dirty.Join();
        _cut.Clear();
        float whole = WholeCost(frame, start, width, height), part = 0;
        for (int i = 0; i < _dirty.RectCount; i++) part += (float)_dirty.Rect(i).Width * _dirty.Rect(i).Height + QuadCost;
        for (int q = start; q < frame.Count && part <= whole; q++)
        {
            var bounds = frame.Bounds(q);
            var (l, t, rt, b) = bounds;
            bool cuts = QuadClipper.CutsExactly(frame, q);
            for (int i = 0; i < _dirty.RectCount; i++)
            {
                var r = _dirty.Rect(i);
                if (rt <= r.Left || l >= r.Right || b <= r.Top || t >= r.Bottom) continue;
                if (!cuts)
                {
                    // Every tile it touches is repainted (DirtyTiles.MarkUnderUncut): painted whole, once.
                    _cut.Add(frame, q);
                    part += Area(bounds, width, height) + QuadCost;
                    break;
                }
                int from = _cut.Count;
                QuadClipper.Clip(frame, q, r, _cut);
                for (int c = from; c < _cut.Count; c++) part += Area(_cut.Bounds(c), width, height) + QuadCost;
            }
        }
        if (part > whole)
        {
            _cut.Clear();
            return false;
        }
        _backdropCut.Clear();
        var backdrop = _backdrop.Picture ?? _white;
        var tint = _backdrop.Picture != null ? Color.White : background;
        for (int i = 0; i < _dirty.RectCount; i++)
        {
            var r = _dirty.Rect(i);
            AddRect(_backdropCut, backdrop, r.Left, r.Top, r.Right, r.Bottom, tint, width, height);
        }
        batch.Draw(_backdropCut, 0, _backdropCut.Count, width, height, BlendState.Opaque, SamplerState.PointClamp);
        batch.Draw(_cut, 0, _cut.Count, width, height, BlendState.AlphaBlend, SamplerState.LinearClamp);
        return true;
    }

    /// <summary>The cost of painting the frame whole: the backdrop's copy and every quad over it.</summary>
    private static float WholeCost(QuadList frame, int start, int width, int height)
    {
        float cost = (float)width * height + QuadCost;
        for (int q = start; q < frame.Count; q++) cost += Area(frame.Bounds(q), width, height) + QuadCost;
        return cost;
    }

    /// <summary>The pixels of a rectangle on the screen.</summary>
    private static float Area((float Left, float Top, float Right, float Bottom) r, int width, int height) =>
        Math.Max(0, Math.Min(r.Right, width) - Math.Max(r.Left, 0)) * Math.Max(0, Math.Min(r.Bottom, height) - Math.Max(r.Top, 0));

    /// <summary>Covers the whole target with a texture, without blending.</summary>
    private void Cover(QuadBatch batch, Texture2D texture, int width, int height, Color? tint = null)
    {
        _one.Clear();
        AddRect(_one, texture, 0, 0, width, height, tint ?? Color.White, width, height);
        batch.Draw(_one, 0, 1, width, height, BlendState.Opaque, SamplerState.PointClamp);
    }

    /// <summary>A screen rectangle showing the same rectangle of a texture the size of the screen.</summary>
    private static void AddRect(QuadList list, Texture2D texture, float l, float t, float r, float b, Color tint, int width, int height)
    {
        float u0 = l / width, u1 = r / width, v0 = t / height, v1 = b / height;
        list.Add(texture,
            new VertexPositionColorTexture(new Vector3(l, t, 0), tint, new Vector2(u0, v0)),
            new VertexPositionColorTexture(new Vector3(r, t, 0), tint, new Vector2(u1, v0)),
            new VertexPositionColorTexture(new Vector3(l, b, 0), tint, new Vector2(u0, v1)),
            new VertexPositionColorTexture(new Vector3(r, b, 0), tint, new Vector2(u1, v1)));
    }
}
