using LunchLine.Platform.Animation;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Serving;

/// <summary>The combo mark, played on the second and every later perfect meal in a row.</summary>
public sealed class ComboEffect : Component
{
    public string comboAnim = "combo";
    public AnimationState? figureAnimationState;

    private SkeletonGraphic? _sleeping;

    protected override void OnCreate()
    {
        MainGame.OnCombo += PlayCombo;
        // Asleep until the first combo and again after each, so it costs nothing per frame in between.
        _sleeping = GetComponent<SkeletonGraphic>();
        if (_sleeping is null)
            return;
        _sleeping.Enabled = false;
        _sleeping.State.Complete += Sleep;
    }

    protected override void OnDestroy()
    {
        MainGame.OnCombo -= PlayCombo;
        if (_sleeping is not null)
            _sleeping.State.Complete -= Sleep;
    }

    private void PlayCombo()
    {
        var sg = GetComponent<SkeletonGraphic>();
        if (sg is null)
            return;
        sg.Enabled = true;
        figureAnimationState = sg.State;
        figureAnimationState.SetAnimation(0, comboAnim, false);
    }

    private void Sleep(TrackEntry entry)
    {
        if (entry.AnimationName == comboAnim && _sleeping is not null)
            _sleeping.Enabled = false;
    }
}
