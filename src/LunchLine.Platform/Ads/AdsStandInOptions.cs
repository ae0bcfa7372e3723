namespace LunchLine.Platform.Ads;

/// <summary>How the ads SDK stand-in behaves: how often and how fast it fills, and how long its advertisements run.</summary>
public sealed record AdsStandInOptions
{
    /// <summary>Share of loads that get an advertisement (0 to 1); the rest fail with "no fill".</summary>
    public double FillRate { get; init; } = 0.9;

    /// <summary>Time a load takes before it reports.</summary>
    public TimeSpan LoadDelay { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Time the initialisation takes before its completion callback.</summary>
    public TimeSpan InitializeDelay { get; init; } = TimeSpan.FromSeconds(0.5);

    /// <summary>Seconds a rewarded advertisement runs before its reward is earned.</summary>
    public float RewardedSeconds { get; init; } = 5f;

    /// <summary>Seconds before an interstitial advertisement can be skipped.</summary>
    public float InterstitialSkipSeconds { get; init; } = 3f;

    /// <summary>Seed of the fill decisions, so that a run replays.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Draw order of the advertisement's canvas: above everything the app draws.</summary>
    public int SortOrder { get; init; } = 10_000;
}
