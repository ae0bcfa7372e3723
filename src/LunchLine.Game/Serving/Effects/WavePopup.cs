using LunchLine.Platform.Core;

namespace LunchLine.Game.Serving;

/// <summary>Hides the wave popup when the clock starts.</summary>
public sealed class WavePopup : Component
{
    public GameObject? popUp;

    protected override void OnCreate() => MainGame.OnStartCount += Hide;

    protected override void OnDestroy() => MainGame.OnStartCount -= Hide;

    private void Hide() => popUp?.SetActive(false);
}
