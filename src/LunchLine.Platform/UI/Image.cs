using System.Numerics;
using LunchLine.Platform.Rendering;

namespace LunchLine.Platform.UI;

/// <summary>Draws a picture (tinted, optionally cut by a fill amount) over its rectangle, or a plain colour when it has no picture.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>The picture drawn; null draws a plain rectangle in the colour.</summary>
    public Picture? Picture { get; set; }

    /// <summary>Which way a partial <see cref="FillAmount"/> cuts the picture.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0..1: how much of the picture shows (see <see cref="Rendering.FillMethod"/>).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>Fits the picture inside the rectangle without stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Resizes the rectangle to the picture's own size.</summary>
    public void SetNativeSize()
    {
        if (Picture is { } p)
            RectTransform.SetSize(new Vector2(p.Width, p.Height));
    }

    /// <inheritdoc/>
    protected internal override void OnRender(IRenderer renderer)
    {
        var color = DrawColor;
        if (color.A <= 0f || _fillAmount <= 0f)
            return;
        var rect = RectTransform;
        var size = rect.Rect;
        if (Picture is not { } picture)
        {
            var offset = Vector2.Zero;
            if (_fillAmount < 1f && FillMethod == FillMethod.Horizontal)
            {
                offset.X = -size.X * (1f - _fillAmount) * 0.5f;
                size.X *= _fillAmount;
            }
            else if (_fillAmount < 1f && FillMethod == FillMethod.Vertical)
            {
                offset.Y = -size.Y * (1f - _fillAmount) * 0.5f;
                size.Y *= _fillAmount;
            }
            renderer.DrawRect(rect.RectToWorld(size, offset), color);
            return;
        }
        if (PreserveAspect && picture.Width > 0f && picture.Height > 0f && size.X > 0f && size.Y > 0f)
        {
            var scale = MathF.Min(size.X / picture.Width, size.Y / picture.Height);
            size = new Vector2(picture.Width * scale, picture.Height * scale);
        }
        renderer.DrawPicture(picture, rect.RectToWorld(size, Vector2.Zero), color, FillMethod, _fillAmount);
    }
}
