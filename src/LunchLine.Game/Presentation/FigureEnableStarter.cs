using LunchLine.Platform.Animation;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Presentation;

/// <summary>
/// Plays <see cref="enableAnim"/> from its start each time the figure is shown, and raises <see cref="onComplete"/>
/// when the animation reaches its user event "complete".
/// </summary>
public sealed class FigureEnableStarter : FigureBase
{
    public const string CompleteEventName = "complete";

    public string enableAnim = string.Empty;
    public readonly GameEvent onComplete = new(nameof(onComplete));

    private bool _listening;

    public void OnInverseComplete(TrackEntry trackEntry, string e)
    {
        if (e == CompleteEventName)
            onComplete.Raise();
    }

    protected override void OnShow()
    {
        if (enableAnim.Length > 0)
            state?.SetAnimation(0, enableAnim, loop: false);
    }

    protected override void OnStart()
    {
        if (state is null || _listening)
            return;
        state.Event += OnInverseComplete;
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (state is not null && _listening)
            state.Event -= OnInverseComplete;
        _listening = false;
    }
}
