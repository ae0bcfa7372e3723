using Microsoft.Xna.Framework.Graphics;

namespace LunchLine.Desktop.Rendering;

/// <summary>What the renderer made of one picture path: its texture, or the fact that it is broken.</summary>
internal sealed class PictureTexture
{
    public Texture2D? Texture { get; set; }

    /// <summary>Pixels per reference unit the texture was rasterised for.</summary>
    public float PixelsPerUnit { get; set; }

    /// <summary>The SVG is missing or could not be read: drawn as a placeholder.</summary>
    public bool Broken { get; set; }
}
