namespace LunchLine.Platform.Ads;

/// <summary>
/// One advertisement object of the stand-in: holds at most one loaded advertisement, which showing uses up. A load
/// while one is loading or loaded is ignored, as the real SDK does. Called from any thread.
/// </summary>
public abstract class StandInAd : IFullScreenAd
{
    private readonly object _gate = new();
    private bool _loading;
    private bool _loaded;
    private string? _adapter;

    private protected StandInAd(StandInMobileAds sdk, string adUnitId)
    {
        Sdk = sdk;
        AdUnitId = adUnitId ?? throw new ArgumentNullException(nameof(adUnitId));
    }

    internal StandInMobileAds Sdk { get; }

    /// <summary>The ad unit the ad was made for.</summary>
    public string AdUnitId { get; }

    /// <summary>Whether a loaded ad waits to be shown.</summary>
    public bool IsLoaded()
    {
        lock (_gate)
            return _loaded;
    }

    /// <summary>The adapter that served the loaded ad, or null before a load.</summary>
    public string? MediationAdapterClassName()
    {
        lock (_gate)
            return _adapter;
    }

    /// <summary>Starts a load; the outcome comes later, as an event on the worker thread.</summary>
    public void LoadAd(AdRequest request)
    {
        lock (_gate)
        {
            if (_loading || _loaded)
                return;
            _loading = true;
        }
        Sdk.Post(Sdk.Options.LoadDelay, () =>
        {
            var adapter = StandInMobileAds.IsAdUnitId(AdUnitId) ? Sdk.Fill() : null;
            lock (_gate)
            {
                _loading = false;
                _loaded = adapter is not null;
                if (adapter is not null)
                    _adapter = adapter;
            }
            if (adapter is not null)
                RaiseLoaded();
            else if (!StandInMobileAds.IsAdUnitId(AdUnitId))
                RaiseFailedToLoad(new AdError(1, "Invalid ad unit id '" + AdUnitId + "'.", "no response"));
            else
                RaiseFailedToLoad(new AdError(3, "No fill.", "mediation: no network had an advertisement"));
        });
    }

    /// <summary>Shows the loaded ad over the game; without one, reports a failure to show.</summary>
    public void Show()
    {
        lock (_gate)
        {
            if (!_loaded || Sdk.Showing is not null)
            {
                var error = new AdError(4, _loaded ? "Another advertisement is showing." : "The advertisement is not ready.", "none");
                Sdk.Post(TimeSpan.Zero, () => RaiseFailedToShow(error));
                return;
            }
            _loaded = false;
        }
        AdOverlay.Open(this);
    }

    private protected abstract void RaiseLoaded();

    private protected abstract void RaiseFailedToLoad(AdError error);

    private protected virtual void RaiseFailedToShow(AdError error)
    {
    }

    internal abstract void RaiseOpened();

    internal abstract void RaiseClosed();

    /// <summary>The rewarded kind pays when watched to the end; the interstitial can be skipped after a few seconds.</summary>
    internal abstract bool IsRewarded { get; }

    internal virtual void RaiseEarned()
    {
    }
}

/// <summary>The stand-in's rewarded advertisement object.</summary>
public sealed class StandInRewardedAd : StandInAd, IRewardedAd
{
    internal StandInRewardedAd(StandInMobileAds sdk, string adUnitId)
        : base(sdk, adUnitId)
    {
    }

    /// <inheritdoc/>
    public event Action? OnAdLoaded;
    /// <inheritdoc/>
    public event Action<AdError>? OnAdFailedToLoad;
    /// <inheritdoc/>
    public event Action? OnAdOpening;
    /// <inheritdoc/>
    public event Action<AdError>? OnAdFailedToShow;
    /// <inheritdoc/>
    public event Action<Reward>? OnUserEarnedReward;
    /// <inheritdoc/>
    public event Action? OnAdClosed;

    internal override bool IsRewarded => true;

    private protected override void RaiseLoaded() => OnAdLoaded?.Invoke();

    private protected override void RaiseFailedToLoad(AdError error) => OnAdFailedToLoad?.Invoke(error);

    private protected override void RaiseFailedToShow(AdError error) => OnAdFailedToShow?.Invoke(error);

    internal override void RaiseOpened() => OnAdOpening?.Invoke();

    internal override void RaiseClosed() => OnAdClosed?.Invoke();

    internal override void RaiseEarned() => OnUserEarnedReward?.Invoke(new Reward(1, "coin"));
}

/// <summary>The stand-in's interstitial advertisement object.</summary>
public sealed class StandInInterstitialAd : StandInAd, IInterstitialAd
{
    internal StandInInterstitialAd(StandInMobileAds sdk, string adUnitId)
        : base(sdk, adUnitId)
    {
    }

    /// <inheritdoc/>
    public event Action? OnAdLoaded;
    /// <inheritdoc/>
    public event Action<AdError>? OnAdFailedToLoad;
    /// <inheritdoc/>
    public event Action? OnAdOpened;
    /// <inheritdoc/>
    public event Action? OnAdClosed;

    internal override bool IsRewarded => false;

    private protected override void RaiseLoaded() => OnAdLoaded?.Invoke();

    private protected override void RaiseFailedToLoad(AdError error) => OnAdFailedToLoad?.Invoke(error);

    internal override void RaiseOpened() => OnAdOpened?.Invoke();

    internal override void RaiseClosed() => OnAdClosed?.Invoke();
}
