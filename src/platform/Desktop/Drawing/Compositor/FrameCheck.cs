using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BarrelDeck.Platform.Desktop;

/// <summary>A check of the drawing, switched on by BARREL_DECK_CHECK_FRAMES=1. On the compositor's path,
/// every so often a frame that was painted in part is painted again whole (off screen, or on the back
/// buffer when the compositor paints there, after reading back what it painted); on the direct
/// path, a compositor paints the frames off screen beside it and its picture is compared with the
/// direct path's painting of the same frame. The two pictures are compared pixel by pixel; the log says whether they agreed. Slow (it
/// reads both pictures back), so it is for tests and for looking into a drawing fault, never for play.</summary>
internal sealed class FrameCheck(GraphicsDevice device, Log log)
{
    public const string Variable = "BARREL_DECK_CHECK_FRAMES";

    /// <summary>Channel differences up to this are rounding: a quad cut in parts keeps the colours of
    /// its new corners in 8 bits (up to <see cref="CornerRounding"/>), and the renderer samples its
    /// texture there with 8-bit weights, which can put a pixel on the steep edge of a translucent
    /// sprite one level further apart (seen once in some eighty test runs: 3, on one pixel of a
    /// cloud's rim). A pixel painted twice or not at all differs by far more.</summary>
    public const int Rounding = CornerRounding + 1;

    /// <summary>How far apart a cut corner's 8-bit colour may be from the colour the whole quad has there.</summary>
    public const int CornerRounding = 2;

    private const int Every = 10;

    private RenderTarget2D? _reference;
    private Color[] _painted = [], _whole = [];
    private int _frames, _partFrames;

    /// <summary>True when the environment asks for the check.</summary>
    public static bool Wanted => Environment.GetEnvironmentVariable(Variable) == "1";

    /// <summary>Compares <paramref name="picture"/>, painted in part, with <paramref name="paintWhole"/>'s
    /// picture, and leaves <paramref name="picture"/> as the render target.</summary>
    public void Compare(RenderTarget2D picture, bool paintedInPart, Action paintWhole)
    {
        if (!paintedInPart || ++_frames % Every != 0) return;
        int w = picture.Width, h = picture.Height;
        if (ScreenPicture.Fit(device, ref _reference, w, h))
        {
            _painted = new Color[w * h];
            _whole = new Color[w * h];
        }
        device.SetRenderTarget(_reference);
        paintWhole();
        device.SetRenderTarget(picture);
        picture.GetData(_painted);
        _reference!.GetData(_whole);
        var (differing, largest, at) = Differences();
        if (differing == 0) log.Info(LogLines.FrameCheckMatches);
        else log.Warning($"{LogLines.FrameCheck}{differing} pixels of a frame painted in part differ from it painted whole (by up to {largest}{Where(at, w)})");
    }

    /// <summary>Compares the back buffer, painted in part, with it painted whole again by
    /// <paramref name="paintWhole"/> (both in the back buffer, so both are filled the same way); the
    /// frame is then shown as painted whole.</summary>
    public void CompareBackBuffer(int width, int height, Action paintWhole)
    {
        if (++_frames % Every != 0) return;
        if (_painted.Length != width * height)
        {
            _painted = new Color[width * height];
            _whole = new Color[width * height];
        }
        device.GetBackBufferData(_painted);
        paintWhole();
        device.GetBackBufferData(_whole);
        var (differing, largest, at) = Differences();
        if (differing == 0) log.Info(LogLines.FrameCheckMatches);
        else log.Warning($"{LogLines.FrameCheck}{differing} pixels of a frame painted in part onto the back buffer differ from it painted whole (by up to {largest}{Where(at, width)})");
    }

    /// <summary>True when this frame of the direct path is one to compare: every tenth the compositor
    /// beside it painted in part, and every hundredth frame besides.</summary>
    public bool DueOnePass(bool paintedInPart)
    {
        ++_frames;
        return paintedInPart && ++_partFrames % Every == 0 || _frames % (Every * Every) == 0;
    }

    /// <summary>Compares <paramref name="onePass"/>, the frame as the direct path paints it, with
    /// <paramref name="compositor"/>, the same frame as a compositor painted it off screen. Both are
    /// pictures: the renderer fills the pixels on an edge that falls exactly on pixel centres one way
    /// in a picture, which MonoGame draws upside down, and the other way in the back buffer.</summary>
    public void CompareOnePass(RenderTarget2D onePass, RenderTarget2D compositor, bool paintedInPart)
    {
        int w = compositor.Width, h = compositor.Height;
        if (_painted.Length != w * h)
        {
            _painted = new Color[w * h];
            _whole = new Color[w * h];
        }
        onePass.GetData(_painted);
        compositor.GetData(_whole);
        var (differing, largest, at) = Differences();
        string how = paintedInPart ? "in part" : "whole";
        if (differing == 0) log.Info($"{LogLines.FrameCheckOnePassMatches}{how}");
        else log.Warning($"{LogLines.FrameCheck}{differing} pixels of a frame painted in one pass differ from the compositor's, painted {how} (by up to {largest}{Where(at, w)})");
    }

    /// <summary>Where the largest difference is and the two colours there, for looking into it.</summary>
    private string Where(int at, int width) =>
        $", at {at % width}, {at / width}: {Rgba(_painted[at])} against {Rgba(_whole[at])}";

    private static string Rgba(Color c) => $"({c.R}, {c.G}, {c.B}, {c.A})";

    private (int Differing, int Largest, int At) Differences()
    {
        int differing = 0, largest = 0, at = 0;
        for (int i = 0; i < _painted.Length; i++)
        {
            Color a = _painted[i], b = _whole[i];
            int d = Math.Max(Math.Max(Math.Abs(a.R - b.R), Math.Abs(a.G - b.G)), Math.Abs(a.B - b.B));
            if (d <= Rounding) continue;
            differing++;
            if (d > largest) (largest, at) = (d, i);
        }
        return (differing, largest, at);
    }
}
