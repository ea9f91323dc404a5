using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Saves the back buffer as a PNG under the state directory's screenshots folder.</summary>
internal static class Screenshot
{
    public static void Save(GraphicsDevice device, Log log)
    {
        try
        {
            int w = device.PresentationParameters.BackBufferWidth, h = device.PresentationParameters.BackBufferHeight;
            var pixels = new Color[w * h];
            device.GetBackBufferData(pixels);
            for (int i = 0; i < pixels.Length; i++) pixels[i].A = 255;
            using var tex = new Texture2D(device, w, h);
            tex.SetData(pixels);
            var dir = Path.Combine(AppPaths.StateDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, $"barrel-deck-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            using (var f = File.Create(path)) tex.SaveAsPng(f, w, h);
            log.Info($"screenshot saved: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Warning($"screenshot failed: {e.Message}");
        }
    }
}
