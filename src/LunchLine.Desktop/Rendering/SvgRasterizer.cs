using System.Runtime.InteropServices;
using SkiaSharp;
using Svg.Skia;

namespace LunchLine.Desktop.Rendering;

/// <summary>Turns an SVG file into premultiplied RGBA pixels of a chosen size.</summary>
internal static class SvgRasterizer
{
    // Touches what our art uses (gradients, groups with transforms and opacity, every path
    // command, basic shapes, strokes with joins) so that the library compiles those code paths now.
    private const string WarmUpSvg =
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"64\" height=\"64\" viewBox=\"0 0 64 64\">" +
        "<defs><radialGradient id=\"r\" cx=\"0.5\" cy=\"0.4\" r=\"0.6\"><stop offset=\"0\" stop-color=\"#fff6e2\"/><stop offset=\"1\" stop-color=\"#ffd79e\"/></radialGradient>" +
        "<linearGradient id=\"l\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\"><stop offset=\"0\" stop-color=\"#e0672e\"/><stop offset=\"1\" stop-color=\"#4a3328\" stop-opacity=\"0.5\"/></linearGradient></defs>" +
        "<g transform=\"translate(32,32) rotate(10) scale(0.9) translate(-32,-32)\" opacity=\"0.9\">" +
        "<circle cx=\"32\" cy=\"32\" r=\"28\" fill=\"url(#r)\" stroke=\"#4a3328\" stroke-width=\"3\"/>" +
        "<ellipse cx=\"32\" cy=\"40\" rx=\"20\" ry=\"8\" fill=\"url(#l)\"/>" +
        "<rect x=\"10\" y=\"10\" width=\"20\" height=\"12\" rx=\"4\" fill=\"#8fd3c1\" stroke=\"#4a3328\" stroke-linejoin=\"round\" stroke-linecap=\"round\"/>" +
        "<path d=\"M4,60 L20,44 H30 V54 C34,50 40,50 44,54 S52,60 56,56 Q60,52 58,46 T60,40 A6,6 0 0 1 48,40 Z\" fill=\"#ffcf7a\" fill-opacity=\"0.8\" stroke=\"#4a3328\" stroke-width=\"2\"/>" +
        "<polygon points=\"40,8 44,16 52,16 46,22 48,30 40,25 32,30 34,22 28,16 36,16\" fill=\"#fff\"/>" +
        "<polyline points=\"8,30 14,26 20,30\" fill=\"none\" stroke=\"#fff\" stroke-width=\"2\"/>" +
        "<line x1=\"2\" y1=\"2\" x2=\"62\" y2=\"62\" stroke=\"#000\" stroke-opacity=\"0.2\"/></g></svg>";

    /// <summary>
    /// Pays the SVG library's one-time start-up (a few hundred milliseconds of loading and compiling)
    /// on a background thread while the window opens, instead of in the first frame that needs a picture.
    /// </summary>
    public static Task WarmUpAsync() => Task.Run(() =>
    {
        try
        {
            WarmUp();
        }
        catch (Exception)
        {
            // Only a head start: a library that cannot start reports it with the first real picture.
        }
    });

    private static void WarmUp()
    {
        using var svg = new SKSvg();
        using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(WarmUpSvg));
        var picture = svg.Load(stream);
        if (picture is null)
            return;
        var info = new SKImageInfo(64, 64, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        surface?.Canvas.DrawPicture(picture);
    }

    /// <summary>
    /// Rasterises the whole SVG (its width/height box) stretched to <paramref name="width"/> x
    /// <paramref name="height"/> pixels. Rows run top-down; alpha is premultiplied, which is what the
    /// sprite batch's alpha blend expects. Throws when the file is missing or unreadable.
    /// </summary>
    public static byte[] Rasterize(string file, int width, int height)
    {
        using var svg = new SKSvg();
        var picture = svg.Load(file) ?? throw new InvalidDataException($"'{file}' holds no drawable SVG.");
        var box = picture.CullRect;
        if (box.Width <= 0 || box.Height <= 0)
            throw new InvalidDataException($"'{file}' has an empty size.");

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pixels = new byte[info.BytesSize];
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var surface = SKSurface.Create(info, handle.AddrOfPinnedObject(), info.RowBytes)
                ?? throw new InvalidOperationException("Skia could not make a drawing surface.");
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / box.Width, height / box.Height);
            canvas.Translate(-box.Left, -box.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        finally
        {
            handle.Free();
        }
        return pixels;
    }
}
