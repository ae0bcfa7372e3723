using LunchLine.Platform.Core;
using LunchLine.Platform.Tweening;

namespace LunchLine.Game.Presentation;

/// <summary>Turns its spinner once round each time it is shown.</summary>
public sealed class LoadingAnimation : Component
{
    public GameObject? animTarget;

    protected override void OnShow()
    {
        if (animTarget is null)
            return;
        Tween.Kill(animTarget);
        Tween.Rotate(animTarget, 360f, 1f, RotateMode.FullTurn);
    }
}
