using Microsoft.Xna.Framework.Graphics;

namespace BarrelDeck.Platform.Desktop;

/// <summary>A render target the size of the screen that keeps its picture from frame to frame.</summary>
internal static class ScreenPicture
{
    /// <summary>Makes <paramref name="picture"/> <paramref name="width"/> × <paramref name="height"/>,
    /// replacing it (and letting the old one go) only when its size differs; true when it was replaced.</summary>
    public static bool Fit(GraphicsDevice device, ref RenderTarget2D? picture, int width, int height)
    {
        if (picture != null && picture.Width == width && picture.Height == height) return false;
        picture?.Dispose();
        picture = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        return true;
    }
}
