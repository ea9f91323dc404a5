using Microsoft.Xna.Framework.Graphics;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Saves the back buffer as a PNG under the state directory's screenshots folder. The frame
/// loop only copies the pixels; encoding and writing happen on a worker, so play does not stall.</summary>
internal static class Screenshot
{
    public static void Save(GraphicsDevice device, Log log)
    {
        byte[] pixels;
        int w = device.PresentationParameters.BackBufferWidth, h = device.PresentationParameters.BackBufferHeight;
        try
        {
            pixels = new byte[w * h * 4];
            device.GetBackBufferData(pixels);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            log.Warning($"screenshot failed: {e.Message}");
            return;
        }
        var name = $"barrel-deck-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png";
        Task.Run(() => Write(pixels, w, h, name, log));
    }

    private static void Write(byte[] pixels, int w, int h, string name, Log log)
    {
        try
        {
            var dir = Path.Combine(AppPaths.StateDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, name);
            var partial = path + ".part";
            using (var f = File.Create(partial)) PngWriter.Write(f, pixels, w, h);
            File.Move(partial, path, overwrite: true);
            log.Info(LogLines.ScreenshotSaved + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"screenshot failed: {e.Message}");
        }
    }
}
