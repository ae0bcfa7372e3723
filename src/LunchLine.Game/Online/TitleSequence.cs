using System.Collections;
using LunchLine.Game.Foundation;
using LunchLine.Platform.Animation;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Online;

/// <summary>
/// The title's start-up: waits for the network, shows the localized title and plays the title music, then a second
/// later ends the intro and, when nobody is signed in, starts the automatic login.
/// </summary>
public sealed class TitleSequence : Component
{
    /// <summary>The localized title object, shown once the network is there.</summary>
    public GameObject? localizeEvent;

    /// <summary>Raised when the intro ends; its listeners are wired in the scene.</summary>
    public GameEvent onTitleAnimEnd = new("onTitleAnimEnd");

    public SkeletonGraphic? sg;
    public AnimationState? state;

    protected override void OnStart() => WaitFor(Intro);

    /// <summary>Waits until the service answers (and half a second more when it was not yet up), then runs <paramref name="callback"/>.</summary>
    public void WaitFor(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        StartRoutine(WaitForNetwork(callback));
    }

    /// <summary>Counts <paramref name="delay"/> seconds down by the frame time and runs <paramref name="callback"/> once below zero.</summary>
    public void DelayPlay(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        StartRoutine(CountDown(delay, callback));
    }

    public void PlayTitleBGM() => SoundManager.Instance.Play("TitleBGM", oneShot: false, Loop: false);

    private IEnumerator WaitForNetwork(Action callback)
    {
        var wasInited = ServerManager.isBackendInited;
        // Without network, or while the service is down, the title waits here; the error popup's retry brings it up.
        while (!ServerManager.Instance.CheckNetworkConnected())
            yield return null;
        if (!wasInited)
            yield return Wait.Seconds(0.5f);
        callback();
    }

    private IEnumerator CountDown(float delay, Action callback)
    {
        var remaining = delay;
        while (remaining >= 0f)
        {
            yield return null;
            remaining -= Engine.Time.DeltaTime;
        }
        callback();
    }

    private void Intro()
    {
        localizeEvent?.SetActive(true);
        PlayTitleBGM();
        DelayPlay(1f, () =>
        {
            onTitleAnimEnd.Raise();
            if (!ServerManager.isLogin)
                ServerManager.Instance.AutoLogin();
        });
    }
}
