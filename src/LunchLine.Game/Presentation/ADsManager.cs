using LunchLine.Game.Foundation;
using LunchLine.Platform.Ads;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Presentation;

/// <summary>
/// The app's only contact with the ads SDK: keeps one rewarded and one interstitial advertisement loaded, shows them
/// on request and hands the caller's action back on the main thread when the player returns from the advertisement.
/// The SDK may call the handlers on a thread of its own, so they only log, set flags and ask for loads; every effect
/// the game can see happens in the focus notice.
/// </summary>
public sealed class ADsManager : Singleton<ADsManager>
{
    /// <summary>Created once the SDK has reported its initialisation; null before.</summary>
    public IRewardedAd? rewardedAd;

    /// <summary>Created right after <see cref="rewardedAd"/>; null before.</summary>
    public IInterstitialAd? interstitial;

    /// <summary>The reward action of the last <see cref="ShowRewardAD"/> call.</summary>
    public Action? rewardCallback;

    /// <summary>The action to run after the interstitial that is showing.</summary>
    public Action? interstitialCallback;

    /// <summary>Test devices for the SDK; the running device is added at start-up.</summary>
    public List<string> deviceIds = new();

    /// <summary>Set by the SDK's thread when the shown rewarded advertisement earned its reward; read on the main thread.</summary>
    public volatile bool reward;

    /// <summary>The ads SDK, set with the shell; null means the app runs without advertisements.</summary>
    public IMobileAds? sdk;

    /// <summary>The ad unit ids (settings supplied with the build).</summary>
    public AdsSettings settings = new();

    private readonly AdLoadRetry _rewardedRetry = new();
    private readonly AdLoadRetry _interstitialRetry = new();
    private volatile InitializationStatus? _initialized;
    private ILogger? _log;

    /// <summary>Paces the reloads of the rewarded advertisement after failed loads.</summary>
    public AdLoadRetry RewardedRetry => _rewardedRetry;

    /// <summary>Paces the reloads of the interstitial advertisement after failed loads.</summary>
    public AdLoadRetry InterstitialRetry => _interstitialRetry;

    private ILogger Log => _log ??= Engine.Log(nameof(ADsManager));

    protected override void OnStart()
    {
        if (!IsRegisteredInstance)
            return;
        var deviceId = Engine.Services.App.DeviceId;
        Log.LogInformation("Device id: {DeviceId}", deviceId);
        deviceIds.Add(deviceId);
        if (sdk is null)
        {
            Log.LogInformation("Advertisements are off");
            return;
        }
        sdk.SetRequestConfiguration(new RequestConfiguration(ChildDirectedTreatment.Unspecified, deviceIds.ToArray()));
        // Nothing is created before the completion: until then every request takes the not-loaded way.
        sdk.Initialize(status => _initialized = status);
    }

    protected override void OnUpdate()
    {
        if (_initialized is { } status && rewardedAd is null)
            Initialized(status);
        // Unscaled: the wait must also run while the game's time is stopped (a pause, a frozen clock).
        var seconds = Engine.Time.UnscaledDeltaTime;
        if (_rewardedRetry.Step(seconds) && rewardedAd is { } rewarded && !rewarded.IsLoaded())
            LoadRewardedAd();
        if (_interstitialRetry.Step(seconds) && interstitial is { } shown && !shown.IsLoaded())
            interstitial.LoadAd(new AdRequest());
    }

    protected override void OnAppQuit()
    {
        // The SDK's thread ends with the app.
        if (IsRegisteredInstance && sdk is IDisposable disposable)
            disposable.Dispose();
        base.OnAppQuit();
    }

    private void Initialized(InitializationStatus status)
    {
        foreach (var (name, adapter) in status.AdapterStatusMap)
        {
            Log.LogInformation("Adapter STATUS DESCRIPTION: {Description}", adapter.Description);
            if (adapter.InitializationState == AdapterState.Ready)
                Log.LogInformation("Adapter: {Adapter} is initialized.", name);
            else
                Log.LogInformation("Adapter: {Adapter} not ready.", name);
        }
        sdk!.Consent.SetUserConsent("1");
        sdk.Consent.SetGdprApplies(true);
        sdk.Consent.SetGdprConsent(true);

        var rewarded = sdk.CreateRewardedAd(settings.RewardedAdUnitId);
        rewarded.OnAdLoaded += HandleRewardedAdLoaded;
        rewarded.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        rewarded.OnAdOpening += HandleRewardedAdOpening;
        rewarded.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        rewarded.OnUserEarnedReward += HandleUserEarnedReward;
        rewarded.OnAdClosed += HandleRewardedAdClosed;
        rewardedAd = rewarded;
        LoadRewardedAd();

        var between = sdk.CreateInterstitialAd(settings.InterstitialAdUnitId);
        between.OnAdLoaded += HandleOnAdLoaded;
        between.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        between.OnAdOpened += HandleOnAdOpened;
        between.OnAdClosed += HandleOnAdClosed;
        interstitial = between;
        between.LoadAd(new AdRequest());
    }

