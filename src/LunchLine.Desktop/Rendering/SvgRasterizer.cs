using System.Runtime.InteropServices;
using SkiaSharp;
using Svg.Skia;

namespace LunchLine.Desktop.Rendering;

/// <summary>Turns an SVG file into premultiplied RGBA pixels of a chosen size.</summary>
internal static class SvgRasterizer
{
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
