using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Presentation;

/// <summary>
/// Chooses the side the canvas scales to from the shape of its own rectangle: screens wider than
/// <see cref="limitRatio"/> (width / height) match height, the others match width.
/// </summary>
public sealed class ScaleLimiter : Component
{
    public CanvasScaler? canvasScaler;
    public float limitRatio = 0.625f;

    private RectTransform? _rect;

    protected override void OnShow()
    {
        _rect = GameObject.RectTransform;
        if (_rect is not null)
            _rect.SizeChanged += Apply;
        Apply();
    }

    protected override void OnHide()
    {
        if (_rect is not null)
            _rect.SizeChanged -= Apply;
    }

    private void Apply()
    {
        if (canvasScaler is null || _rect is null || _rect.Height <= 0f)
            return;
        var ratio = _rect.Width / _rect.Height;
        canvasScaler.MatchWidthOrHeight = ratio > limitRatio ? 1f : 0f;
    }
}
