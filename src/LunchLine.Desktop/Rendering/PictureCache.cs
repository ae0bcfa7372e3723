using LunchLine.Platform.Rendering;
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework.Graphics;

namespace LunchLine.Desktop.Rendering;

/// <summary>
/// Textures of SVG pictures, made on first draw at the picture's native size times the window's
/// pixels per unit, shared by path, and made again when the window's scale has moved far from the
/// one a texture was made for (so a small window does not hold huge textures, and a large one is sharp).
/// </summary>
internal sealed class PictureCache : IDisposable
{
    // Between these ratios of current to rasterised scale the existing texture is good enough;
    // the band keeps a window that is being dragged from re-rasterising every frame.
    private const float GrowRatio = 1.3f;
    private const float ShrinkRatio = 0.5f;
    private const int MaxTextureSide = 4096;

    private readonly GraphicsDevice _device;
    private readonly Func<string, string?> _fileOf;
    private readonly ILogger _log;
    private readonly Dictionary<string, PictureTexture> _byPath = new(StringComparer.Ordinal);

    /// <param name="fileOf">The SVG file of a picture path (null when the path is not a content path).</param>
    public PictureCache(GraphicsDevice device, Func<string, string?> fileOf, ILogger log)
    {
        _device = device;
        _fileOf = fileOf;
        _log = log;
    }

    /// <summary>Textures made so far (each re-rasterisation counts).</summary>
    public int RasterizedCount { get; private set; }

    /// <summary>The texture to draw <paramref name="picture"/> with at <paramref name="pixelsPerUnit"/>.</summary>
    public PictureTexture Get(Picture picture, float pixelsPerUnit)
    {
        if (picture.HostData is not PictureTexture entry)
        {
            if (!_byPath.TryGetValue(picture.Path, out entry!))
            {
                entry = new PictureTexture();
                _byPath.Add(picture.Path, entry);
            }
            picture.HostData = entry;
        }
        if (!entry.Broken && (entry.Texture is null || IsOutOfBand(entry.PixelsPerUnit, pixelsPerUnit)))
            Rasterize(entry, picture, pixelsPerUnit);
        return entry;
    }

    private static bool IsOutOfBand(float madeFor, float now) => now > madeFor * GrowRatio || now < madeFor * ShrinkRatio;

    private void Rasterize(PictureTexture entry, Picture picture, float pixelsPerUnit)
    {
        var file = _fileOf(picture.Path);
        try
        {
            if (file is null)
                throw new FileNotFoundException("not a content path");
            var w = Math.Clamp((int)MathF.Ceiling(picture.Width * pixelsPerUnit), 1, MaxTextureSide);
            var h = Math.Clamp((int)MathF.Ceiling(picture.Height * pixelsPerUnit), 1, MaxTextureSide);
            var pixels = SvgRasterizer.Rasterize(file, w, h);
            var texture = entry.Texture is { } old && old.Width == w && old.Height == h ? old : new Texture2D(_device, w, h, false, SurfaceFormat.Color);
            texture.SetData(pixels);
            if (!ReferenceEquals(texture, entry.Texture))
                entry.Texture?.Dispose();
            entry.Texture = texture;
            entry.PixelsPerUnit = pixelsPerUnit;
            RasterizedCount++;
        }
        catch (Exception ex)
        {
            // The SVG library reports bad files in many ways; none of them may stop the game.
            // One line per path: a broken picture stays broken (and magenta) for the whole run.
            entry.Broken = true;
            _log.LogError("Picture '{Path}' cannot be drawn ({File}): {Reason}", picture.Path, file, ex.Message);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _byPath.Values)
            entry.Texture?.Dispose();
        _byPath.Clear();
    }
}
