namespace LunchLine.Platform.Ads;

/// <summary>
/// The mobile ads SDK as the app sees it: set up once, then advertisement objects that load and show full-screen
/// advertisements. Events of the SDK and of its objects may be raised on a thread of the SDK's own, never assume
/// the main thread in a handler.
/// </summary>
public interface IMobileAds
{
    /// <summary>Settings that apply to every later request (child-directed treatment, test devices).</summary>
    void SetRequestConfiguration(RequestConfiguration configuration);

    /// <summary>Starts the SDK; <paramref name="completed"/> is called once, later, with each mediation adapter's state.</summary>
    void Initialize(Action<InitializationStatus> completed);

    /// <summary>A rewarded advertisement object for an ad unit ("publisher/slot"); it holds nothing until loaded.</summary>
    IRewardedAd CreateRewardedAd(string adUnitId);

    /// <summary>An interstitial advertisement object for an ad unit ("publisher/slot"); it holds nothing until loaded.</summary>
    IInterstitialAd CreateInterstitialAd(string adUnitId);

    /// <summary>The consent switches of the mediation networks the SDK carries.</summary>
    IMediationConsent Consent { get; }
}

/// <summary>What an advertisement object of either kind can do.</summary>
public interface IFullScreenAd
{
    /// <summary>The ad unit the object was created for.</summary>
    string AdUnitId { get; }

    /// <summary>Starts loading one advertisement; the outcome comes as a loaded or failed-to-load event.</summary>
    void LoadAd(AdRequest request);

    /// <summary>True while the object holds a loaded advertisement that has not been shown yet.</summary>
    bool IsLoaded();

    /// <summary>Shows the loaded advertisement full-screen; it is used up by showing.</summary>
    void Show();

    /// <summary>The mediation adapter that served the current advertisement, or null when there is no response yet.</summary>
    string? MediationAdapterClassName();
}

/// <summary>A rewarded advertisement: the reward is earned by watching it to the end.</summary>
public interface IRewardedAd : IFullScreenAd
{
    /// <summary>When an ad has loaded and can be shown.</summary>
    event Action? OnAdLoaded;
    /// <summary>When a load failed; the ad can be loaded again.</summary>
    event Action<AdError>? OnAdFailedToLoad;
    /// <summary>When the ad covers the screen (the app loses the focus).</summary>
    event Action? OnAdOpening;
    /// <summary>When a loaded ad could not be shown.</summary>
    event Action<AdError>? OnAdFailedToShow;
    /// <summary>When the player watched to the end and earned the reward; before <see cref="OnAdClosed"/>.</summary>
    event Action<Reward>? OnUserEarnedReward;
    /// <summary>When the player closed the ad (the app gets the focus back).</summary>
    event Action? OnAdClosed;
}

/// <summary>An interstitial advertisement: shown between two screens, skippable after a few seconds.</summary>
public interface IInterstitialAd : IFullScreenAd
{
    /// <summary>When an ad has loaded and can be shown.</summary>
    event Action? OnAdLoaded;
    /// <summary>When a load failed; the ad can be loaded again.</summary>
    event Action<AdError>? OnAdFailedToLoad;
    /// <summary>When the ad covers the screen (the app loses the focus).</summary>
    event Action? OnAdOpened;
    /// <summary>When the player closed the ad (the app gets the focus back).</summary>
    event Action? OnAdClosed;
}

/// <summary>Consent records for the two mediation networks.</summary>
public interface IMediationConsent
{
    /// <summary>First network: the user's consent string ("1" = consented).</summary>
    void SetUserConsent(string consent);

    /// <summary>First network: the user falls under the GDPR.</summary>
    void SetGdprApplies(bool applies);

    /// <summary>Second network: GDPR consent given or refused.</summary>
    void SetGdprConsent(bool consent);
}

/// <summary>Whether requests are to be treated as directed at children.</summary>
public enum ChildDirectedTreatment
{
    /// <summary>The app has not said.</summary>
    Unspecified,
    /// <summary>Treat requests as coming from a child.</summary>
    True,
    /// <summary>Requests do not come from a child.</summary>
    False,
}

/// <summary>Request settings given to the SDK before it starts.</summary>
public sealed record RequestConfiguration(ChildDirectedTreatment ChildDirected, IReadOnlyList<string> TestDeviceIds);

/// <summary>A default ad request: nothing targeted.</summary>
public sealed record AdRequest;

/// <summary>Initialisation state of one mediation adapter.</summary>
public enum AdapterState
{
    /// <summary>The adapter has not started (or failed to).</summary>
    NotReady,
    /// <summary>The adapter can serve ads.</summary>
    Ready,
}

/// <summary>One mediation adapter's state after initialisation.</summary>
public sealed record AdapterStatus(AdapterState InitializationState, string Description);

/// <summary>The completion report of the SDK's initialisation, by adapter class name.</summary>
public sealed record InitializationStatus(IReadOnlyDictionary<string, AdapterStatus> AdapterStatusMap);

/// <summary>Why a load or a show failed.</summary>
public sealed record AdError(int Code, string Message, string ResponseInfo)
{
    /// <inheritdoc/>
    public override string ToString() => $"code {Code}: {Message}";
}

/// <summary>The reward of a rewarded advertisement watched to the end.</summary>
public sealed record Reward(double Amount, string Type);
