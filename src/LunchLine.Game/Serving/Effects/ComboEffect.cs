using LunchLine.Platform.Animation;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Serving;

/// <summary>The combo mark, played on the second and every later perfect meal in a row.</summary>
public sealed class ComboEffect : Component
{
    public string comboAnim = "combo";
    public AnimationState? figureAnimationState;

    protected override void OnCreate() => MainGame.OnCombo += PlayCombo;

    protected override void OnDestroy() => MainGame.OnCombo -= PlayCombo;

    private void PlayCombo()
    {
        var sg = GetComponent<SkeletonGraphic>();
        if (sg is null)
            return;
        figureAnimationState = sg.State;
        figureAnimationState.SetAnimation(0, comboAnim, false);
    }
}
