using LunchLine.Game.Foundation;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Serving;

/// <summary>Freezes the game clock while its object is shown; there is no counting between several of them.</summary>
public sealed class GlobalSpeedChanger : Component
{
    protected override void OnShow() => GlobalDatas.globalTimeSpeed.Value = 0f;

    protected override void OnHide() => GlobalDatas.globalTimeSpeed.Value = 1f;
}
