using LunchLine.Game.Presentation;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Scenes;

/// <summary>Brings the ads wrapper to life with the first scene, so advertisements load before the first request.</summary>
public static class AdsBuilder
{
    public static void EnsureAds(Scene scene, AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(options);
        if (scene.Engine.FindObjectOfType<ADsManager>(includeHidden: true) is not null)
            return;
        var ads = new GameObject(nameof(ADsManager), scene).AddComponent<ADsManager>();
        ads.settings = options.Settings.Ads;
    }
}
