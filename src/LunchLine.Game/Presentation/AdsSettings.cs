namespace LunchLine.Game.Presentation;

/// <summary>
/// The app's ad units (section "Ads" of the build's settings) and how the desktop's stand-in for the ads SDK
/// fills them.
/// </summary>
public sealed record AdsSettings
{
    /// <summary>Ad unit of the rewarded advertisement: publisher, slash, 10-digit slot.</summary>
    public string RewardedAdUnitId { get; init; } = "pub-5310482297461390/4072916385";

    /// <summary>Ad unit of the interstitial advertisement: the same publisher, another slot.</summary>
    public string InterstitialAdUnitId { get; init; } = "pub-5310482297461390/8825013647";

    /// <summary>Share of loads that the stand-in fills (0 to 1); the rest fail with "no fill".</summary>
    public double FillRate { get; init; } = 0.9;

    /// <summary>Seconds a load takes in the stand-in.</summary>
    public double LoadDelaySeconds { get; init; } = 1.0;

    /// <summary>Seconds the stand-in takes to initialise.</summary>
    public double InitializeDelaySeconds { get; init; } = 0.5;

    /// <summary>Seconds a rewarded advertisement runs before its reward is earned.</summary>
    public double RewardedSeconds { get; init; } = 5.0;

    /// <summary>Seconds before an interstitial advertisement can be skipped.</summary>
    public double InterstitialSkipSeconds { get; init; } = 3.0;
}
