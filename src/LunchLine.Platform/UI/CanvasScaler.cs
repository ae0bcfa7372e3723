using System.Numerics;
using LunchLine.Platform.Core;

namespace LunchLine.Platform.UI;

/// <summary>
/// Sets how reference units map to screen pixels (see <see cref="CanvasScaling"/>). There is one screen, so there
/// is one scale: the scaler shown or changed most recently decides <see cref="Engine.CanvasSize"/>.
/// </summary>
public sealed class CanvasScaler : Component
{
    private Vector2 _referenceResolution = CanvasScaling.DefaultReference;
    private float _matchWidthOrHeight;

    /// <summary>The canvas size the layout is made for (1080x1920 portrait).</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            _referenceResolution = value;
            Apply();
        }
    }

    /// <summary>0 fits the reference width to the screen, 1 fits the reference height; values between blend.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            _matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    /// <summary>Pixels per reference unit with these settings on the current screen.</summary>
    public float ScaleFactor => CanvasScaling.ScaleFactor(Engine.ScreenSize, _referenceResolution, _matchWidthOrHeight);

    /// <inheritdoc/>
    protected override void OnShow() => Apply();

    private void Apply()
    {
        if (IsShown)
            Engine.ApplyScaler(_referenceResolution, _matchWidthOrHeight);
    }
}
