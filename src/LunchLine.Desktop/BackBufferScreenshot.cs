using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;

namespace LunchLine.Desktop;

/// <summary>
/// Saves what the game drew this frame, read back from the back buffer rather than from the screen,
/// so it works wherever the window is, covered or off-screen, and under a virtual display.
/// </summary>
internal static class BackBufferScreenshot
{
    public static void Save(GraphicsDevice device, string file)
    {
        var w = device.PresentationParameters.BackBufferWidth;
        var h = device.PresentationParameters.BackBufferHeight;
        var pixels = new byte[w * h * 4];
        device.GetBackBufferData(pixels);
        // The back buffer's alpha is whatever blending left there; a screenshot is opaque.
        for (var i = 3; i < pixels.Length; i += 4)
            pixels[i] = 255;

        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using var bitmap = new SKBitmap();
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            bitmap.InstallPixels(info, handle.AddrOfPinnedObject(), info.RowBytes);
            using var image = SKImage.FromBitmap(bitmap);
            using var png = image.Encode(SKEncodedImageFormat.Png, 100);
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            var temp = file + ".tmp";
            using (var stream = File.Create(temp))
                png.SaveTo(stream);
            // Readers polling for the file never see half a PNG.
            File.Move(temp, file, overwrite: true);
        }
        finally
        {
            handle.Free();
        }
    }
}
