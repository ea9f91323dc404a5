using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Finds out whether the window's back buffer still holds the frame just shown when the next
/// one starts, so that a frame that changed in part can be painted in part straight onto it. GL leaves
/// the content undefined after a swap and the drivers here do not report a buffer age, so it is taken
/// from what the renderer is and checked: Mesa's software renderers on X11 show a frame by copying
/// their own back buffer to the window, and keep it; a renderer that swaps between buffers (Mesa's on
/// Wayland, others elsewhere) hands back an older one and keeps the frame in a picture instead. On
/// such a renderer a band of the back buffer is read just before each of the first swaps and again
/// just after; it must have held every time. The first swap is not counted: the driver makes the back
/// buffer anew once the window is shown. The variable <see cref="Variable"/> set to <c>picture</c>
/// skips the probe and keeps the frame in a picture of its own.</summary>
internal sealed class BackBufferProbe
{
    public const string Variable = "BARREL_DECK_FRAME_KEPT";

    /// <summary>Swaps that must each keep the back buffer, after the first.</summary>
    private const int Swaps = 4;

    /// <summary>Mesa's software renderers, whose X11 back buffer is their own memory.</summary>
    private static readonly string[] s_copyingRenderers = ["llvmpipe", "softpipe"];

    /// <summary>Rows read across the middle of the screen, each time.</summary>
    private const int Rows = 16;

    private Color[] _shown = [], _now = [];
    private Rectangle _band;
    private int _kept, _swaps;
    private bool _read, _told;

    /// <param name="renderer">The renderer's name.</param>
    /// <param name="videoDriver">SDL's video driver ("x11", "wayland", …).</param>
    /// <param name="forcePicture">True to keep the frame in a picture without probing.</param>
    public BackBufferProbe(string renderer, string videoDriver, bool forcePicture)
    {
        if (forcePicture) Settle(false, $"forced by {Variable}");
        else if (videoDriver != "x11" || !s_copyingRenderers.Any(r => renderer.Contains(r, StringComparison.OrdinalIgnoreCase)))
            Settle(false, "a renderer that may swap between back buffers");
    }

    /// <summary>True when the back buffer keeps the frame shown, false when it does not, null until known.</summary>
    public bool? Verdict { get; private set; }

    /// <summary>Why the verdict is what it is, for the log.</summary>
    public string Reason { get; private set; } = "";

    /// <summary>True when the environment asks to keep the frame in a picture.</summary>
    public static bool PictureForced => Environment.GetEnvironmentVariable(Variable)?.Trim().Equals("picture", StringComparison.OrdinalIgnoreCase) == true;

    /// <summary>At the start of a frame, before anything is drawn: compares the back buffer with what it
    /// held before the last swap. True once, on the first frame the verdict is known (for the log).</summary>
    public bool BeforePainting(GraphicsDevice device, int width, int height)
    {
        if (Verdict == null && _read) Compare(device, width, height);
        if (Verdict == null || _told) return false;
        _told = true;
        return true;
    }

    private void Compare(GraphicsDevice device, int width, int height)
    {
        _read = false;
        if (Band(width, height) != _band)
        {
            // A new size is a new back buffer: the probe starts again.
            _kept = _swaps = 0;
            return;
        }
        if (++_swaps == 1) return;
        if (!Read(device, _now)) return;
        if (!_now.AsSpan().SequenceEqual(_shown)) Settle(false, $"the back buffer did not hold the frame shown after swap {_swaps}");
        else if (++_kept == Swaps) Settle(true, $"the back buffer held the frame shown through {Swaps} swaps after the first");
    }

    /// <summary>Once the frame is painted, just before it is shown: reads what the back buffer holds.</summary>
    public void AfterPainting(GraphicsDevice device, int width, int height)
    {
        if (Verdict != null) return;
        var band = Band(width, height);
        if (band.Width * band.Height != _shown.Length)
        {
            _shown = new Color[band.Width * band.Height];
            _now = new Color[_shown.Length];
        }
        _band = band;
        if (!Read(device, _shown)) return;
        // A frame of one colour could be matched by a buffer the driver cleared: it proves nothing.
        _read = _shown.AsSpan().IndexOfAnyExcept(_shown[0]) >= 0;
    }

    /// <summary>Reads the band. A back buffer smaller than the screen (in the middle of a resize) starts
    /// the probe again; one the driver refuses to read settles it: the frame is then kept in a picture.</summary>
    private bool Read(GraphicsDevice device, Color[] into)
    {
        var buffer = device.PresentationParameters;
        if (_band.Right > buffer.BackBufferWidth || _band.Bottom > buffer.BackBufferHeight)
        {
            _read = false;
            _kept = _swaps = 0;
            return false;
        }
        try
        {
            device.GetBackBufferData(_band, into, 0, into.Length);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException)
        {
            Settle(false, $"the back buffer could not be read: {e.Message}");
            return false;
        }
    }

    private void Settle(bool kept, string reason)
    {
        Verdict = kept;
        Reason = reason;
        _shown = _now = [];
    }

    private static Rectangle Band(int width, int height)
    {
        int rows = Math.Min(Rows, height);
        return new Rectangle(0, (height - rows) / 2, width, rows);
    }
}
