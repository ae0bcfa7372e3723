using System.Collections;
using LunchLine.Game.Foundation;
using LunchLine.Game.Presentation;
using LunchLine.Platform.Core;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Online;

/// <summary>The title menus: hidden until a player is signed in; the start button leads into the game.</summary>
public sealed class TitleUI : Component
{
    /// <summary>The group of title menus.</summary>
    public GameObject? titleUIObj;

    /// <summary>The ranking button.</summary>
    public GameObject? rankBtn;

    private ILogger? _log;

    protected override void OnCreate()
    {
        _log = Engine.Log(nameof(TitleUI));
        ServerManager.OnLogin += OnLogin;
        ServerManager.OnLogout += OnLogout;
        SetActiveTitleUIs(false);
    }

    protected override void OnDestroy()
    {
        ServerManager.OnLogin -= OnLogin;
        ServerManager.OnLogout -= OnLogout;
    }

    public void SetActiveTitleUIs(bool active)
    {
        titleUIObj?.SetActive(active);
        rankBtn?.SetActive(active);
    }

    /// <summary>Shows the menus when a player is signed in (a signed-in player back from the game gets no new sign-in).</summary>
    public void OpenTitleUI()
    {
        if (ServerManager.isLogin)
            SetActiveTitleUIs(true);
    }

    public void OnLogin() => SetActiveTitleUIs(true);

    public void OnLogout() => SetActiveTitleUIs(false);

    /// <summary>The start button: an interstitial advertisement, then the bell and the scene change behind the loading popup.</summary>
    public void ChangeScene(string sceneName)
    {
        ADsManager.Instance.ShowInterstitialAD(() =>
        {
            _log?.LogInformation("AD 콜백");
            var sound = SoundManager.Instance;
            sound.StopPlay();
            sound.Play("Bell", oneShot: true, after: () => SoundManager.Instance.Play("UpgradeBGM", oneShot: false, Loop: true));
            GameManager.Instance.ChangeScene(sceneName);
        });
    }

    /// <summary>Asks for the stage chart; the answer is not used here.</summary>
    public void LoadChart() => ServerManager.Instance.LoadChart(_ => { }, () => { });

    /// <summary>Waits frame by frame until the service has started, then runs <paramref name="callback"/>.</summary>
    public void WaitForInit(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        StartRoutine(WaitUntilInited(callback));
    }

    public void WaitSeconds(Action callBack)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        StartRoutine(HalfSecond(callBack));
    }

    public void KillAd() { }

    private static IEnumerator WaitUntilInited(Action callback)
    {
        while (!ServerManager.isBackendInited)
            yield return null;
        callback();
    }

    private IEnumerator HalfSecond(Action callBack)
    {
        _log?.LogInformation("코루틴 함수 진입");
        var remaining = 0.5f;
        while (remaining > 0f)
        {
            _log?.LogDebug("0.5초 대기 와일문");
            remaining -= Engine.Time.DeltaTime;
            yield return null;
        }
        callBack();
    }
}
