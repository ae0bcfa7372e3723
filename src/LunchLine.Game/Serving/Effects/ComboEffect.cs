using LunchLine.Platform.Animation;

namespace LunchLine.Game.Serving;

/// <summary>The combo mark, played on the second and every later perfect meal in a row.</summary>
public sealed class ComboEffect : SkeletonEffect
{
    public string comboAnim = "combo";
    public AnimationState? figureAnimationState;

    // Asleep until the first combo and again after each, so it costs nothing per frame in between.
    protected override void OnCreate()
    {
        MainGame.OnCombo += PlayCombo;
        PutToSleep(null, transparent: false, sleepsAfter: entry => entry.AnimationName == comboAnim);
    }

    protected override void OnDestroy()
    {
        MainGame.OnCombo -= PlayCombo;
        base.OnDestroy();
    }

    private void PlayCombo()
    {
        var sg = GetComponent<SkeletonGraphic>();
        if (sg is null)
            return;
        Wake(sg, opaque: false);
        figureAnimationState = sg.State;
        figureAnimationState.SetAnimation(0, comboAnim, false);
    }
}
