using LunchLine.Game.Foundation;
using LunchLine.Game.Presentation;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Serving;

/// <summary>The replay button: after an interstitial advertisement the scene goes back to the lobby.</summary>
public sealed class RePlayUI : Component
{
    public GameObject? replayUIParent;

    public void RePlay() => ADsManager.Instance.ShowInterstitialAD(() =>
    {
        replayUIParent?.SetActive(false);
        SoundManager.Instance.StopPlay();
        SoundManager.Instance.Play(SoundCues.UpgradeBGM, oneShot: false, Loop: true);
        MainGame.I?.ReadyGame();
    });
}