    private void LoadRewardedAd()
    {
        var rewarded = rewardedAd!;
        rewarded.LoadAd(new AdRequest());
        if (rewarded.MediationAdapterClassName() is { } adapter)
            Log.LogInformation("Rewarded ad served by {Adapter}", adapter);
    }

    /// <summary>
    /// Shows the rewarded advertisement when one is loaded; <paramref name="rewardCallback"/> runs later, at most
    /// once, and only when the player watched it to the end. With nothing loaded nothing happens.
    /// </summary>
    public void ShowRewardAD(Action rewardCallback)
    {
        this.rewardCallback = rewardCallback;
        // A reward earned earlier and not yet handed out is dropped.
        reward = false;
        if (rewardedAd is not { } rewarded || !rewarded.IsLoaded())
            return;
        SoundManager.Instance.PauseSound();
        rewarded.Show();
    }

    /// <summary>
    /// Shows the interstitial advertisement when one is loaded and runs <paramref name="callback"/> when the player is
    /// back; with nothing loaded the callback runs at once, so the flow behind it never stalls.
    /// </summary>
    public void ShowInterstitialAD(Action? callback)
    {
        if (interstitial is { } between && between.IsLoaded())
        {
            SoundManager.Instance.PauseSound();
            interstitialCallback = callback;
            between.Show();
            return;
        }
        callback?.Invoke();
    }

    protected override void OnAppFocus(bool focused)
    {
        if (!focused || !IsRegisteredInstance)
            return;
        Log.LogInformation("The app has the focus again");
        // Each action is taken off before it runs, so one that throws or shows another advertisement runs once.
        if (reward)
        {
            var earned = rewardCallback;
            rewardCallback = null;
            reward = false;
            earned?.Invoke();
        }
        var next = interstitialCallback;
        interstitialCallback = null;
        next?.Invoke();
        SoundManager.Instance.UnPauseSound();
    }

    public void HandleRewardedAdLoaded()
    {
        _rewardedRetry.Succeeded();
        Log.LogInformation("HandleRewardedAdLoaded event received");
    }

    public void HandleRewardedAdFailedToLoad(AdError error)
    {
        Log.LogWarning("HandleRewardedAdFailedToLoad event received with message: {Error}", error);
        Log.LogWarning("Load error string: {Message}", error.Message);
        Log.LogWarning("Response info: {Info}", error.ResponseInfo);
        // Loads that keep failing (offline) are retried after a growing wait rather than at once.
        if (rewardedAd is { } rewarded && !rewarded.IsLoaded())
            _rewardedRetry.Failed();
    }

    public void HandleRewardedAdOpening() => Log.LogInformation("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(AdError error)
    {
        Log.LogWarning("HandleRewardedAdFailedToShow event received with message: {Message}", error.Message);
        ReloadRewardedIfEmpty();
    }

    public void HandleUserEarnedReward(Reward earned)
    {
        reward = true;
        Log.LogInformation("HandleRewardedAdRewarded event received for {Amount} {Type}", earned.Amount, earned.Type);
        ReloadRewardedIfEmpty();
    }

    public void HandleRewardedAdClosed()
    {
        Log.LogInformation("HandleRewardedAdClosed event received");
        ReloadRewardedIfEmpty();
    }

    public void HandleOnAdLoaded()
    {
        _interstitialRetry.Succeeded();
        Log.LogInformation("HandleAdLoaded event received");
    }

    public void HandleOnAdFailedToLoad(AdError error)
    {
        Log.LogWarning("HandleOnAdFailedToLoad event received");
        Log.LogWarning("Load error string: {Message}", error.Message);
        Log.LogWarning("Response info: {Info}", error.ResponseInfo);
        if (interstitial is { } between && !between.IsLoaded())
            _interstitialRetry.Failed();
    }

    public void HandleOnAdOpened() => Log.LogInformation("HandleAdOpened event received");

    public void HandleOnAdClosed()
    {
        Log.LogInformation("HandleAdClosed event received");
        if (interstitial is { } between && !between.IsLoaded())
            between.LoadAd(new AdRequest());
    }

    public void HandleOnAdLeavingApplication() => Log.LogInformation("HandleAdLeavingApplication event received");

    private void ReloadRewardedIfEmpty()
    {
        if (rewardedAd is { } rewarded && !rewarded.IsLoaded())
            rewarded.LoadAd(new AdRequest());
    }
}
