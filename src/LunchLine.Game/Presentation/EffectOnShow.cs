using LunchLine.Platform.Animation;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Presentation;

/// <summary>Plays an opening animation and then loops another each time its object is shown.</summary>
public sealed class EffectOnShow : Component
{
    private SkeletonGraphic? _figure;
    private string _start = string.Empty;
    private string _loop = string.Empty;

    public void Set(SkeletonGraphic figure, string start, string loop)
    {
        _figure = figure;
        _start = start;
        _loop = loop;
    }

    protected override void OnShow()
    {
        if (_figure is null)
            return;
        _figure.State.SetAnimation(0, _start, false);
        _figure.State.AddAnimation(0, _loop, true, 0f);
    }
}
