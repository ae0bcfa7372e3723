/*
 * Gives the engine one ADsManager and, unless ads are off, a StandInMobileAds configured from the
 * app options and ad settings.
 */
using LunchLine.Game.Presentation;
using LunchLine.Platform.Ads;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Scenes;

/// <summary>Brings the ads wrapper to life with the first scene, so advertisements load before the first request.</summary>
public static class AdsBuilder
{
    public static void EnsureAds(Scene scene, AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(options);
        // Hidden objects count too, so a repeated call keeps the existing manager and its sdk.
        if (scene.Engine.FindObjectOfType<ADsManager>(includeHidden: true) is not null)
            return;
        var ads = new GameObject(nameof(ADsManager), scene).AddComponent<ADsManager>();
        var settings = options.Settings.Ads;
        ads.settings = settings;
        // With ads off the manager still exists and has its settings, but gets no sdk here.
        if (options.Ads == AdsMode.Off)
            return;
        // Fail and Fill override the configured fill rate; otherwise it is clamped, so 1.4 becomes
        // 1. Negative delays become 0.
        ads.sdk = new StandInMobileAds(scene.Engine, new AdsStandInOptions
        {
            FillRate = options.Ads switch { AdsMode.Fail => 0.0, AdsMode.Fill => 1.0, _ => Math.Clamp(settings.FillRate, 0.0, 1.0) },
            LoadDelay = TimeSpan.FromSeconds(Math.Max(0.0, settings.LoadDelaySeconds)),
            InitializeDelay = TimeSpan.FromSeconds(Math.Max(0.0, settings.InitializeDelaySeconds)),
            RewardedSeconds = (float)settings.RewardedSeconds,
            InterstitialSkipSeconds = (float)settings.InterstitialSkipSeconds,
            Seed = options.Seed ?? Environment.TickCount,
        });
    }
}
