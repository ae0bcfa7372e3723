using LunchLine.Game.Foundation;
using LunchLine.Platform.Animation;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Presentation;

/// <summary>
/// Makes a figure follow the shared game speed, so it freezes with the game clock. The speed at creation is not
/// applied: the figure plays at <see cref="orignalSpeed"/> until the speed next changes.
/// </summary>
public sealed class FigureSpeedChanger : Component
{
    /// <summary>The figure's own speed factor at a game speed of 1.</summary>
    public float orignalSpeed = 1f;

    private SkeletonGraphic? sk;
    private AnimationState? animState;

    public void OnSpeedChanged(float speed)
    {
        if (animState is not null)
            animState.TimeScale = orignalSpeed * speed;
    }

    protected override void OnCreate()
    {
        sk = GetComponent<SkeletonGraphic>();
        animState = sk?.State;
        GlobalDatas.globalTimeSpeed.OnChange += OnSpeedChanged;
    }

    protected override void OnDestroy() => GlobalDatas.globalTimeSpeed.OnChange -= OnSpeedChanged;
}
