using LunchLine.Platform.Rendering;
using Microsoft.Xna.Framework.Graphics;

namespace LunchLine.Desktop.Rendering;

/// <summary>What the renderer made of one picture path: its texture, a raster on its way, or the fact that it is broken.</summary>
internal sealed class PictureTexture
{
    public PictureTexture(Picture picture, string folder)
    {
        Picture = picture;
        Folder = folder;
    }

    /// <summary>The first picture of this path (its native size).</summary>
    public Picture Picture { get; }

    /// <summary>The folder part of the path ("Sprites/Splash/"), shared by related pictures.</summary>
    public string Folder { get; }

    public Texture2D? Texture { get; set; }

    /// <summary>Pixels per native unit the texture was rasterised for.</summary>
    public float PixelsPerUnit { get; set; }

    /// <summary>The SVG is missing or could not be read: drawn as a placeholder.</summary>
    public bool Broken { get; set; }

    /// <summary>A raster being made in the background, or null.</summary>
    public ClaimableJob<Raster>? Pending { get; set; }

    /// <summary>The scale <see cref="Pending"/> is made for.</summary>
    public float PendingPixelsPerUnit { get; set; }
}

/// <summary>Premultiplied RGBA pixels of a picture at a scale, or the reason it could not be made.</summary>
internal sealed record Raster(byte[]? Pixels, int Width, int Height, float PixelsPerUnit, string? Error);
